using System.Text;
using Windlark.Engine;

namespace Windlark.Game.Presentation.UI;

/// <summary>
/// The balance on the shop while the HUD, which normally shows it, is hidden: the shop of a freshly loaded level comes
/// before any attempt has shown the HUD. It copies what the HUD's balance reads, count included, so the two never
/// disagree, and it hides again whenever the HUD shows or the shop sells nothing.
/// </summary>
public class ShopBalance : Behaviour
{
    private const int MaxChars = 32;

    [SceneReference] internal ShopUIView _shop = null!;
    [SceneReference] internal Text _hudBalance = null!;
    [SceneReference] internal GameObject _pill = null!;
    [SceneReference] internal Text _text = null!;

    protected override void OnEnable() => Refresh();

    // Late, so that this frame's step of the HUD's count is already written.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        bool show = !_hudBalance.GameObject.ActiveInHierarchy && _shop.Cloth.GameObject.ActiveSelf;
        if (_pill.ActiveSelf != show) _pill.SetActive(show);
        if (!show) return;
        // The label's bytes end in a NUL; copying them through the stack keeps the copy free of allocation.
        ReadOnlySpan<byte> utf8 = _hudBalance.Utf8;
        int length = utf8.IndexOf((byte)0);
        if (length >= 0) utf8 = utf8[..length];
        Span<char> chars = stackalloc char[MaxChars];
        int n = Encoding.UTF8.GetChars(utf8[..Math.Min(utf8.Length, MaxChars)], chars);
        _text.SetText(chars[..n]);
    }
}
