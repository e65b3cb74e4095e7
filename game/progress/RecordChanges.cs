using Windlark.Engine;

namespace Windlark.Game;

/// <summary>
/// The dirty flag of one record store: every write marks it, and a flush saves the preference store only when
/// something was written since the last one, or when the last save did not reach the disk.
/// </summary>
/// <remarks>The save goes out on the store's worker, so a flush costs the frame only the copy of the values.</remarks>
internal sealed class RecordChanges
{
    private readonly Lock _lock = new();
    private bool _pending;

    /// <summary>A record was written since the last flush, or the store's last save did not reach the disk.</summary>
    public bool Pending => _pending || PlayerPrefs.SavesFailing;

    public void Mark() => _pending = true;

    /// <summary>A save that fails leaves <see cref="PlayerPrefs.SavesFailing"/> set, and so the change pending.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (!Pending) return;
            PlayerPrefs.SaveInBackground();
            _pending = false;
        }
    }

    public void Forget()
    {
        lock (_lock) _pending = false;
    }
}
