namespace Windlark.Engine;

/// <summary>The preference store could not be written to permanent storage; the values stay in memory.</summary>
public sealed class PlayerPrefsException : IOException
{
    public PlayerPrefsException(string message, Exception? inner) : base(message, inner) { }
}
