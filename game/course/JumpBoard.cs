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
    // Each bounce is a sequence kept and played again once done, so a take-off makes no tween or task; a bounce that
    // starts while another is still under way gets one of its own.
    private readonly List<Sequence> _bounces = new(2);

    public bool Perfect => _perfect;

    protected override void Reset()
    {
        _collider = GetComponent<Collider>()!;
        _animator = GetComponent<Animator>()!;
    }

    protected override void Start()
    {
        // The first bounce is made with the course, paused, rather than by the first take-off.
        if (EngineRuntime.Current.IsDrawn) MakeBounce().Pause();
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
        if (!EngineRuntime.Current.IsDrawn) return;
        foreach (var bounce in _bounces)
        {
            // Done, or made ahead and not played yet.
            if (bounce.IsActive() && !bounce.IsPlaying())
            {
                bounce.Restart();
                return;
            }
        }
        MakeBounce();
    }

    /// <summary>Up for 0.4 s, held for 0.4 s on the game's clock, down in 0.2 s; kept among the bounces to play again.</summary>
    private Sequence MakeBounce()
    {
        var bounce = Tween.Sequence()
            .Append(Transform.DOLocalMoveY(0.3f, 0.4f).SetEase(Ease.OutBack))
            .AppendInterval(0.4f)
            .Append(Transform.DOLocalMoveY(0f, 0.2f).SetEase(Ease.OutBack))
            .SetAutoKill(false)
            .SetLink(GameObject);
        _bounces.Add(bounce);
        return bounce;
    }

    private void PlayFlash()
    {
        _animator.Enabled = true;
        _animator.Play("Emission", 0, 0f);
    }
}
