using System.Globalization;
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Simulation;

namespace Windlark.App;

/// <summary>
/// The designer's tuning loop for the stage catalogue: the person pilot plays the catalogue over seeds 1–8, then each
/// level's course is stretched or shortened towards the attempts the difficulty curve asks of it, and each element
/// that its flights seldom meet moves to where they go. Some rounds of that, and the tuned catalogue is written for
/// review; nothing of the shipped one changes until the designer copies it over.
/// </summary>
internal static class TuneCatalogueCommand
{
    private const int Seeds = 8;
    private const int Attempts = 320;
    private const string Output = "stage-catalogue.tuned.json";
    private const float GroundY = -22f;

    /// <summary>Attempts the curve asks of a level (1-based): the first a handful, then harder, harder, hardest, a rest.</summary>
    public static int TargetAttempts(int level) => level == 1 ? 8 : new[] { 4, 5, 6, 3 }[(level - 2) % 4];

    public static int Run(int rounds)
    {
        var source = Resources.PathOf(StageInfoRepository.DefaultAssetName);
        var catalogue = StageInfoRepository.FromJson(File.ReadAllText(source), source).ToList();
        var scratch = Path.Combine(Path.GetTempPath(), "windlark-tune-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(scratch);
            foreach (var file in Directory.GetFiles(Resources.Root)) File.Copy(file, Path.Combine(scratch, Path.GetFileName(file)), overwrite: true);
            for (int round = 1; round <= rounds + 1; round++)
            {
                File.WriteAllText(Path.Combine(scratch, StageInfoRepository.DefaultAssetName), StageCatalogueText.Write(catalogue));
                var (runs, _) = SimulationChildren.Run(Attempts, 1, Seeds, ["--pilot", "person", "--until-level", (catalogue.Count + 1).ToString(CultureInfo.InvariantCulture), "--assets", scratch]);
                var report = new BalanceReport(runs);
                Console.WriteLine($"round {round}: " + Describe(report, catalogue.Count));
                if (round > rounds) break;
                // Bold steps first, finer ones as the curve settles: a seed's luck moves a level by an attempt or two.
                float gain = 0.004f / MathF.Sqrt(round);
                for (int i = 0; i < catalogue.Count; i++) catalogue[i] = Tune(catalogue[i], i + 1, report, gain);
            }
            // The tuned records must load as the game loads them.
            var text = StageCatalogueText.Write(catalogue);
            StageInfoRepository.FromJson(text, Output);
            File.WriteAllText(Output, text);
            Console.WriteLine($"tuned catalogue written: {Path.GetFullPath(Output)}");
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Describe(BalanceReport report, int levels)
    {
        var medians = Enumerable.Range(1, levels).Select(l => report.AttemptsToClear(l) is { Count: Seeds } a ? BalanceReport.Median(a).ToString("0.#", CultureInfo.InvariantCulture) : "-");
        return string.Join(' ', medians);
    }

    private static StageInfo Tune(StageInfo record, int level, BalanceReport report, float gain)
    {
        var attempts = report.AttemptsToClear(level);
        double median = attempts.Count < Seeds ? Attempts : BalanceReport.Median(attempts);
        var played = report.Attempts.Where(a => a.Level == level).ToArray();
        if (played.Length == 0) return record;
        float goal = record.GoalPoint.Translation.Z;
        // A flight grows by a few metres an attempt late in the game: a small stretch is many attempts.
        // Late in the game flights grow slower with each attempt, so the same stretch is more attempts: finer steps there.
        if (level > 10) gain *= 0.5f;
        float stretch = 1f + Math.Clamp(gain * (float)(TargetAttempts(level) - median), -0.06f, 0.03f);
        // Too hard: the flights on the level say how far it should be. Where one in T of them would reach the goal, T
        // attempts clear it.
        if (median > TargetAttempts(level) + 2)
        {
            var flown = played.Where(a => !a.Cleared).Select(a => a.Distance).Order().ToArray();
            if (flown.Length > 0)
            {
                float reach = flown[Math.Clamp((int)(flown.Length * (1f - 1f / TargetAttempts(level))), 0, flown.Length - 1)];
                stretch = Math.Clamp(reach / goal, 0.9f, 1f);
            }
        }
        // Within the band and near its mark a level is left alone: a seed's luck is not a reason to move it.
        if (median is >= 2 and <= 8 && Math.Abs(median - TargetAttempts(level)) <= 2) stretch = 1f;
        // Falling at the first try says little of how far short the goal is: a firm step out.
        if (median <= 1.5) stretch = level > 10 ? 1.02f : 1.04f;

        float HeightAt(float z)
        {
            int i = (int)MathF.Round(z / BalanceSimulation.HeightStep);
            var at = played.Where(a => a.Heights.Count > i).Select(a => (double)a.Heights[i]).ToArray();
            return at.Length * 4 < played.Length ? float.NaN : (float)BalanceReport.Median(at);
        }
        float LowestStretch(float goalZ)
        {
            float best = goalZ * 0.8f, lowest = float.MaxValue;
            for (float z = goalZ * 0.35f; z <= goalZ * 0.9f; z += BalanceSimulation.HeightStep)
            {
                float h = HeightAt(z);
                if (!float.IsNaN(h) && h < lowest) (lowest, best) = (h, z);
            }
            return best;
        }
        var seldom = BalanceReport.SeldomMet(played).Select(s => s[..s.IndexOf('(')]).ToHashSet();

        Matrix4x4[] Move(Matrix4x4[]? placements, string field, Func<Matrix4x4, Matrix4x4> place)
        {
            var moved = (placements ?? []).ToArray();
            for (int i = 0; i < moved.Length; i++)
            {
                if (seldom.Contains($"{field}[{i}]")) moved[i] = place(moved[i]);
                moved[i].M43 *= stretch;
            }
            return moved;
        }
        Matrix4x4 Centre(Matrix4x4 m, float offset)
        {
            float h = HeightAt(m.M43);
            if (!float.IsNaN(h)) m.M42 = Math.Clamp(h + offset, GroundY + 1f, 40f);
            return m;
        }

        var tuned = new StageInfo
        {
            Index = record.Index,
            GoalPoint = record.GoalPoint with { M43 = MathF.Round(goal * stretch), M42 = GroundY + StageGenerator.GoalRise(level - 1) },
            Theme = record.Theme,
            BonusBoardInfos = record.BonusBoardInfos,
            // Updrafts stand on the ground: a column that falls short of the flights reaches up to them.
            WindZones = Move(record.WindZones, "_windZones", m =>
            {
                float h = HeightAt(m.M43);
                if (!float.IsNaN(h)) m.M22 = MathF.Max(m.M22, (h + 6f - GroundY) / 26f);
                return m;
            }),
            // A ground trampoline catches the flights that skim low: it goes under their lowest stretch before the goal,
            // its spring reaching a few metres up.
            Trampolines = Move(record.Trampolines, "_trampolines", m => m with { M43 = LowestStretch(goal), M22 = 3f }),
            SkyTrampolines = Move(record.SkyTrampolines, "_skyTrampolines", m => Centre(m, -1.6f * m.M22)),
            BonusBoards = Move(record.BonusBoards, "_bonusBoards", m => Centre(m, 0f)),
            Rings = record.Rings is null ? null : Move(record.Rings, "_rings", m => Centre(m, 0f)),
            // A storm ceiling hangs just under the line the flights take, so that they meet it unless they dive.
            StormClouds = Move(record.StormClouds, "_stormClouds", m => Centre(m, m.M22 / 2f - 1f)),
            // A headwind reaches from the ground to well over the flights.
            Headwinds = Move(record.Headwinds, "_headwinds", m =>
            {
                float h = HeightAt(m.M43);
                if (float.IsNaN(h)) return m;
                float top = MathF.Max(m.M42 + m.M22 / 2f, h + 8f);
                return m with { M42 = (top + GroundY) / 2f, M22 = top - GroundY };
            }),
        };
        return tuned;
    }
}
