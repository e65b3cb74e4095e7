using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;

namespace Windlark.Game.Simulation;

/// <summary>
/// A player made of rules, frame-perfect: presses on the perfect section every time, holds while the glide still
/// lifts, lets go when stamina is spent, and presses again in the very step stamina has grown back.
/// </summary>
public sealed class ScriptedPilot : Pilot
{
    public ScriptedPilot(ScriptedInputSource input, Player player, float repressAtStaminaShare = 0.9f)
        : base(input, player, frameStep: 0f, seed: 0)
    {
        RepressAtStaminaShare = repressAtStaminaShare;
    }

    /// <summary>Share of full stamina the pilot waits for before gliding again.</summary>
    public float RepressAtStaminaShare { get; }

    // Its rules hold through the tutorial as they stand: the glide it is in keeps the button down.
    protected override bool FollowsTutorialHand => false;

    protected override void Decide()
    {
        var state = Player.CurrentState?.Name;
        switch (state)
        {
            case "_runningState":
                if (Player.Position.Z >= CourseLayout.PerfectStart + 0.3f) Input.Press();
                break;
            case "_glidingState":
                if (Player.CurrentStamina <= CharacterTuning.MinStaminaToGlide) Input.Release();
                break;
            case "_fallingState":
                if (Input.IsHeld) Input.Release();
                else if (Player.CurrentStamina >= Player.Stamina * RepressAtStaminaShare) Input.Press();
                break;
            default:
                if (Input.IsHeld) Input.Release();
                break;
        }
    }
}
