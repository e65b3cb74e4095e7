using System.Numerics;
using Windlark.Engine;

namespace Windlark.WindowSmoke;

/// <summary>Glides the figure forward along the course, swaying and banking, and dims its colour as its value drops.</summary>
internal sealed class Flyer : Behaviour
{
    private static readonly int s_value = Shader.PropertyToID("_Value");

    public float Speed = 9f;
    public MeshRenderer? Body;
    private float _lift;
    private bool _holdStartedOnUi;

    protected override void Update()
    {
        float t = Time.TimeSinceStart;
        var p = Transform.Position;
        p.Z += Speed * Time.DeltaTime;
        p.X = MathF.Sin(t * 1.3f) * 1.4f;
        // Holding the pointer lifts the glider and letting go lets it sink back; a hold that began on a button is the button's.
        if (Input.GetMouseButtonDown(0)) _holdStartedOnUi = Input.PointerPressed && EventSystem.IsPointerOverUi;
        bool climbing = Input.GetMouseButton(0) && !_holdStartedOnUi;
        _lift = MathUtil.MoveTowards(_lift, climbing ? 2.5f : 0f, 3f * Time.DeltaTime);
        p.Y = 2.6f + _lift + MathF.Sin(t * 2.1f) * 0.25f;
        Transform.Position = p;
        Transform.Rotation = MathUtil.FromEulerDegrees(8f, 0f, -MathF.Cos(t * 1.3f) * 18f);
        Body?.SharedMaterial?.SetFloat(s_value, 0.75f + 0.25f * MathF.Sin(t * 0.7f));
    }
}
