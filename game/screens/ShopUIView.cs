using R3;
using TessaCommon.Extensions;
using Windlark.Engine;
using Windlark.Game.Infrastructure;

namespace Windlark.Game.Presentation.UI;

/// <summary>The shop's canvas: a tap-anywhere background, the three upgrade items and the hint shown before the first purchase.</summary>
public class ShopUIView : Behaviour
{
    [SceneReference] internal Canvas _canvas = null!;
    [SceneReference] internal Image _bgImage = null!;
    [SceneReference] internal ShopItem _cloth = null!;
    [SceneReference] internal ShopItem _stamina = null!;
    [SceneReference] internal ShopItem _income = null!;
    [SceneReference] internal GameObject _tutorial = null!;

    private int _shownAtFrame = -1;

    public ShopItem Cloth => _cloth;

    public ShopItem Stamina => _stamina;

    public ShopItem Income => _income;

    public bool TutorialVisible
    {
        set => _tutorial.SetActive(value);
    }

    /// <summary>One unit for each click on the background; each read builds a new stream.</summary>
    public Observable<Unit> StartClickAsObservable => _bgImage.OnPointerClickAsObservable();

    [Inject]
    public void SetCamera(CameraService cameraService) => _canvas.WorldCamera = cameraService.UICamera;

    protected override void OnEnable() => _shownAtFrame = Time.FrameCount;

    protected override void Update()
    {
        if (ScreenKeys.ConfirmPressed(_shownAtFrame)) _bgImage.GetComponent<PointerClickTrigger>()?.Click();
    }
}
