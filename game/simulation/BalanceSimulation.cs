using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;

namespace Windlark.Game.Simulation;

/// <summary>One attempt of the simulation, as the designer reads it.</summary>
public sealed record AttemptRecord(int Attempt, int Level, float Distance, float CourseDistance, bool Cleared, int Bonus, float Earned, float Coins, string Purchases);

/// <summary>One level as the simulation played it: its goal's distance, the attempts spent on it, whether it fell and the farthest flight.</summary>
public sealed record LevelSummary(int Level, float CourseDistance, int Attempts, bool Cleared, float Best);

/// <summary>
/// Plays the real game headless from a fresh profile, through its scenes and screens: a <see cref="ScriptedPilot"/>
/// flies each attempt, taps retry on the fail screen, and between attempts taps the shop's buy buttons for the
/// cheapest affordable upgrade (again while coins last: a player spends what they have), unless
/// <see cref="BuyUpgrades"/> is off, then taps the shop to start. A cleared goal reloads the game at the next level.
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
        Windlark.Engine.Application.IsDevelopmentBuild = false;
        UserInfoRepository.ForgetSharedInstance();
        PlayerPrefs.DeleteAll();
        var game = new GameSceneDriver(host);
        var master = PlayerMaster.Load();
        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        float earned = 0;
        Action<float> onMoney = money => earned += money;

        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            int level = info.DisplayLevel;
            game.TapStart();
            if (game.State != "_gameState") throw new InvalidOperationException($"The start tap did not start attempt {attempt}; the flow is in {game.State}.");
            var view = game.View;
            var pilot = new ScriptedPilot(host.Input, game.Player, RepressAtStaminaShare);
            earned = 0;
            view.OnGetMoney.AddListener(onMoney);
            // The first attempt's tutorial stops the game clock, so the limit counts frames of real time.
            int maxFrames = (int)(MaxAttemptSeconds / host.FrameStep);
            for (int f = 0; f < maxFrames && game.State == "_gameState"; f++)
            {
                pilot.Act();
                host.Step();
            }
            view.OnGetMoney.RemoveListener(onMoney);
            if (host.Input.IsHeld) host.Input.Release();
            float distance = view.PlayerDistance, course = view.CourseDistance;
            bool cleared = view.Result == ResultKind.Success;
            int bonus = view.GetBonus() ?? 1;
            if (game.State == "_failState") game.TapRetry();
            else if (!cleared) throw new InvalidOperationException($"Attempt {attempt} did not end within {MaxAttemptSeconds} s: the flow is in {game.State}, the character in {game.Player.CurrentState?.Name} at {game.Player.Position}.");
            game.WaitForShop();
            string purchases = BuyUpgrades ? Shop(game, master, info) : "";
            records.Add(new AttemptRecord(attempt, level, distance, course, cleared, bonus, earned, info.Coin, purchases));
        }
        UserInfoRepository.ForgetSharedInstance();
        return records;
    }

    /// <summary>Taps the buy button of the cheapest affordable upgrade, again while coins last; returns what was bought, e.g. "Cloth 2, Stamina 2".</summary>
    private static string Shop(GameSceneDriver game, PlayerMaster master, UserInfo info)
    {
        var bought = new List<string>();
        while (true)
        {
            var (item, name) = game.CheapestUpgrade(master);
            int before = info.ClothLevel + info.StaminaLevel + info.IncomeLevel;
            if (!game.TapBuy(item)) break;
            if (info.ClothLevel + info.StaminaLevel + info.IncomeLevel != before + 1)
                throw new InvalidOperationException($"A tap on {name}'s buy button bought nothing.");
            int now = name switch { "Cloth" => info.ClothLevel, "Stamina" => info.StaminaLevel, _ => info.IncomeLevel };
            bought.Add($"{name} {now}");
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
