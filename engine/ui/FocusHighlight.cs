namespace Windlark.Engine;

/// <summary>How the UI draws the keyboard focus: a rounded band of <see cref="Color"/> around the focused control.</summary>
/// <param name="Color">The band's colour.</param>
/// <param name="Width">How far the band reaches beyond the control, in the canvas's reference units.</param>
public readonly record struct FocusHighlight(Color Color, float Width)
{
    public static FocusHighlight Default { get; } = new(Color.White, 12f);
}
