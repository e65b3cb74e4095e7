namespace Windlark.Engine;

/// <summary>Started on press, performed once the control has been held for <see cref="Duration"/> seconds, canceled on release.</summary>
/// <remarks>Held time is counted in unscaled time, so a hold still completes while the game clock stands still.</remarks>
public sealed class HoldInteraction(float duration) : InputInteraction
{
    /// <summary>How long a hold takes when the binding doesn't say.</summary>
    public const float DefaultDuration = 0.4f;

    private double _pressTime;

    public float Duration { get; } = duration;

    public override string Name => "Hold";

    internal override InputInteraction CreateState() => new HoldInteraction(Duration);

    internal override void OnPress(InputAction.Driver driver)
    {
        _pressTime = driver.Now;
        driver.Started();
        OnFrame(driver, driver.Now);
    }

    internal override void OnFrame(InputAction.Driver driver, double now)
    {
        if (driver.Phase == InputActionPhase.Started && now - _pressTime >= Duration - 1e-6) driver.Performed(stay: true);
    }

    internal override void OnRelease(InputAction.Driver driver)
    {
        if (driver.Phase != InputActionPhase.Waiting) driver.Canceled();
    }
}
