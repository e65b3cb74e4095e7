namespace Windlark.Engine;

/// <summary>How an action without interactions turns its controls' changes into notifications.</summary>
public enum InputActionType
{
    /// <summary>Started and performed when the control leaves its rest value, performed on every change, canceled back at rest.</summary>
    Value,
    /// <summary>Started and performed on press, canceled on release.</summary>
    Button,
    /// <summary>Performed on every change of any bound control; never started or canceled.</summary>
    PassThrough,
}
