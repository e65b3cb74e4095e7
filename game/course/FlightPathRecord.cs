using System.Numerics;
using System.Text.Json;

namespace Windlark.Game.Presentation;

/// <summary>The stored form of the best flight's path: the landing it belongs to and the points as x, y, z triples.</summary>
[Serializable]
internal sealed class FlightPathRecord
{
    private float _landingPoint;
    private float[] _points = Array.Empty<float>();

    private FlightPathRecord()
    {
    }

    public FlightPathRecord(float landingPoint, IReadOnlyList<Vector3> points)
    {
        _landingPoint = landingPoint;
        _points = new float[points.Count * 3];
        for (int i = 0; i < points.Count; i++)
        {
            _points[i * 3] = points[i].X;
            _points[i * 3 + 1] = points[i].Y;
            _points[i * 3 + 2] = points[i].Z;
        }
    }

    public float LandingPoint => _landingPoint;

    /// <summary>
    /// The most bytes <see cref="Write"/> gives for <paramref name="points"/> points: a float is at most 15 characters
    /// ("-1.23456789E+38"), and a comma.
    /// </summary>
    public static int MaxBytes(int points) => 64 + points * 3 * 16;

    // Values of every kind a flight has: a short one, one that needs all its digits, a negative and a tiny one.
    private static readonly Vector3[] s_rehearsalPoints = [new(1f, 1f / 3f, -12.345678f), new(1e-7f, 57.29578f, 3.4e38f)];

    /// <summary>
    /// Writes a record without storing it, while the course loads: the first number of some kinds the JSON writer
    /// formats allocates, which would otherwise fall in the frame of a fresh profile's first best landing.
    /// </summary>
    public static void Rehearse() => RecordText.TryStoreWritten(null, s_rehearsalPoints, static (w, points) => Write(w, 1f, (Vector3[])points));

    /// <summary>
    /// Writes the record of <paramref name="points"/> as <see cref="Windlark.Engine.JsonFields"/> writes one of these,
    /// straight into <paramref name="writer"/>, without making the record or its array.
    /// </summary>
    /// <exception cref="ArgumentException">A value is not a finite number.</exception>
    public static void Write(Utf8JsonWriter writer, float landingPoint, IReadOnlyList<Vector3> points)
    {
        writer.WriteStartObject();
        writer.WriteNumber(nameof(_landingPoint), landingPoint);
        writer.WriteStartArray(nameof(_points));
        for (int i = 0; i < points.Count; i++)
        {
            writer.WriteNumberValue(points[i].X);
            writer.WriteNumberValue(points[i].Y);
            writer.WriteNumberValue(points[i].Z);
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>The points; a trailing partial triple or a value that is not a finite number (a hand-edited record) ends them.</summary>
    public IEnumerable<Vector3> Points()
    {
        var p = _points ?? Array.Empty<float>();
        for (int i = 0; i + 2 < p.Length; i += 3)
        {
            var v = new Vector3(p[i], p[i + 1], p[i + 2]);
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) yield break;
            yield return v;
        }
    }
}
