using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;

namespace Windlark.Game.Sandbox;

/// <summary>
/// Runs attempts in the character sandbox the way the course does: a tap starts the run (on release, like a
/// button, so the finger is up when the character sets off and the next press is the take-off), the character
/// is put back at the start a few seconds after it lands (or on R). T switches to the test controller, which
/// re-enters running every frame while the pointer is held and takes off on J.
/// </summary>
public class SandboxRunDriver : Behaviour
{
    [SceneReference] internal Player _player = null!;
    [SceneReference] internal PlayerTestController _testController = null!;
    internal float _restartDelay = 3f;
    internal float _stamina = 10f;
    internal float _cloth = 5f;
    internal float _income = 0.5f;
    internal float _recoverRatio = 0.4f;

    private bool _running;
    private float _endedAt = -1f;

    protected override void Start()
    {
        _testController.Enabled = false;
        ResetAttempt();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.T)) _testController.Enabled = !_testController.Enabled;
        if (Input.GetKeyDown(Key.R)) ResetAttempt();
        if (_testController.Enabled) return;

        if (!_running && Input.GetMouseButtonUp(0))
        {
            _running = true;
            _player.StartRun();
        }
        if (_player.Result != ResultKind.None)
        {
            if (_endedAt < 0) _endedAt = Time.TimeSinceStart;
            else if (Time.TimeSinceStart - _endedAt >= _restartDelay) ResetAttempt();
        }
    }

    private void ResetAttempt()
    {
        _player.Clear();
        _player.WaitInput();
        // Whatever speed the last landing left on the body would slide the waiting character off the platform.
        _player.Halt();
        _player.Stamina = _stamina;
        _player.Cloth = _cloth;
        _player.Income = _income;
        _player.RecoverRatio = _recoverRatio;
        _player.UpdateProperties();
        _running = false;
        _endedAt = -1f;
    }
}
