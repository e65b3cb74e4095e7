using FiniteStateMachine;
using R3;
using TessaCommon.Domain;
using TessaCommon.Extensions;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation.UI;
using Windlark.Service;

namespace Windlark.Game.Presentation;

/// <summary>
/// The attempt cycle of one game scene: the shop (Init, Prepare), one attempt (Game), and the result screens
/// (Success, Fail). Built by the scene's container; lives exactly as long as the scene.
/// </summary>
/// <remarks>
/// The profile is saved on every entry to Game (forced), on a cleared level, and on a fail; a save that fails is
/// logged and never keeps an attempt from starting or a screen from showing.
/// </remarks>
public class GameScenePresenter : IGameScenePresenter, IInitializable, IDisposable
{
    private const float FirstTutorialStartDelay = 0.1f;
    private const int FirstTutorialHeldChecks = 3;
    private const float FirstTutorialCheckSeconds = 1f;
    private const float ShortTutorialSeconds = 2f;
    private const float ShortTutorialBelowLandingPoint = 50f;

    private readonly StageInfoRepository _stageInfoRepository;
    private readonly ShopUIPresenter _shopUIPresenter;
    private readonly GameView _gameView;
    private readonly GameUIView _gameUIView;
    private readonly SuccessUIView _successUIView;
    private readonly FailUIView _failUIView;
    private readonly State _initState = new("_initState");
    private readonly State _gameState = new("_gameState");
    private readonly State _successState = new("_successState");
    private readonly State _failState = new("_failState");
    private readonly State _prepareState = new("_prepareState");
    private readonly StateMachine _stateMachine = new();
    private readonly CompositeDisposable _stateDisposable = new();
    private StageInfo? _stageInfo;
    private readonly UserInfoRepository _userInfoRepository;
    private readonly UserInfo _userInfo;
    private readonly CompositeDisposable _disposable = new();
    private float _coinCache;
    private const int PreparedPlayCountLines = 64;
    // The take-off's log line, picked when the attempt starts from lines made for the next attempts while the scene
    // loads: neither the start nor the take-off makes text.
    private string _playCountLine = "";
    private readonly string[] _playCountLines = new string[PreparedPlayCountLines];
    private int _playCountLinesFrom;
    private readonly FrameCallback<GameScenePresenter> _shortTutorialEnd;
    private float _shortTutorialEndsAt;
    // The first attempt's tutorial steps once a frame on a callback made once: a task per held check would allocate.
    private readonly FrameCallback<GameScenePresenter> _firstTutorial;
    private double _firstTutorialDueAt;
    private bool _firstTutorialStopsTime;
    private int _firstTutorialHeld;
    // The shop's start and the attempt's events are listened to for the scene's whole life and heard only while these
    // say so: a subscription at each state change would allocate on the frames that start and end an attempt.
    private bool _startListening;
    private bool _attemptListening;

    [Inject]
    public GameScenePresenter(StageInfoRepository stageInfoRepository, ShopUIPresenter shopUIPresenter, GameView gameView,
        GameUIView gameUIView, UserInfoRepository userInfoRepository, SuccessUIView successUIView, FailUIView failUIView)
    {
        _stageInfoRepository = stageInfoRepository;
        _shopUIPresenter = shopUIPresenter;
        _gameView = gameView;
        _gameUIView = gameUIView;
        _userInfoRepository = userInfoRepository;
        _userInfo = userInfoRepository.UserInfo;
        _successUIView = successUIView;
        _failUIView = failUIView;

        _initState.Enter = InitStateEnter;
        _initState.Exit = InitStateExit;
        _gameState.Enter = GameStateEnter;
        _gameState.Exit = GameStateExit;
        _successState.Enter = SuccessStateEnter;
        _successState.Exit = SuccessStateExit;
        _failState.Enter = FailStateEnter;
        _failState.Exit = FailStateExit;
        _prepareState.Enter = PrepareStateEnter;
        _prepareState.Exit = PrepareStateExit;
        _shortTutorialEnd = new FrameCallback<GameScenePresenter>(this,
            static p => { if (EngineObject.IsAlive(p._gameUIView)) p._gameUIView.ShowTutorial(false, false); },
            onceWhen: static p => Time.TimeSinceStart >= p._shortTutorialEndsAt);
        _firstTutorial = new FrameCallback<GameScenePresenter>(this, static p => p.StepFirstTutorial());
    }

