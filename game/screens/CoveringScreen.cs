using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Marks a screen whose card stands over the course (a result screen, the pause overlay, the settings): while it is
/// up, the world's labels hide, so no distance or gate value peeks out beside the card or shows through its dimming.
/// </summary>
public sealed class CoveringScreen : Behaviour
{
    protected override void OnEnable()
    {
        foreach (var layer in GameObject.FindObjectsOfType<WorldLabelLayer>()) layer.Cover(this);
    }

    protected override void OnDisable()
    {
        if (!EngineRuntime.HasCurrent) return;
        foreach (var layer in GameObject.FindObjectsOfType<WorldLabelLayer>()) layer.Uncover(this);
    }
}
