using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Marks a screen whose card stands over the course (a result screen, the pause overlay, the settings): while it is
/// up, the world's labels hide, so no distance or gate value peeks out beside the card or shows through its dimming.
/// </summary>
public sealed class CoveringScreen : Behaviour
{
    private WorldLabelLayer? _layer;

    protected override void OnEnable() => Layer?.Cover(this);

    protected override void OnDisable()
    {
        if (EngineRuntime.HasCurrent) Layer?.Uncover(this);
    }

    // Found once: showing a screen again (every pause) then looks for nothing.
    private WorldLabelLayer? Layer => EngineObject.IsAlive(_layer) ? _layer : _layer = GameObject.FindObjectOfType<WorldLabelLayer>();
}