    /// <summary>The state the cycle is in; absent before <see cref="Initialize"/>.</summary>
    public State? CurrentState => _stateMachine.CurrentState;

    public void Initialize()
    {
        _gameUIView.SetCoinValue(_userInfo.Coin, animate: false);
        Observable.EveryValueChanged(_userInfo, static u => u.Coin, EngineStreams.Update)
            .Subscribe(_gameUIView, static (coin, view) => view.SetCoinValue(coin, animate: true))
            .AddTo(_disposable);
        if (Windlark.Engine.Application.IsDevelopmentBuild)
        {
            // The lines are made here once: a change of state or result writes one without allocating.
            var stateLines = new Dictionary<State, string>();
            foreach (var state in new[] { _initState, _gameState, _successState, _failState, _prepareState })
                stateLines[state] = "GameScene state = " + state.Name;
            var resultLines = Enum.GetValues<ResultKind>().ToDictionary(r => r, r => "GameView result = " + r);
            Observable.EveryValueChanged(_stateMachine, static m => m.CurrentState, EngineStreams.Update)
                .Subscribe(stateLines, static (state, lines) =>
                {
                    if (state is not null) Log.Info(lines.GetValueOrDefault(state) ?? "GameScene state = " + state.Name);
                })
                .AddTo(_disposable);
            Observable.EveryValueChanged(_gameView, static v => v.Result, EngineStreams.Update)
                .Subscribe(resultLines, static (result, lines) => Log.Info(lines.GetValueOrDefault(result) ?? "GameView result = " + result))
                .AddTo(_disposable);
        }
        _playCountLinesFrom = _userInfo.PlayCount == int.MaxValue ? int.MaxValue : _userInfo.PlayCount + 1;
        for (int i = 0; i < PreparedPlayCountLines; i++) _playCountLines[i] = PlayCountLine((long)_playCountLinesFrom + i);
        SubscribeRetry();
        SubscribeStart();
        SubscribeAttempt();
        // The start tap enters the attempt a frame later; a cleared level or a fail can follow while it is pending.
        _stateMachine.PrepareDelayedChanges(atOnce: 2);
        AnalyticsService.Prepare();
        _stateMachine.ChangeState(_initState);
    }

    public void Dispose()
    {
        _disposable.Dispose();
        _stateDisposable.Dispose();
        _shortTutorialEnd.Dispose();
        EndFirstTutorial();
    }

    public void InitStateEnter()
    {
        _startListening = true;
        _shopUIPresenter.Show(startOnly: _userInfo.PlayCount == 0, isTutorial: !_userInfo.ItemLevelUp);
        _stageInfo = StageGenerator.StageFor(_stageInfoRepository, _userInfo.Level);
        _gameView.Draw(_stageInfo);
    }

    public void InitStateExit()
    {
        _startListening = false;
        _shopUIPresenter.Hide();
        _stateDisposable.Clear();
    }

    public void GameStateEnter()
    {
        AnalyticsService.LevelStart(_userInfo.DisplayLevel);
        _attemptListening = true;
        // What the attempt's observers would have heard first, had they been made now.
        ShowDistance(_gameView.PlayerDistance);
        _gameUIView.DangerVisible = _gameView.IsRedZone;
        _coinCache = _userInfo.Coin;
        _userInfo.CountPlay();
        long prepared = (long)_userInfo.PlayCount - _playCountLinesFrom;
        _playCountLine = prepared is >= 0 and < PreparedPlayCountLines ? _playCountLines[prepared] : PlayCountLine(_userInfo.PlayCount);
        Save(force: true);
        _gameView.UpdatePlayerProperties(_userInfo.IncomeLevel, _userInfo.StaminaLevel, _userInfo.ClothLevel, _userInfo.Level);
        _gameUIView.Show();
        _gameView.StartGame();
    }

