using R3;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Gives the attempt a multiplier on its earnings; only the first board passed in an attempt counts.</summary>
public class BonusBoard : Behaviour
{
    [SceneReference] internal Collider _collider = null!;
    [SceneReference] internal Text _valueText = null!;
    internal GameObject[] _boards = [];
    internal int _bonusValue = 1;

    private readonly CompositeDisposable _disposable = new();
    private int? _lastBonusFrame;

    public int BonusValue => _bonusValue;

    /// <summary>Raised each time the character passes the board, whether or not its bonus is the one that counts.</summary>
    public EngineEvent OnPassed { get; } = new();

    protected override void Start()
    {
        _collider.OnTriggerEnterAsObservable()
            .Subscribe(this, static (other, board) => board.OnEnter(other))
            .AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    protected override void OnValidate() => SetLevel(_bonusValue);

    /// <summary>Shows the multiplier <paramref name="level"/>: its label, its name and the look made for it (none outside the looks).</summary>
    public void SetLevel(int level)
    {
        if (_valueText is not null) _valueText.Value = $"x{level}";
        GameObject.Name = $"BonusBoard Level {level}";
        for (int i = 0; i < _boards.Length; i++) _boards[i].SetActive(i + 1 == level);
    }

    private void OnEnter(Collider other)
    {
        var player = GimmickContacts.PlayerOf(other);
        if (player is null || !GimmickContacts.ThrottleOpen(_lastBonusFrame)) return;
        _lastBonusFrame = Time.FrameCount;
        player.AddBonus(_bonusValue);
        OnPassed.Invoke();
    }
}
