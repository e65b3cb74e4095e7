/*
 * Copies the button's held state to the model each frame, for its next physics step to choose
 * between lift and recovery.
 */
using Windlark.Engine;

namespace Windlark.Game.Sandbox;

/// <summary>Drives the flight prototype from pointer button 0.</summary>
public class PlayerPhysicsTestController : Behaviour
{
    [SceneReference] internal PlayerPhysics _playerPhysics = null!;

    protected override void Reset() => GameObject.Name = "PlayerPhysicsTestController";

    protected override void Start() { }

    protected override void Update() => _playerPhysics.IsUp = Input.GetMouseButton(0);
}
