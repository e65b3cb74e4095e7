using System.Numerics;

namespace TessaCommon.Extensions;

public static class Vector3Extensions
{
    public static Vector3 Abs(this Vector3 v) => Vector3.Abs(v);

    /// <summary>The mean of the vectors, summed in one pass; an empty sequence gives components that are not numbers.</summary>
    public static Vector3 Center(this IEnumerable<Vector3> vectors)
    {
        float x = 0, y = 0, z = 0;
        int count = 0;
        foreach (var v in vectors)
        {
            x += v.X;
            y += v.Y;
            z += v.Z;
            count++;
        }
        return new Vector3(x / count, y / count, z / count);
    }
}
