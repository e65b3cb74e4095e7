using R3;
using Windlark.Engine;
using Windlark.Game.Infrastructure;
using static Windlark.Game.Infrastructure.AnimatorEventTrigger;

namespace Windlark.Game.Presentation.UI;

/// <summary>The success screen: its clip plays when it is shown and tells the flow when its fade-out is over.</summary>
public class SuccessUIView : Behaviour
{
    [SceneReference] internal Canvas _canvas = null!;
    [SceneReference] internal AnimatorEventTrigger _animatorEventTrigger = null!;

    [Inject]
    public void SetCamera(CameraService cameraService) => _canvas.WorldCamera = cameraService.UICamera;

    public Observable<AnimationEventKind> OnFadeOutComplete =>
        _animatorEventTrigger.OnEventAsObservable.Where(static kind => kind == AnimationEventKind.FadeOutComplete);

    protected override void Reset()
    {
        _canvas = GetComponent<Canvas>()!;
        _animatorEventTrigger = GetComponent<AnimatorEventTrigger>()!;
    }
}
