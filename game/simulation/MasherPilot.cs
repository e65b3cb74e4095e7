using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Simulation;

/// <summary>
/// A player who hammers the button: it takes off as a person does and then presses as fast as a person can, about
/// six times a second, whatever the gauge shows.
/// </summary>
public sealed class MasherPilot : Pilot
{

    public MasherPilot(ScriptedInputSource input, Player player, float frameStep, int seed) : base(input, player, frameStep, seed)
    {
    }

    protected override void Decide()
    {
        if (Planned) return;
        switch (Player.CurrentState?.Name)
        {
            case "_runningState":
                PlanTakeOff(0.2, 0.3, 0.25);
                break;
            case "_glidingState" or "_fallingState" or "_jumpingState":
                // Half of each ~1/6 s cycle down, half up.
                if (Input.IsHeld) ReleaseIn(Between(0.07, 0.10));
                else PressIn(Between(0.07, 0.10));
                break;
            default:
                if (Input.IsHeld) ReleaseIn(0);
                break;
        }
    }
}
