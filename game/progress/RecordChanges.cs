using Windlark.Engine;

namespace Windlark.Game;

/// <summary>
/// The dirty flag of one record store: every write marks it, and a flush saves the preference store only when
/// something was written since the last one.
/// </summary>
internal sealed class RecordChanges
{
    private readonly Lock _lock = new();
    private bool _pending;

    /// <summary>A record was written since the last flush.</summary>
    public bool Pending => _pending;

    public void Mark() => _pending = true;

    /// <exception cref="PlayerPrefsException">The flush failed; the change stays pending.</exception>
    public void Flush()
    {
        lock (_lock)
        {
            if (!_pending) return;
            PlayerPrefs.Save();
            _pending = false;
        }
    }

    public void Forget()
    {
        lock (_lock) _pending = false;
    }
}
