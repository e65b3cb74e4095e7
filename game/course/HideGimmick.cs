using R3;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Hides scenery while something is inside its trigger, such as walls that would stand between the camera and the character.</summary>
/// <remarks>There is no count of what is inside: the first object to leave shows the scenery again.</remarks>
public class HideGimmick : Behaviour
{
    public GameObject[] HideMeshs = [];

    private readonly CompositeDisposable _disposable = new();

    protected override void Start()
    {
        this.OnTriggerEnterAsObservable()
            .Subscribe(this, static (_, gimmick) => gimmick.SetShown(false))
            .AddTo(_disposable);
        this.OnTriggerExitAsObservable()
            .Subscribe(this, static (_, gimmick) => gimmick.SetShown(true))
            .AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    private void SetShown(bool shown)
    {
        foreach (var mesh in HideMeshs) mesh.SetActive(shown);
    }
}
