using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// The canvas of the world-anchored labels (bonus-gate values, the landing flags' distances, the money, the stamina
/// bar): it is not drawn while any <see cref="CoveringScreen"/> is up; the labels go on following their points
/// meanwhile, so they are in place the frame the screen goes. It also holds the occluders its labels look past.
/// </summary>
public sealed class WorldLabelLayer : Behaviour
{
    [SceneReference] internal Canvas _canvas = null!;

    private readonly List<CoveringScreen> _covers = new(4);

    /// <summary>What stands between the camera and the labels, for every label of the layer.</summary>
    public LabelOccluderIndex Occluders { get; } = new();

    /// <summary>Whether a screen covers the labels now.</summary>
    public bool Covered => _covers.Count > 0;

    // A screen already up when the labels come (a scene built under the pause) covers them from the start. The
    // occluders are sorted in the scene's first frame, which makes everything anyway, not at a flag's landing.
    protected override void Start()
    {
        Occluders.Prepare();
        foreach (var screen in GameObject.FindObjectsOfType<CoveringScreen>()) Cover(screen);
    }

    // By reference (see ReferenceListExtensions): the first result screen closed in play would otherwise allocate.
    internal void Cover(CoveringScreen screen)
    {
        if (_covers.IndexOfReference(screen) < 0) _covers.Add(screen);
        Refresh();
    }

    internal void Uncover(CoveringScreen screen)
    {
        _covers.RemoveReference(screen);
        Refresh();
    }

    private void Refresh()
    {
        if (EngineObject.IsAlive(_canvas)) _canvas.Enabled = _covers.Count == 0;
    }
}
