/*
 * Offers a retry by click or by confirm key; Update sends the key through the button's own click
 * event, so RetryClick subscribers handle both alike.
 */
using R3;
using Windlark.Engine;
using Windlark.Game.Infrastructure;

namespace Windlark.Game.Presentation.UI;

/// <summary>The fail screen: the retry button.</summary>
public class FailUIView : Behaviour
{
    [SceneReference] internal Canvas _canvas = null!;
    [SceneReference] internal Button _retry = null!;

    private int _shownAtFrame = -1;

    [Inject]
    public void SetCamera(CameraService cameraService) => _canvas.WorldCamera = cameraService.UICamera;

    /// <summary>One unit for each click of the retry button.</summary>
    public Observable<Unit> RetryClick => _retry.OnClickAsObservable();

    /// <summary>
    /// Renewed at each enabling, so Update passes ConfirmPressed the frame of the latest showing.
    /// </summary>
    protected override void OnEnable() => _shownAtFrame = Time.FrameCount;

    protected override void Update()
    {
        if (ScreenKeys.ConfirmPressed(_shownAtFrame) && _retry.IsInteractable()) _retry.OnClick.Invoke();
    }
}
