using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Application;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>
/// Runs attempts on the course test scene: tap (on release) to start, prepared again after the landing. In a development
/// build (<c>--dev</c>) it logs each attempt's start, take-off and end, and the character's exact state when the host stops.
/// </summary>
public class CourseTestDriver : Behaviour
{
    [SceneReference] internal GameView _view = null!;
    [SceneReference] internal CourseTestHud _hud = null!;
    internal float _restartDelay = 3f;

    private UserInfoRepository _repository = null!;
    private AttemptLedger _ledger = null!;
    private bool _running;
    private float _endedAt = -1f;

    protected override void Start()
    {
        _repository = UserInfoRepository.GetOrCreateInstance();
        _ledger = new AttemptLedger(_repository, _view);
        if (Windlark.Engine.Application.IsDevelopmentBuild)
        {
            Windlark.Engine.Application.Quitting += LogFinalState;
            _view.OnJump.AddListener(LogTakeOff);
        }
        Prepare();
    }

    protected override void OnDestroy()
    {
        Windlark.Engine.Application.Quitting -= LogFinalState;
        _view.OnJump.RemoveListener(LogTakeOff);
    }

    private void LogTakeOff(bool perfect) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Take-off at z = {_view.PlayerDistance:F2}, perfect = {perfect}"));

    /// <summary>
    /// The character's state to the last bit, so that a window run and a headless run of one pointer script can be
    /// compared frame for frame.
    /// </summary>
    private void LogFinalState()
    {
        var p = _view._player;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Course test state at frame {Time.FrameCount}: position {p.Position.X:R} {p.Position.Y:R} {p.Position.Z:R}, velocity {p.Velocity.X:R} {p.Velocity.Y:R} {p.Velocity.Z:R}, stamina {p.CurrentStamina:R}, state {p.CurrentState?.Name ?? "none"}, result {p.Result}"));
    }

    protected override void Update()
    {
        if (!_running && Input.GetMouseButtonUp(0))
        {
            var info = _repository.UserInfo;
            info.CountPlay();
            _repository.Save(true);
            _view.UpdatePlayerProperties(info.IncomeLevel, info.StaminaLevel, info.ClothLevel, info.Level);
            _ledger.Begin();
            _view.StartGame();
            if (Windlark.Engine.Application.IsDevelopmentBuild) Log.Info("Attempt " + info.PlayCount.ToString(CultureInfo.InvariantCulture) + " starts");
            _running = true;
            _hud.ShowRunning();
        }
        if (_running && _view.Result != ResultKind.None && _endedAt < 0)
        {
            _endedAt = Time.TimeSinceStart;
            _ledger.End();
            if (_view.Result == ResultKind.Success)
            {
                _repository.UserInfo.RaiseLevel();
                _repository.SetDirty();
            }
            _repository.Save(false);
            _hud.ShowResult(_view.Result, _ledger.Bonus);
            if (Windlark.Engine.Application.IsDevelopmentBuild)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"Attempt ends: {_view.Result} at z = {_view.PlayerDistance:F2}, bonus x{_ledger.Bonus}, coins {_repository.UserInfo.Coin:F1}"));
        }
        if (_endedAt >= 0 && Time.TimeSinceStart - _endedAt >= _restartDelay) Prepare();
    }

    private void Prepare()
    {
        _view.Clear();
        _view.Draw(null);
        // After a goal the body keeps its speed (only a landing stops it); the waiting character must stand still.
        _view._player.Halt();
        _running = false;
        _endedAt = -1f;
        _hud.ShowWaiting();
    }
}
