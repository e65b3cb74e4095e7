using System.Numerics;
using Windlark.Engine;

namespace Windlark.WindowSmoke;

/// <summary>Turns its object about an axis, like a collectible.</summary>
internal sealed class Spinner : Behaviour
{
    public Vector3 DegreesPerSecond = new(0, 90, 0);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
