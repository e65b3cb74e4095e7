using System.Numerics;
using R3;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Bounces the falling or gliding character upward and pushes it on along the course.</summary>
public class Trampoline : Behaviour
{
    public static readonly int BounceHash = Animator.StringToHash(BounceState);

    // The engine's animator plays states by name; BounceHash stays the shared identifier of the same state.
    private const string BounceState = "Bounce";

    [SceneReference] internal Collider _triggerCollider = null!;
    [SceneReference] internal Collider _blockCollider = null!;
    [SceneReference] internal Collider _cancelCollider = null!;
    internal float _bounceFactor = 1.2f;
    [SceneReference] internal Animator _animator = null!;

    private readonly CompositeDisposable _disposable = new();
    private int? _lastBounceFrame;

    /// <summary>Raised on each bounce of the character.</summary>
    public EngineEvent OnBounce { get; } = new();

    protected override void Start()
    {
        _triggerCollider.OnTriggerEnterAsObservable()
            .Subscribe(this, static (other, trampoline) => trampoline.OnEnter(other))
            .AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    private void OnEnter(Collider other)
    {
        var player = GimmickContacts.PlayerOf(other);
        if (player is null || !GimmickContacts.ThrottleOpen(_lastBounceFrame)) return;
        _lastBounceFrame = Time.FrameCount;
        Bounce(player);
        OnBounce.Invoke();
    }

    private void Bounce(Player player)
    {
        _animator.Play(BounceState, -1, 0f);
        player.DisableVelocityYLimitAt(1f);
        var v = player.Velocity;
        // Added to the velocity: the fall turns into a rise scaled by (factor - 1), the forward speed doubles.
        player.AddGimmickForce(new Vector3(v.X, -v.Y * _bounceFactor, v.Z), ForceMode.VelocityChange);
    }
}
