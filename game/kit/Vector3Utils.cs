using System.Numerics;

namespace TessaCommon.Scripts.Utils;

public static class Vector3Utils
{
    /// <summary>The distance in the x-y plane; z is ignored.</summary>
    public static float DistanceXY(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
