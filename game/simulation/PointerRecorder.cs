using System.Globalization;
using System.Text;
using Windlark.Engine;

namespace Windlark.Game.Simulation;

/// <summary>
/// Writes down every press and release of the pointer, with its time and place, as a pointer script that plays the
/// same input again. It survives scene loads, so one recorder covers a whole session.
/// </summary>
public sealed class PointerRecorder : Behaviour
{
    private readonly StringBuilder _script = new();
    private float _frameStep;
    private bool _held;

    public static PointerRecorder Start(float frameStep)
    {
        var recorder = new GameObject("PointerRecorder").AddComponent<PointerRecorder>();
        recorder._frameStep = frameStep;
        return recorder;
    }

    /// <summary>The script so far, in the form <c>--pointer</c> reads.</summary>
    public string Script => _script.ToString();

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        // Half a frame early: due in the frame that saw it, not in the one before.
        double at = Math.Max(0, Time.UnscaledTimeAsDouble - _frameStep / 2);
        var p = Input.MousePosition;
        // A frame's flags do not tell "up, down, up" from "down, up": the hold before it and after it do.
        bool heldAfter = Input.GetMouseButton(0);
        if (_held && Input.PointerReleased) Release(at, p);
        if (Input.PointerPressed)
        {
            Add(at, "down", p);
            _held = true;
        }
        if (_held && !heldAfter) Release(at, p);
    }

    private void Release(double at, System.Numerics.Vector2 p)
    {
        Add(at, "up", p);
        _held = false;
    }

    private void Add(double at, string action, System.Numerics.Vector2 p)
    {
        if (_script.Length > 0) _script.Append(',');
        _script.Append(CultureInfo.InvariantCulture, $"{at:0.####}:{action}@{p.X:0.#}x{p.Y:0.#}");
    }
}
