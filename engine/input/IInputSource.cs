namespace Windlark.Engine;

/// <summary>Where input comes from: the window, a script, or both.</summary>
public interface IInputSource
{
    /// <summary>
    /// Fills <paramref name="snapshot"/> for the frame that begins. Everything but the pointer position (held,
    /// pressed and released flags) is cleared before the call, so a source reports what is down now.
    /// </summary>
    void Poll(InputSnapshot snapshot);
}

/// <summary>A source that never reports anything.</summary>
public sealed class NoInputSource : IInputSource
{
    public void Poll(InputSnapshot snapshot) { }
}
