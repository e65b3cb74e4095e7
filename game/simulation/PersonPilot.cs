using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Simulation;

/// <summary>
/// A person at the mouse, the player the balance is tuned for. It acts on what the screen shows, a quarter of a
/// second late (0.2–0.3 s after each cue): it times the take-off by the board's green end and misjudges it now and
/// then (about one take-off in four is not perfect), holds the glide until the gauge runs dry, and presses again once
/// the gauge has filled to what it waits for this time (between two thirds and all of it); it dives under a storm
/// cloud it sees coming at its height, and waits to glide again until it is past.
/// </summary>
public sealed class PersonPilot : Pilot
{
    private const double MinReaction = 0.2, MaxReaction = 0.3;
    /// <summary>How far off a person's sense of the board's timing is, in seconds: about three perfect take-offs in four.</summary>
    private const double TakeOffSpread = 0.25;

    private bool _glided;
    private float _waitForShare;

    public PersonPilot(ScriptedInputSource input, Player player, float frameStep, int seed) : base(input, player, frameStep, seed)
    {
    }

    protected override void Decide()
    {
        if (Planned) return;
        var state = Player.CurrentState?.Name;
        switch (state)
        {
            case "_runningState":
                PlanTakeOff(MinReaction, MaxReaction, TakeOffSpread);
                break;
            case "_glidingState":
                _glided = true;
                // A dark cloud coming at the height it flies: let go and dive under it.
                if (Input.IsHeld && (GaugeEmpty || StormAhead(1.2f, 2f))) ReleaseIn(Reaction());
                break;
            case "_fallingState":
                // Still down from a glide that ran dry; a press just made is a glide about to begin.
                if (Input.IsHeld)
                {
                    if (_glided) ReleaseIn(0);
                    _glided = false;
                    break;
                }
                _glided = false;
                if (_waitForShare == 0f) _waitForShare = (float)Between(0.65, 1.0);
                if (GaugeShare >= _waitForShare && !StormAhead(0.8f, 4f))
                {
                    _waitForShare = 0f;
                    PressIn(Reaction());
                }
                break;
            case "_jumpingState":
                break;
            default:
                if (Input.IsHeld) ReleaseIn(0);
                break;
        }
    }

    private double Reaction() => Between(MinReaction, MaxReaction);
}
