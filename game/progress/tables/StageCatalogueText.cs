using System.Globalization;
using System.Numerics;
using System.Text;
using TessaCommon.Domain;

namespace Windlark.Game.Domain;

/// <summary>
/// Writes stage records in the catalogue's own format, one placement a line, so that a catalogue the designer's tools
/// make reads (and diffs) like one written by hand, and loads back to the same records.
/// </summary>
public static class StageCatalogueText
{
    public static string Write(IEnumerable<StageInfo> records)
    {
        var w = new StringBuilder();
        w.Append("{\n  \"_stageInfos\": [\n");
        bool first = true;
        foreach (var r in records)
        {
            if (!first) w.Append(",\n");
            first = false;
            w.Append("    {\n");
            w.Append(CultureInfo.InvariantCulture, $"      \"_index\": {{ \"_world\": {r.Index.World}, \"_level\": {r.Index.Level}, \"_stage\": {r.Index.Stage} }},\n");
            w.Append("      \"_goalPoint\": ").Append(Matrix(r.GoalPoint)).Append(",\n");
            Matrices(w, "_windZones", r.WindZones);
            Matrices(w, "_trampolines", r.Trampolines);
            Matrices(w, "_skyTrampolines", r.SkyTrampolines);
            Matrices(w, "_bonusBoards", r.BonusBoards);
            w.Append("      \"_bonusBoardInfos\": [").Append(string.Join(", ", (r.BonusBoardInfos ?? []).Select(v => v.ToString(CultureInfo.InvariantCulture)))).Append("],\n");
            w.Append(CultureInfo.InvariantCulture, $"      \"_theme\": {r.Theme},\n");
            Matrices(w, "_headwinds", r.Headwinds);
            Matrices(w, "_stormClouds", r.StormClouds);
            // Left out, the course keeps the scene's own rings; a record that places rings lists them.
            if (r.Rings is { } rings) Matrices(w, "_rings", rings);
            TrimLastComma(w);
            w.Append("    }");
        }
        w.Append("\n  ]\n}\n");
        return w.ToString();
    }

    private static void TrimLastComma(StringBuilder w)
    {
        if (w.Length >= 2 && w[^2] == ',' && w[^1] == '\n') w.Remove(w.Length - 2, 1);
    }

    private static void Matrices(StringBuilder w, string field, Matrix4x4[]? placements)
    {
        placements ??= [];
        if (placements.Length == 0)
        {
            w.Append("      \"").Append(field).Append("\": [],\n");
            return;
        }
        w.Append("      \"").Append(field).Append("\": [\n");
        for (int i = 0; i < placements.Length; i++)
            w.Append("        ").Append(Matrix(placements[i])).Append(i < placements.Length - 1 ? ",\n" : "\n");
        w.Append("      ],\n");
    }

    private static string Matrix(Matrix4x4 m)
    {
        float[] v = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
        // Two decimals are a centimetre: as fine as a designer places anything, and short enough to read.
        return "[" + string.Join(", ", v.Select(x => MathF.Round(x, 2).ToString("0.##", CultureInfo.InvariantCulture))) + "]";
    }
}
