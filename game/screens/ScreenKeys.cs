using Windlark.Engine;

namespace Windlark.Game.Presentation.UI;

/// <summary>The keyboard's way to press a screen's main control (start, retry), for play without a pointer.</summary>
internal static class ScreenKeys
{
    /// <summary>
    /// Space or Enter went down this frame, and the screen was not just shown: the key that closed the previous screen
    /// must not press the control of the next one in the same frame. While the keyboard focus is shown, the keys press
    /// the focused control instead, so this is false.
    /// </summary>
    public static bool ConfirmPressed(int shownAtFrame) =>
        Time.FrameCount != shownAtFrame && EventSystem.Focused is null && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter));
}
