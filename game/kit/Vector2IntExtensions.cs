using Windlark.Engine;

namespace TessaCommon.TessaCommon.Scripts.Extensions;

public static class Vector2IntExtensions
{
    /// <summary>Equal or orthogonally adjacent cells; diagonal cells are not neighbours.</summary>
    public static bool IsNeighbor(this Vector2Int vector, Vector2Int other) =>
        (vector.Y == other.Y && Math.Abs(vector.X - other.X) <= 1) || (vector.X == other.X && Math.Abs(vector.Y - other.Y) <= 1);
}
