/*
 * Adds and subtracts integer pairs component by component, returning new values; equality,
 * generated by the record, compares both components.
 */
namespace Windlark.Engine;

/// <summary>An integer cell or pixel coordinate.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => new(0, 0);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
}
