using System.Globalization;

namespace Windlark.Game.Simulation;

/// <summary>
/// Attempt records as tab-separated lines, one an attempt: how a simulation run in another process hands its
/// attempts back to the one that runs several seeds side by side.
/// </summary>
public static class AttemptLines
{
    public const string Header = "#attempts";

    public static string Write(AttemptRecord r) => string.Join('\t',
        I(r.Attempt), I(r.Level), F(r.Distance), F(r.CourseDistance), r.Cleared ? "1" : "0", I(r.Bonus), F(r.Earned), F(r.Coins),
        r.Purchases, F(r.Seconds), F(r.CeilingShare), r.Perfect ? "1" : "0", string.Join(' ', r.Met), string.Join(' ', r.Elements),
        I(r.Upgrades.Cloth), I(r.Upgrades.Stamina), I(r.Upgrades.Income), string.Join(' ', r.Heights.Select(F)));

    /// <exception cref="FormatException">The line is not one <see cref="Write"/> made.</exception>
    public static AttemptRecord Read(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 18) throw new FormatException($"An attempt line has 18 fields, this one {f.Length}: '{line}'.");
        return new AttemptRecord(Int(f[0]), Int(f[1]), Float(f[2]), Float(f[3]), f[4] == "1", Int(f[5]), Float(f[6]), Float(f[7]), f[8])
        {
            Seconds = Float(f[9]),
            CeilingShare = Float(f[10]),
            Perfect = f[11] == "1",
            Met = Names(f[12]),
            Elements = Names(f[13]),
            Upgrades = (Int(f[14]), Int(f[15]), Int(f[16])),
            Heights = Names(f[17]).Select(Float).ToArray(),
        };
    }

    private static string[] Names(string field) => field.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
