using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Shows and hides the debug overlay's panel with F3.</summary>
public sealed class DebugToggle : Behaviour
{
    [SceneReference] internal GameObject _panel = null!;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) _panel.SetActive(!_panel.ActiveSelf);
    }
}
