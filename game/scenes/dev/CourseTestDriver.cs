using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Application;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>Runs attempts on the course test scene: tap (on release) to start, prepared again after the landing.</summary>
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
        Prepare();
    }

    protected override void Update()
    {
        if (!_running && Input.GetMouseButtonUp(0))
        {
            var info = _repository.UserInfo;
            info.PlayCount++;
            _repository.Save(true);
            _view.UpdatePlayerProperties(info.IncomeLevel, info.StaminaLevel, info.ClothLevel, info.Level);
            _ledger.Begin();
            _view.StartGame();
            _running = true;
            _hud.ShowRunning();
        }
        if (_running && _view.Result != ResultKind.None && _endedAt < 0)
        {
            _endedAt = Time.TimeSinceStart;
            _ledger.End();
            if (_view.Result == ResultKind.Success)
            {
                _repository.UserInfo.Level++;
                _repository.SetDirty();
            }
            _repository.Save(false);
            _hud.ShowResult(_view.Result, _ledger.Bonus);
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
