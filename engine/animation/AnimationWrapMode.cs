namespace Windlark.Engine;

public enum AnimationWrapMode
{
    /// <summary>Plays once and holds the last pose.</summary>
    Once,

    /// <summary>Starts over at the end.</summary>
    Loop,
}
