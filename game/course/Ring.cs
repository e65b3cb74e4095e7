using R3;
using TessaCommon.Extensions;
using Windlark.Engine;
using Windlark.Game.Domain;

namespace Windlark.Game.Presentation;

/// <summary>Pays coins each time the character passes through; the ring hides until the attempt ends.</summary>
public class Ring : Behaviour
{
    [SceneReference] internal MeshRenderer _renderer = null!;
    [SceneReference] internal Collider _collider = null!;
    [SceneReference] internal ParticleSystem _particle = null!;
    internal float _coin;

    private readonly CompositeDisposable _disposable = new();

    /// <summary>Raised each time the character passes through and is paid.</summary>
    public EngineEvent OnPassed { get; } = new();

    // One watch of the attempt's end is enough however often the ring is passed: they would all show it again. Made
    // once and switched on at each pass, so that a pass makes no subscription.
    private FrameCallback<Ring>? _showWhenAttemptEnds;
    private Player? _passer;

    protected override void Start()
    {
        _collider.OnTriggerEnterAsObservable()
            .Subscribe(this, static (other, ring) => ring.OnEnter(other))
            .AddTo(_disposable);
        _showWhenAttemptEnds = new FrameCallback<Ring>(this, static ring => ring._renderer.Enabled = true,
            onceWhen: static ring => ring._passer is { } player && (!IsAlive(player) || player.Result != ResultKind.None));
    }

    protected override void OnDestroy()
    {
        _disposable.Dispose();
        _showWhenAttemptEnds?.Dispose();
    }

    private void OnEnter(Collider other)
    {
        var player = GimmickContacts.PlayerOf(other);
        if (player is null) return;
        _renderer.Enabled = false;
        _particle.ReStart(true);
        player.AddCoin(_coin);
        OnPassed.Invoke();
        _passer = player;
        _showWhenAttemptEnds?.Start(EngineStreams.Update);
    }
}
