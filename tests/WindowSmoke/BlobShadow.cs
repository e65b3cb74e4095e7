using System.Numerics;
using Windlark.Engine;

namespace Windlark.WindowSmoke;

/// <summary>A soft dark disc on the ground under the target that shrinks as the target rises.</summary>
internal sealed class BlobShadow : Behaviour
{
    public Transform? Target;
    public float GroundHeight = 0.27f;

    protected override void LateUpdate()
    {
        if (Target is null) return;
        var p = Target.Position;
        Transform.Position = new Vector3(p.X, GroundHeight, p.Z);
        float s = Math.Clamp(1.6f - (p.Y - GroundHeight) * 0.12f, 0.6f, 1.6f);
        Transform.LocalScale = new Vector3(s, 1f, s);
    }
}
