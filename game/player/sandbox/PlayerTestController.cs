using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Sandbox;

/// <summary>Drives the real character: holding the pointer re-enters running every frame, J takes off.</summary>
public class PlayerTestController : Behaviour
{
    [SceneReference] internal Player _player = null!;

    protected override void Update()
    {
        if (Input.GetMouseButton(0)) _player.StartRun();
        if (Input.GetKeyDown(Key.J)) _player.Jump(false);
    }
}
