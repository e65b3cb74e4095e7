/*
 * Maps a control's press and release to driver calls according to the chosen behavior.
 */
namespace Windlark.Engine;

/// <summary>Performs on press, on release, or on both (<see cref="PressBehavior"/>).</summary>
public sealed class PressInteraction(PressBehavior behavior) : InputInteraction
{
    public PressBehavior Behavior { get; } = behavior;

    public override string Name => "Press";

    internal override InputInteraction CreateState() => new PressInteraction(Behavior);

    internal override void OnPress(InputAction.Driver driver)
    {
        driver.Started();
        // ReleaseOnly stops at started here and performs in OnRelease.
        if (Behavior != PressBehavior.ReleaseOnly) driver.Performed(stay: true);
    }

    internal override void OnRelease(InputAction.Driver driver)
    {
        // With the action still waiting, nothing was started, so the release has nothing to cancel
        // or perform.
        if (driver.Phase == InputActionPhase.Waiting) return;
        if (Behavior == PressBehavior.PressOnly) driver.Canceled();
        else driver.Performed(stay: false);
    }
}
