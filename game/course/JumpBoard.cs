using R3;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>The take-off board: flashes when the character enters it and bounces after a take-off.</summary>
public class JumpBoard : Behaviour
{
    [SceneReference] internal Collider _collider = null!;
    [SceneReference] internal Animator _animator = null!;
    internal bool _perfect;

    private readonly CompositeDisposable _disposable = new();

    public bool Perfect => _perfect;

    protected override void Reset()
    {
        _collider = GetComponent<Collider>()!;
        _animator = GetComponent<Animator>()!;
    }

    protected override void Start()
    {
        this.OnTriggerEnterAsObservable()
            .Subscribe(this, static (other, board) =>
            {
                if (other.GameObject.CompareTag("Player")) board.PlayFlash();
            })
            .AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    /// <summary>
    /// Starts the bounce and returns at once; several bounces may overlap. The bounce only shows: the character has
    /// left the board when it starts and never runs on it again in that attempt, so where nothing draws there is none.
    /// </summary>
    public void PlayBounce()
    {
        if (EngineRuntime.Current.IsDrawn) BounceAsync(DestroyCancellationToken).Forget();
    }

    private void PlayFlash()
    {
        _animator.Enabled = true;
        _animator.Play("Emission", 0, 0f);
    }

    private async Task BounceAsync(CancellationToken cancellationToken)
    {
        await Transform.DOLocalMoveY(0.3f, 0.4f).SetEase(Ease.OutBack).ToTask(cancellationToken);
        await FrameTask.Delay(0.4f, false, cancellationToken);
        await Transform.DOLocalMoveY(0f, 0.2f).SetEase(Ease.OutBack).ToTask(cancellationToken);
    }
}