    public void GameStateExit()
    {
        _attemptListening = false;
        _gameUIView.MessageVisible = false;
        _gameUIView.DangerVisible = false;
        _gameUIView.ShowTutorial(false, false);
        if (_gameView.GetBonus() is { } bonus)
        {
            _userInfo.AddCoin((_userInfo.Coin - _coinCache) * ((float)bonus - 1f));
            _userInfoRepository.SetDirty();
        }
    }

    public void SuccessStateEnter()
    {
        AnalyticsService.LevelComplete(_userInfo.DisplayLevel);
        _userInfo.RaiseLevel();
        _userInfoRepository.SetDirty();
        Save(force: false);
        _successUIView.OnFadeOutComplete
            .Subscribe(_userInfo, static (_, info) => SceneService.ReloadSceneAtLevel(info.Level))
            .AddTo(_stateDisposable);
        _successUIView.Show();
    }

    public void SuccessStateExit()
    {
        _successUIView.Hide();
        _stateDisposable.Clear();
    }

    public void FailStateEnter()
    {
        AnalyticsService.LevelFail(_userInfo.DisplayLevel);
        // The attempt's earnings must be on the disk before the player can close the game on this screen.
        if (_userInfo.Coin != _coinCache) _userInfoRepository.SetDirty();
        Save(force: false);
        _failUIView.Show();
    }

    // Subscribed once for the scene's life: a subscription at each fail would allocate on the landing frame.
    private void SubscribeRetry() =>
        _failUIView.RetryClick
            .Subscribe(this, static (_, p) =>
            {
                if (!ReferenceEquals(p._stateMachine.CurrentState, p._failState)) return;
                AnalyticsService.LevelRestart(p._userInfo.DisplayLevel);
                p._stateMachine.ChangeStateSafe(p._prepareState);
            })
            .AddTo(_disposable);

    public void FailStateExit()
    {
        _failUIView.Hide();
        _stateDisposable.Clear();
    }

    public void PrepareStateEnter()
    {
        _gameView.Clear();
        _stageInfo = StageGenerator.StageFor(_stageInfoRepository, _userInfo.Level);
        _gameView.Draw(_stageInfo);
        _gameUIView.ProgressValue = 0;
        _startListening = true;
        _shopUIPresenter.Show(startOnly: false, isTutorial: !_userInfo.ItemLevelUp);
    }

    public void PrepareStateExit()
    {
        _startListening = false;
        _shopUIPresenter.Hide();
        _stateDisposable.Clear();
    }

    private void SubscribeStart() =>
        _shopUIPresenter.StartClickAsObservable
            .Subscribe(this, static (_, p) =>
            {
                if (!p._startListening) return;
                p._startListening = false;
                p._stateMachine.ChangeState(p._gameState, 1);
            })
            .AddTo(_disposable);

    private void SubscribeAttempt()
    {
        Observable.EveryValueChanged(_gameView, static v => v.PlayerDistance, EngineStreams.Update)
            .Subscribe(this, static (distance, p) =>
            {
                if (p._attemptListening) p.ShowDistance(distance);
            })
            .AddTo(_disposable);
        _gameView.OnGetMoney.AsObservable()
            .Subscribe(this, static (money, p) =>
            {
                if (!p._attemptListening) return;
                p._userInfo.AddCoin(money);
                p._gameUIView.SetCoinValue(p._userInfo.Coin, animate: true);
            })
            .AddTo(_disposable);
        _gameView.OnRun.AsObservable()
            .Subscribe(this, static (_, p) =>
            {
                if (p._attemptListening) p._gameUIView.TapToJumpMessageVisible = true;
            })
            .AddTo(_disposable);
        _gameView.OnJump.AsObservable()
            .Subscribe(this, static (perfect, p) =>
            {
                if (p._attemptListening) p.OnJump(perfect);
            })
            .AddTo(_disposable);
        Observable.EveryValueChanged(_gameView, static v => v.IsRedZone, EngineStreams.Update)
            .Subscribe(this, static (red, p) =>
            {
                if (p._attemptListening) p._gameUIView.DangerVisible = red;
            })
            .AddTo(_disposable);
        Observable.EveryValueChanged(_gameView, static v => v.Result, EngineStreams.Update)
            .Subscribe(this, static (result, p) =>
            {
                if (!p._attemptListening) return;
                if (result == ResultKind.Success) p._stateMachine.ChangeState(p._successState);
                else if (result == ResultKind.Fail) p._stateMachine.ChangeState(p._failState);
            })
            .AddTo(_disposable);
    }

