using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Application;
using Windlark.Game.Domain;
using Windlark.Game.Scenes;

namespace Windlark.Game.Simulation;

/// <summary>One attempt of the simulation, as the designer reads it.</summary>
public sealed record AttemptRecord(int Attempt, int Level, float Distance, float CourseDistance, bool Cleared, int Bonus, float Earned, float Coins, string Purchases);

/// <summary>One level as the simulation played it: its goal's distance, the attempts spent on it, whether it fell and the farthest flight.</summary>
public sealed record LevelSummary(int Level, float CourseDistance, int Attempts, bool Cleared, float Best);

/// <summary>
/// Plays the course headless with a <see cref="ScriptedPilot"/> from a fresh profile: each attempt the pilot flies,
/// the earnings are booked as the game books them, and between attempts the cheapest affordable upgrade is bought
/// (again while coins last: a player spends what they have), unless <see cref="BuyUpgrades"/> is off. Clearing the
/// goal raises the level, and each level plays the catalogue's record for it, as the game does.
/// </summary>
public sealed class BalanceSimulation
{
    private const float MaxAttemptSeconds = 120f;

    public bool BuyUpgrades { get; init; } = true;

    public float RepressAtStaminaShare { get; init; } = 0.9f;

    public IReadOnlyList<AttemptRecord> Run(int attempts, string dataDirectory)
    {
        var records = new List<AttemptRecord>();
        using var host = new HeadlessHost(frameStep: 0.02f, dataDirectory: dataDirectory);
        UserInfoRepository.ForgetSharedInstance();
        PlayerPrefs.DeleteAll();
        var repository = UserInfoRepository.GetOrCreateInstance();
        var master = PlayerMaster.Load();
        var stages = StageInfoRepository.Load();
        CourseObjects course;
        using (SceneBuilding.Batch()) course = GameCourse.Build(master, stages);
        host.Step();

        var view = course.View;
        var pilot = new ScriptedPilot(host.Input, course.Player, RepressAtStaminaShare);
        var ledger = new AttemptLedger(repository, view);
        var info = repository.UserInfo;

        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            view.Clear();
            view.Draw(stages.GetOrModulo(info.Level));
            host.Step();
            int level = info.DisplayLevel;
            info.PlayCount++;
            view.UpdatePlayerProperties(info.IncomeLevel, info.StaminaLevel, info.ClothLevel, info.Level);
            ledger.Begin();
            view.StartGame();
            int maxFrames = (int)(MaxAttemptSeconds / host.FrameStep);
            for (int f = 0; f < maxFrames && view.Result == ResultKind.None; f++)
            {
                pilot.Act();
                host.Step();
            }
            if (host.Input.IsHeld) host.Input.Release();
            float distance = view.PlayerDistance;
            bool cleared = view.Result == ResultKind.Success;
            ledger.End();
            if (cleared) info.Level++;
            string purchases = BuyUpgrades ? Shop(master, info) : "";
            repository.Save(true);
            records.Add(new AttemptRecord(attempt, level, distance, view.CourseDistance, cleared, ledger.Bonus, ledger.Earned, info.Coin, purchases));
            host.RunFrames(5);
        }
        UserInfoRepository.ForgetSharedInstance();
        return records;
    }

    /// <summary>Buys the cheapest affordable upgrade, again while coins last; returns what was bought, e.g. "Cloth 2, Stamina 2".</summary>
    private static string Shop(PlayerMaster master, UserInfo info)
    {
        var bought = new List<string>();
        while (true)
        {
            int cloth = master.GetClothPriceAt(info.ClothLevel);
            int stamina = master.GetStaminaPriceAt(info.StaminaLevel);
            int income = master.GetInComePriceAt(info.IncomeLevel);
            int cheapest = Math.Min(cloth, Math.Min(stamina, income));
            if (cheapest > info.Coin) break;
            info.ConsumeCoin(cheapest);
            if (cheapest == cloth) bought.Add("Cloth " + ++info.ClothLevel);
            else if (cheapest == stamina) bought.Add("Stamina " + ++info.StaminaLevel);
            else bought.Add("Income " + ++info.IncomeLevel);
        }
        return string.Join(", ", bought);
    }

    /// <summary>Every level the records reach, in order: cleared ones with the attempts they took, the last one perhaps not.</summary>
    public static IReadOnlyList<LevelSummary> Levels(IReadOnlyList<AttemptRecord> records)
    {
        var result = new List<LevelSummary>();
        int attempts = 0;
        float best = 0f;
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            attempts++;
            best = MathF.Max(best, MathF.Min(r.Distance, r.CourseDistance));
            bool last = i == records.Count - 1 || records[i + 1].Level != r.Level;
            if (!last) continue;
            result.Add(new LevelSummary(r.Level, r.CourseDistance, attempts, r.Cleared, best));
            attempts = 0;
            best = 0f;
        }
        return result;
    }

    /// <summary>Per level: the distance to its goal and the attempts it took, as the designer tunes the catalogue by.</summary>
    public static string LevelTable(IReadOnlyList<LevelSummary> levels)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"{"level",5} {"goal",8} {"attempts",8}  result");
        foreach (var l in levels)
        {
            string result = l.Cleared ? "cleared" : string.Create(CultureInfo.InvariantCulture, $"not cleared yet (best {l.Best:F0} m)");
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{l.Level,5} {l.CourseDistance,6:F0} m {l.Attempts,8}  {result}"));
        }
        return w.ToString();
    }

    public static string Table(IReadOnlyList<AttemptRecord> records)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"{"#",4} {"level",5} {"distance",9} {"of course",9} {"result",7} {"bonus",5} {"earned",8} {"coins",8}  purchases");
        foreach (var r in records)
        {
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Attempt,4} {r.Level,5} {r.Distance,9:F1} {r.Distance / r.CourseDistance,9:P0} {(r.Cleared ? "goal" : "ground"),7} {"x" + r.Bonus,5} {r.Earned,8:F1} {r.Coins,8:F1}  {r.Purchases}"));
        }
        return w.ToString();
    }
}
