using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Simulation;

/// <summary>
/// A first-time player: slow to react (0.3–0.5 s) and unsure of the board's timing, it holds from the take-off, lets
/// go late (well after the gauge has run dry), and presses again only when the gauge is full.
/// </summary>
public sealed class NovicePilot : Pilot
{
    private const double MinReaction = 0.3, MaxReaction = 0.5;
    private const double TakeOffSpread = 0.35;

    private bool _glided;

    public NovicePilot(ScriptedInputSource input, Player player, float frameStep, int seed) : base(input, player, frameStep, seed)
    {
    }

    protected override void Decide()
    {
        if (Planned) return;
        switch (Player.CurrentState?.Name)
        {
            case "_runningState":
                PlanTakeOff(MinReaction, MaxReaction, TakeOffSpread);
                break;
            case "_glidingState":
                _glided = true;
                if (Input.IsHeld && GaugeEmpty) ReleaseIn(Between(0.6, 1.2));
                break;
            case "_fallingState":
                // Still down from a glide that ran dry (a press just made is a glide about to begin): let go, late.
                if (Input.IsHeld)
                {
                    if (_glided) ReleaseIn(Between(0.6, 1.2));
                    _glided = false;
                    break;
                }
                _glided = false;
                if (GaugeShare >= 1f) PressIn(Between(MinReaction, MaxReaction));
                break;
            case "_jumpingState":
                break;
            default:
                if (Input.IsHeld) ReleaseIn(0);
                break;
        }
    }
}