    private static string PlayCountLine(long playCount) => "_userInfo.PlayCount = " + playCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void ShowDistance(float distance)
    {
        _gameUIView.ProgressValue = _gameView.Progress;
        _gameUIView.DistanceValue = distance;
    }

    private void OnJump(bool perfect)
    {
        _gameUIView.TapToJumpMessageVisible = false;
        if (perfect) _gameUIView.MessageVisible = true;
        Log.Info(_playCountLine);
        switch (_userInfo.PlayCount)
        {
            case 1:
                StartFirstTutorial();
                break;
            case 2:
                ShowShortTutorial();
                break;
            default:
                if (_userInfo.MaxLandingPoint < ShortTutorialBelowLandingPoint) ShowShortTutorial();
                break;
        }
    }

    /// <summary>Stops the game until the screen has been held through three checks a real second apart.</summary>
    private void StartFirstTutorial()
    {
        EndFirstTutorial();
        _firstTutorialDueAt = Time.TimeSinceStartAsDouble + FirstTutorialStartDelay;
        _firstTutorial.Start(EngineStreams.Update);
    }

    private void StepFirstTutorial()
    {
        if (!EngineObject.IsAlive(_gameView) || !EngineObject.IsAlive(_gameUIView))
        {
            EndFirstTutorial();
            return;
        }
        if (!_firstTutorialStopsTime)
        {
            // The short wait before it is game time, so a pause holds it too.
            if (!Time.TimeReached(_firstTutorialDueAt)) return;
            Time.TimeScale = 0;
            _firstTutorialStopsTime = true;
            _firstTutorialHeld = 0;
            _gameUIView.ShowTutorial(true, true);
        }
        else if (!Time.UnscaledTimeReached(_firstTutorialDueAt)) return;
        else if (_firstTutorialHeld >= FirstTutorialHeldChecks)
        {
            EndFirstTutorial();
            _gameUIView.ShowTutorial(false, false);
            return;
        }
        // A pause counts as letting go: after it the three checks start again.
        if (Input.GetMouseButton(0) && !Time.Paused)
        {
            _gameUIView.TapCircleAnimationVisible = true;
            _firstTutorialHeld++;
        }
        else
        {
            _gameUIView.TapCircleAnimationVisible = false;
            _firstTutorialHeld = 0;
        }
        _firstTutorialDueAt = Time.UnscaledTimeAsDouble + FirstTutorialCheckSeconds;
    }

    private void EndFirstTutorial()
    {
        _firstTutorial.Dispose();
        if (!_firstTutorialStopsTime) return;
        _firstTutorialStopsTime = false;
        // Also when the course goes away mid-tutorial: the clock is the application's, not the scene's.
        Time.TimeScale = 1;
    }

    /// <summary>Shows the short tutorial for a few seconds of game time; a callback made once hides it, where a task would allocate.</summary>
    private void ShowShortTutorial()
    {
        _gameUIView.ShowTutorial(true, false);
        _shortTutorialEndsAt = Time.TimeSinceStart + ShortTutorialSeconds;
        _shortTutorialEnd.Start(EngineStreams.Update);
    }

    // A save the disk refuses does not throw: the repository keeps the profile, says so (SavesFailing) and tries again.
    private void Save(bool force) => _userInfoRepository.Save(force);
}
