using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;

namespace Windlark.Game.Simulation;

/// <summary>One attempt of the simulation, as the designer reads it.</summary>
public sealed record AttemptRecord(int Attempt, int Level, float Distance, float CourseDistance, bool Cleared, int Bonus, float Earned, float Coins, string Purchases)
{
    /// <summary>Game seconds from the start tap to the landing.</summary>
    public float Seconds { get; init; }

    /// <summary>Share of the flight spent at the height ceiling.</summary>
    public float CeilingShare { get; init; }

    /// <summary>Whether the take-off was a perfect one.</summary>
    public bool Perfect { get; init; }

    /// <summary>The course's elements the flight passed through or bounced on, and all that stood on it.</summary>
    public IReadOnlyList<string> Met { get; init; } = [];
    public IReadOnlyList<string> Elements { get; init; } = [];

    /// <summary>The flight's height every <see cref="BalanceSimulation.HeightStep"/> metres from the start, as far as it flew.</summary>
    public IReadOnlyList<float> Heights { get; init; } = [];

    /// <summary>The upgrade levels the attempt flew with: Cloth, Stamina, Income.</summary>
    public (int Cloth, int Stamina, int Income) Upgrades { get; init; }
}

/// <summary>One level as the simulation played it: its goal's distance, the attempts spent on it, whether it fell and the farthest flight.</summary>
public sealed record LevelSummary(int Level, float CourseDistance, int Attempts, bool Cleared, float Best);

/// <summary>
/// Plays the real game headless from a fresh profile, through its scenes and screens: a <see cref="Pilot"/> flies
/// each attempt, taps retry on the fail screen, and between attempts taps the shop's buy buttons as
/// <see cref="Buying"/> says (by default the cheapest affordable upgrade, again while coins last: a player spends what
/// they have), then taps the shop to start. A cleared goal reloads the game at the next level.
/// </summary>
public sealed class BalanceSimulation
{
    private const float MaxAttemptSeconds = 120f;
    public const float FrameStep = 0.02f;
    public const float HeightStep = 10f;

    /// <summary>The buying habits <see cref="Buying"/> takes: the cheapest card each time, one card only, or none.</summary>
    public static readonly string[] BuyingHabits = ["cheapest", "cloth", "stamina", "income", "none"];

    public string Buying { get; init; } = "cheapest";

    /// <summary>Who flies: one of <see cref="Pilot.Names"/>.</summary>
    public string Pilot { get; init; } = "scripted";

    /// <summary>Seeds the game's random generator and the pilot's hand.</summary>
    public int Seed { get; init; } = GameRandom.DefaultSeed;

    /// <summary>Stop at the first attempt of this level (1-based), if it comes before the attempts run out.</summary>
    public int? StopAtLevel { get; init; }

    /// <summary>The upgrade levels (Cloth, Stamina, Income) the profile starts with, to fly a given build.</summary>
    public (int Cloth, int Stamina, int Income)? StartUpgrades { get; init; }

    /// <summary>Seconds of play simulated (every frame: shop, runs, screens), for the simulation's speed.</summary>
    public double SimulatedSeconds { get; private set; }

