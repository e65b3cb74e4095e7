namespace Windlark.Game.Presentation;

/// <summary>The sound a screen makes when it is shown.</summary>
public enum ScreenCue
{
    None,
    Fanfare,
    Sting,
}
