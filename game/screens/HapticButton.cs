using KorvelKit.Native;
using Windlark.Engine;

namespace TessaCommon;

/// <summary>Makes its object's button vibrate the device on every click, also while the button is not interactable.</summary>
public sealed class HapticButton : Behaviour, IPointerClickHandler
{
    internal NativeUtils.FeedbackType _type = NativeUtils.FeedbackType.ImpactMedium;

    protected override void Awake()
    {
        if (GetComponent<Button>() is null) GameObject.AddComponent<Button>();
    }

    public void OnPointerClick(PointerEventData eventData) => NativeUtils.HapticFeedback(_type);
}