    public IReadOnlyList<AttemptRecord> Run(int attempts, string dataDirectory)
    {
        if (Array.IndexOf(BuyingHabits, Buying) < 0)
            throw new ArgumentException($"'{Buying}' is not a buying habit; they are {string.Join(", ", BuyingHabits)}.");
        var records = new List<AttemptRecord>();
        using var host = new HeadlessHost(frameStep: FrameStep, dataDirectory: dataDirectory);
        Windlark.Engine.Application.IsDevelopmentBuild = false;
        UserInfoRepository.ForgetSharedInstance();
        PlayerPrefs.DeleteAll();
        var game = new GameSceneDriver(host, Seed);
        var master = PlayerMaster.Load();
        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        if (StartUpgrades is { } start) (info.ClothLevel, info.StaminaLevel, info.IncomeLevel) = start;
        float earned = 0;
        Action<float> onMoney = money => earned += money;
        bool perfect = false;
        Action<bool> onJump = jump => perfect = jump;
        float ceiling = CharacterTuning.MaxPositionY - 0.25f;
        int firstFrame = Time.FrameCount;

        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            int level = info.DisplayLevel;
            if (StopAtLevel is { } stop && level >= stop) break;
            var upgrades = (info.ClothLevel, info.StaminaLevel, info.IncomeLevel);
            game.TapStart();
            if (game.State != "_gameState") throw new InvalidOperationException($"The start tap did not start attempt {attempt}; the flow is in {game.State}.");
            var view = game.View;
            var player = game.Player;
            var pilot = Simulation.Pilot.Create(Pilot, host.Input, player, FrameStep, unchecked(Seed * 7919 + attempt));
            var elements = view._stageLayout!.ActiveElements();
            pilot.StormClouds = elements.Where(e => e.Name.StartsWith("_stormClouds", StringComparison.Ordinal)).Select(e => e.Trigger).ToArray();
            var met = new bool[elements.Count];
            earned = 0;
            perfect = false;
            view.OnGetMoney.AddListener(onMoney);
            player.OnJump.AddListener(onJump);
            double seconds = 0;
            int flying = 0, atCeiling = 0;
            var heights = new List<float>();
            // The first attempt's tutorial stops the game clock, so the limit counts frames of real time.
            int maxFrames = (int)(MaxAttemptSeconds / host.FrameStep);
            for (int f = 0; f < maxFrames && game.State == "_gameState"; f++)
            {
                pilot.Act();
                host.Step();
                seconds += host.FrameStep * (Time.Paused ? 0f : Time.TimeScale);
                if (!player.IsFlying) continue;
                flying++;
                var p = player.Position;
                if (p.Y >= ceiling) atCeiling++;
                while (p.Z >= heights.Count * HeightStep) heights.Add(p.Y);
                for (int e = 0; e < met.Length; e++)
                    if (!met[e] && elements[e].Touches(p, CharacterTuning.CapsuleRadius)) met[e] = true;
            }
            view.OnGetMoney.RemoveListener(onMoney);
            player.OnJump.RemoveListener(onJump);
            if (host.Input.IsHeld) host.Input.Release();
            float distance = view.PlayerDistance, course = view.CourseDistance;
            bool cleared = view.Result == ResultKind.Success;
            int bonus = view.GetBonus() ?? 1;
            if (game.State == "_failState") game.TapRetry();
            else if (!cleared) throw new InvalidOperationException($"Attempt {attempt} did not end within {MaxAttemptSeconds} s: the flow is in {game.State}, the character in {game.Player.CurrentState?.Name} at {game.Player.Position}.");
            game.WaitForShop();
            string purchases = Shop(game, master, info, Buying);
            records.Add(new AttemptRecord(attempt, level, distance, course, cleared, bonus, earned, info.Coin, purchases)
            {
                Seconds = (float)seconds,
                CeilingShare = flying == 0 ? 0f : atCeiling / (float)flying,
                Perfect = perfect,
                Elements = elements.Select(e => e.Name).ToArray(),
                Met = elements.Where((_, i) => met[i]).Select(e => e.Name).ToArray(),
                Upgrades = upgrades,
                Heights = heights,
            });
        }
        SimulatedSeconds = (Time.FrameCount - firstFrame) * (double)FrameStep;
        UserInfoRepository.ForgetSharedInstance();
        return records;
    }

    /// <summary>
    /// Taps the buy button of the upgrade the habit picks (the cheapest affordable one, or always the same card), again
    /// while coins last; returns what was bought, e.g. "Cloth 2, Stamina 2".
    /// </summary>
    private static string Shop(GameSceneDriver game, PlayerMaster master, UserInfo info, string buying)
    {
        var bought = new List<string>();
        while (buying != "none")
        {
            var (item, name) = buying switch
            {
                "cloth" => game.Upgrade("Cloth"),
                "stamina" => game.Upgrade("Stamina"),
                "income" => game.Upgrade("Income"),
                _ => game.CheapestUpgrade(master),
            };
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
