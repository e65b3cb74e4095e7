using Windlark.Engine;

namespace TessaCommon.Presentation;

/// <summary>
/// Keeps <see cref="safeAreaContent"/> inside the part of the screen that notches, rounded corners and system bars
/// leave free, by its anchors. Re-fits when the safe area's numbers change; turning the device alone does not.
/// </summary>
public sealed class SafeAreaFitter : Behaviour
{
    /// <summary>The rectangle kept inside the safe area; it must be set.</summary>
    [SceneReference] internal RectTransform? safeAreaContent;

    internal Rect lastSafeArea;

    public RectTransform? SafeAreaContent
    {
        get => safeAreaContent;
        set => safeAreaContent = value;
    }

    protected override void Start()
    {
        if (safeAreaContent is null) Log.Error($"{nameof(SafeAreaFitter)} on '{Name}' has no content to fit; it does nothing.");
    }

    protected override void Update()
    {
        if (safeAreaContent is null) return;
        var area = SafeAreaAnchors.Current();
        if (area == lastSafeArea) return;
        lastSafeArea = area;
        SafeAreaAnchors.Apply(safeAreaContent, area);
    }
}
