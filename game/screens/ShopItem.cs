using System.Globalization;
using Windlark.Engine;

namespace Windlark.Game.Presentation.UI;

/// <summary>One upgrade of the shop: its level, the price of the next purchase and the buy button.</summary>
public class ShopItem : Behaviour
{
    [SceneReference] internal Text _levelText = null!;
    [SceneReference] internal Text _priceText = null!;
    [SceneReference] internal Button _buyButton = null!;

    /// <summary>The key that presses the buy button, for keyboard play; none by default.</summary>
    internal Key _hotkey;

    private int _shownLevel = int.MinValue;
    private int _shownPrice = int.MinValue;

    public int Level
    {
        set
        {
            // The shop refreshes on every balance change; the text is only rebuilt when the number differs.
            if (value == _shownLevel) return;
            _shownLevel = value;
            // Into the label's own buffer: a purchase makes no text.
            Span<char> chars = stackalloc char[16];
            "lv ".CopyTo(chars);
            value.TryFormat(chars[3..], out int n, provider: CultureInfo.InvariantCulture);
            _levelText.SetText(chars[..(3 + n)]);
        }
    }

    public int Price
    {
        set
        {
            if (value == _shownPrice) return;
            _shownPrice = value;
            Span<char> chars = stackalloc char[16];
            value.TryFormat(chars, out int n, provider: CultureInfo.InvariantCulture);
            _priceText.SetText(chars[..n]);
        }
    }

    public bool Enable
    {
        get => _buyButton.Interactable;
        set => _buyButton.Interactable = value;
    }

    public EngineEvent OnClick => _buyButton.OnClick;

    protected override void Update()
    {
        // The same path as a click: a disabled button ignores the key as it ignores the pointer.
        if (_hotkey != Key.None && Input.GetKeyDown(_hotkey) && _buyButton.IsInteractable()) _buyButton.OnClick.Invoke();
    }
}
