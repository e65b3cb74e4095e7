using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;

namespace Windlark.Game.Simulation;

/// <summary>
/// A player made of rules, pressing the pointer the way a good human would: presses on the perfect section,
/// holds while the glide still lifts, lets go when stamina is spent, and presses again once stamina has grown back.
/// </summary>
public sealed class ScriptedPilot
{
    private readonly ScriptedInputSource _input;
    private readonly Player _player;

    public ScriptedPilot(ScriptedInputSource input, Player player, float repressAtStaminaShare = 0.9f)
    {
        _input = input;
        _player = player;
        RepressAtStaminaShare = repressAtStaminaShare;
    }

    /// <summary>Share of full stamina the pilot waits for before gliding again.</summary>
    public float RepressAtStaminaShare { get; }

    /// <summary>Called once per frame before the frame runs.</summary>
    public void Act()
    {
        var state = _player.CurrentState?.Name;
        float z = _player.Position.Z;
        switch (state)
        {
            case "_runningState":
                if (z >= CourseLayout.PerfectStart + 0.3f) _input.Press();
                break;
            case "_glidingState":
                if (_player.CurrentStamina <= CharacterTuning.MinStaminaToGlide) _input.Release();
                break;
            case "_fallingState":
                if (_input.IsHeld) _input.Release();
                else if (_player.CurrentStamina >= _player.Stamina * RepressAtStaminaShare) _input.Press();
                break;
            default:
                if (_input.IsHeld) _input.Release();
                break;
        }
    }
}
