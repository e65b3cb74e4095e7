using System.Globalization;
using R3;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;

namespace Windlark.Game.Presentation;

/// <summary>
/// The course as the game flow presenter sees it: the character and its events, the course length between the start
/// and the goal, the landing markers and the floating money label.
/// </summary>
/// <remarks>
/// The landing markers are optional: without them the course plays the same and shows none. So is the stage layout:
/// without it every level plays the course as the scene sets it.
/// </remarks>
public class GameView : Behaviour, IGameView
{
    [SceneReference] internal PlayerMaster _playerMaster = null!;
    [SceneReference] internal Player _player = null!;
    [SceneReference] internal GameObject _start = null!;
    [SceneReference] internal GameObject _goal = null!;
    [SceneReference] internal Text _moneyText = null!;
    internal LandingPointService? _landingPointService;
    /// <summary>The money label's whole look (text and coin), shown only while an attempt runs; optional.</summary>
    internal GameObject? _moneyLabel;
    internal StageLayout? _stageLayout;

    private readonly CompositeDisposable _disposable = new();

    public ResultKind Result => _player.Result;

    public float PlayerDistance => _player.Transform.Position.Z;

    public float CourseDistance => _goal.Transform.Position.Z - _start.Transform.Position.Z;

    /// <summary>The character's z over the course length; the start's z enters only the length. Not limited to 0..1.</summary>
    public float Progress => _player.Transform.Position.Z / CourseDistance;

    public bool IsRedZone => _player.CurrentStamina < 1;

    public EngineEvent OnRun => _player.OnRun;

    public EngineEvent<bool> OnJump => _player.OnJump;

    public EngineEvent OnHold => _player.OnHold;

    public EngineEvent<float> OnGetMoney => _player.OnGetMoney;

    /// <summary>
    /// Whether the floating money label shows. It belongs to the attempt: <see cref="StartGame"/> shows it, the end of
    /// the attempt and <see cref="Draw"/> hide it, and the flow may set it at any time (hidden until the run starts).
    /// </summary>
    public bool MoneyLabelVisible
    {
        get => _moneyLabel is not null && _moneyLabel.ActiveSelf;
        set
        {
            if (EngineObject.IsAlive(_moneyLabel)) _moneyLabel!.SetActive(value);
        }
    }

    protected override void Reset() => GameObject.Name = "GameView";

    protected override void Start()
    {
        MoneyLabelVisible = false;
        Observable.EveryValueChanged(_player, static p => p.Income, EngineStreams.Update)
            .Subscribe(this, static (income, view) => WriteMoney(view._moneyText, income))
            .AddTo(_disposable);

        Action<float> onFail = OnPlayerFail;
        Action onSuccess = OnPlayerSuccess;
        _player.OnFail.AddListener(onFail);
        _player.OnSuccess.AddListener(onSuccess);
        var player = _player;
        Disposable.Create(() =>
        {
            player.OnFail.RemoveListener(onFail);
            player.OnSuccess.RemoveListener(onSuccess);
        }).AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    /// <summary>"+{income}" in the shortest general form, beside the label's coin: 0.5 shows +0.5, 1 shows +1.</summary>
    /// <summary>"+" and the income, into the label's own buffer: an upgrade of the income makes no text.</summary>
    private static void WriteMoney(Text text, float income)
    {
        Span<char> chars = stackalloc char[32];
        chars[0] = '+';
        if (!income.TryFormat(chars[1..], out int n, "G", CultureInfo.InvariantCulture)) n = 0;
        text.SetText(chars[..(n + 1)]);
    }

    /// <summary>
    /// Prepares the course for an attempt: lays it out from <paramref name="stageInfo"/> (the scene's course when the
    /// record places nothing, or there is none), shows the level's best landing and puts the character at the start.
    /// </summary>
    public void Draw(StageInfo? stageInfo)
    {
        if (EngineObject.IsAlive(_stageLayout)) _stageLayout!.Apply(stageInfo);
        if (EngineObject.IsAlive(_landingPointService)) _landingPointService!.RestoreHighScorePointIfNeed();
        MoneyLabelVisible = false;
        _player.WaitInput();
    }

    public void StartGame()
    {
        MoneyLabelVisible = true;
        _player.StartRun();
    }

    public void UpdatePlayerProperties(int incomeLevel, int staminaLevel, int clothLevel, int stageLevel)
    {
        _player.Income = _playerMaster.GetIncomeValueAt(incomeLevel);
        _player.Stamina = _playerMaster.GetStaminaValueAt(staminaLevel);
        _player.Cloth = _playerMaster.GetClothValueAt(clothLevel);
        _player.RecoverRatio = _playerMaster.GetRecoverRatio(staminaLevel, stageLevel);
        _player.Launch = _playerMaster.GetLaunchAt(incomeLevel);
        _player.UpdateProperties();
    }

    /// <summary>Removes what the last attempt left: the current landing marker and the character's ragdoll.</summary>
    public void Clear()
    {
        if (EngineObject.IsAlive(_landingPointService)) _landingPointService!.ClearCurrentLandingPoint();
        _player.Clear();
    }

    /// <summary>The first bonus board's value in this attempt, or none.</summary>
    public int? GetBonus() => _player.GetBonus();

    // The character raises its failure before its result changes, so the marker stands before the presenter looks.
    private void OnPlayerFail(float z)
    {
        MoneyLabelVisible = false;
        if (EngineObject.IsAlive(_landingPointService)) _landingPointService!.AddPoint(z);
    }

    private void OnPlayerSuccess()
    {
        MoneyLabelVisible = false;
        if (EngineObject.IsAlive(_landingPointService)) _landingPointService!.ClearHighScorePoint();
    }
}
