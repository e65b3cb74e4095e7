using TessaCommon.Presentation;
using Windlark.Engine;

namespace KorvelKit.Common;

/// <summary>
/// Keeps <see cref="safeAreaContent"/> inside the part of the screen that notches, rounded corners and system bars
/// leave free, by its anchors. Re-fits when the safe area changes or the device turns.
/// </summary>
public sealed class SafeAreaFitter : Behaviour
{
    /// <summary>The rectangle kept inside the safe area; without one the fitter does nothing.</summary>
    internal RectTransform? safeAreaContent;

    private Rect _lastSafeArea;
    private ScreenOrientation _screenOrientation;

    public RectTransform? SafeAreaContent
    {
        get => safeAreaContent;
        set => safeAreaContent = value;
    }

    protected override void Update()
    {
        if (safeAreaContent is null) return;
        var area = SafeAreaAnchors.Current();
        var orientation = Screen.Orientation;
        if (area == _lastSafeArea && orientation == _screenOrientation) return;
        SafeAreaAnchors.Apply(safeAreaContent, area);
        _lastSafeArea = area;
        _screenOrientation = orientation;
    }
}
