using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;

namespace Windlark.Game.Simulation;

/// <summary>
/// A player of the balance simulation: asked once a frame, before the frame runs, what its finger does. Pilots see
/// what the screen shows (the character on the board, the stamina gauge, the tutorial's hand), not the flight's
/// internal numbers, except <see cref="ScriptedPilot"/>, the rule-perfect one.
/// </summary>
public abstract class Pilot
{
    private double _pressAt = double.NaN;
    private bool _takeOffPlanned;
    private double _releaseAt = double.NaN;

    protected Pilot(ScriptedInputSource input, Player player, float frameStep, int seed)
    {
        Input = input;
        Player = player;
        FrameStep = frameStep;
        Random = new SeededRandom(seed);
    }

    /// <summary>The names <see cref="Create"/> knows, for the command line.</summary>
    public static readonly string[] Names = ["person", "scripted", "novice", "masher"];

    protected ScriptedInputSource Input { get; }

    protected Player Player { get; }

    protected SeededRandom Random { get; }

    private float FrameStep { get; }

    /// <summary>Real seconds since the pilot began this attempt: reactions take real time, also while the tutorial stops the game.</summary>
    protected double Clock { get; private set; }

    /// <summary>The storm clouds of the course, which a pilot that sees them flies under.</summary>
    public IReadOnlyList<Collider> StormClouds { get; set; } = [];

    /// <summary>
    /// A storm cloud ahead within <paramref name="seconds"/> of flight at today's speed, whose underside is no more than
    /// <paramref name="margin"/> metres above the character, or which it is already under or in.
    /// </summary>
    protected bool StormAhead(float seconds, float margin)
    {
        var p = Player.Position;
        float reach = MathF.Max(Player.Velocity.Z, 5f) * seconds;
        foreach (var cloud in StormClouds)
        {
            var (min, max) = cloud.Bounds;
            if (p.Z > max.Z || p.Z + reach < min.Z) continue;
            if (p.Y + margin >= min.Y) return true;
        }
        return false;
    }

    public static Pilot Create(string name, ScriptedInputSource input, Player player, float frameStep, int seed) => name switch
    {
        "person" => new PersonPilot(input, player, frameStep, seed),
        "scripted" => new ScriptedPilot(input, player),
        "novice" => new NovicePilot(input, player, frameStep, seed),
        "masher" => new MasherPilot(input, player, frameStep, seed),
        _ => throw new ArgumentException($"'{name}' is not a pilot; the pilots are {string.Join(", ", Names)}.", nameof(name)),
    };

    /// <summary>Called once per frame before the frame runs.</summary>
    public void Act()
    {
        Clock += FrameStep;
        // The first attempt's tutorial stops the game and shows a hand holding the screen: everyone does as shown.
        if (FollowsTutorialHand && Time.TimeScale == 0f && !Time.Paused)
        {
            if (!Input.IsHeld) Input.Press();
            return;
        }
        if (!double.IsNaN(_pressAt) && Clock >= _pressAt)
        {
            _pressAt = double.NaN;
            if (!Input.IsHeld) Input.Press();
        }
        else if (!double.IsNaN(_releaseAt) && Clock >= _releaseAt)
        {
            _releaseAt = double.NaN;
            if (Input.IsHeld) Input.Release();
        }
        else Decide();
    }

    /// <summary>Whether the pilot holds the screen while the tutorial's hand asks for it.</summary>
    protected virtual bool FollowsTutorialHand => true;

    /// <summary>Looks at the screen and perhaps plans a press or a release.</summary>
    protected abstract void Decide();

    protected bool Planned => !double.IsNaN(_pressAt) || !double.IsNaN(_releaseAt);

    /// <summary>Presses after <paramref name="seconds"/> (at once for zero or less); a planned release is dropped.</summary>
    protected void PressIn(double seconds)
    {
        _releaseAt = double.NaN;
        _pressAt = Clock + Math.Max(0, seconds);
    }

    protected void ReleaseIn(double seconds)
    {
        _pressAt = double.NaN;
        _releaseAt = Clock + Math.Max(0, seconds);
    }

    /// <summary>A reaction time drawn evenly between the two bounds.</summary>
    protected double Between(double min, double max) => min + Random.NextDouble() * (max - min);

    /// <summary>A normally distributed error of the given spread (Box–Muller).</summary>
    protected double Jitter(double sigma)
    {
        double u1 = 1.0 - Random.NextDouble(), u2 = Random.NextDouble();
        return sigma * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }

    /// <summary>
    /// Plans the take-off press, once an attempt, as a person times it: the press lands a reaction (drawn between
    /// <paramref name="minReaction"/> and <paramref name="maxReaction"/> seconds) after the board's green end comes under
    /// the character, give or take <paramref name="sigma"/> seconds of misjudged timing, so some presses come before the
    /// green and some after the edge.
    /// </summary>
    protected void PlanTakeOff(double minReaction, double maxReaction, double sigma)
    {
        if (_takeOffPlanned) return;
        _takeOffPlanned = true;
        double reaction = Between(minReaction, maxReaction);
        const float runSpeed = 5f;
        double secondsToGreen = (CourseLayout.PerfectStart - Player.Position.Z) / runSpeed;
        PressIn(secondsToGreen + reaction + Jitter(sigma));
    }

    /// <summary>The share of full stamina the gauge shows.</summary>
    protected float GaugeShare => Player.Stamina > 0 ? Math.Clamp(Player.CurrentStamina / Player.Stamina, 0f, 1f) : 0f;

    /// <summary>The glide has stopped lifting: the gauge shows its last sliver and the character sinks.</summary>
    protected bool GaugeEmpty => Player.CurrentStamina <= CharacterTuning.MinStaminaToGlide;
}
