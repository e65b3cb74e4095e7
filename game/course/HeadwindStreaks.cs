using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Draws a headwind's air: thin streaks racing backwards (toward −z) through the box, each growing as it enters at the
/// front and shrinking as it leaves at the back, so the stretch's reach shows from afar.
/// </summary>
/// <remarks>
/// The streaks hang under the box, which its placement scales; each frame they undo that scale, so a streak is as long
/// and as thin in a 20 m box as in a 200 m one, and runs at the same speed in metres.
/// </remarks>
[DrawOnly]
public class HeadwindStreaks : Behaviour
{
    internal Transform[] _streaks = [];
    /// <summary>Each streak's lane across the box (x, y of the unit box) and where along it it starts.</summary>
    internal Vector2[] _lanes = [];
    internal float[] _phases = [];
    internal float _speed = 16f;
    internal float _length = 6f;
    internal float _thickness = 0.22f;

    protected override void LateUpdate()
    {
        var size = Vector3.Max(Transform.LossyScale, new Vector3(1e-3f));
        float length = MathF.Min(_length, size.Z * 0.5f);
        float travel = Time.TimeSinceStart * _speed / size.Z;
        for (int i = 0; i < _streaks.Length; i++)
        {
            float u = travel + _phases[i];
            u -= MathF.Floor(u);
            float grown = length * (0.15f + 0.85f * MathF.Sin(u * MathF.PI));
            // From the front face (z +0.5) to the back one, kept inside by its half length.
            float z = (0.5f - u) * (1f - grown / size.Z);
            var streak = _streaks[i];
            streak.LocalPosition = new Vector3(_lanes[i].X, _lanes[i].Y, z);
            streak.LocalScale = new Vector3(_thickness / size.X, _thickness / size.Y, grown / size.Z);
        }
    }
}
