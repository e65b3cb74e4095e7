namespace Windlark.Engine;

/// <summary>When a <see cref="PressInteraction"/> performs.</summary>
public enum PressBehavior
{
    /// <summary>Started and performed on press, canceled on release.</summary>
    PressOnly = 0,
    /// <summary>Started on press, performed on release.</summary>
    ReleaseOnly = 1,
    /// <summary>Started and performed on press, performed again on release.</summary>
    PressAndRelease = 2,
}
