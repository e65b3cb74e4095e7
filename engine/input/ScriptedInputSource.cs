using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// Input driven by code or by a timed script: tests press and release directly, and a <see cref="PointerScript"/>
/// plays presses and releases at given seconds of unscaled time. It can overlay another source (the window's).
/// </summary>
public sealed class ScriptedInputSource(IInputSource? underlying = null) : IInputSource
{
    private bool _held;
    private bool _pressQueued;
    private bool _releaseQueued;
    private Vector2 _position;
    private readonly bool[] _keys = new bool[InputSnapshot.KeyCount];
    // Room for a frame's worth of key taps, so that a measured run's first scripted key allocates nothing.
    private readonly List<(Key Key, bool Down)> _keyEvents = new(8);
    private PointerScript? _script;
    private int _scriptIndex;

    public bool IsHeld => _held;

    /// <summary>Reports the scripted pointer as a finger on a touch screen instead of the mouse.</summary>
    public bool PointerIsTouch { get; set; }

    /// <summary>The pointer goes down at the start of the next frame.</summary>
    public void Press(Vector2? position = null)
    {
        if (position is { } p) _position = p;
        if (_held) return;
        _held = true;
        _pressQueued = true;
    }

    /// <summary>The pointer goes up at the start of the next frame.</summary>
    public void Release()
    {
        if (!_held) return;
        _held = false;
        _releaseQueued = true;
    }

    /// <summary>Down and up within the next frame: a click.</summary>
    public void Tap(Vector2? position = null)
    {
        Press(position);
        Release();
    }

    public void MoveTo(Vector2 position) => _position = position;

    public void PressKey(Key key) => _keyEvents.Add((key, true));

    public void ReleaseKey(Key key) => _keyEvents.Add((key, false));

    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>A gamepad button goes down at the start of the next frame, as the key it stands for.</summary>
    public void PressButton(GamepadButton button) => PressKey(GamepadButtons.KeyFor(button));

    public void ReleaseButton(GamepadButton button) => ReleaseKey(GamepadButtons.KeyFor(button));

    /// <summary>Plays <paramref name="script"/> from now on, by unscaled time since the runtime started.</summary>
    public void Play(PointerScript script)
    {
        _script = script;
        _scriptIndex = 0;
    }

    public void Poll(InputSnapshot s)
    {
        underlying?.Poll(s);
        if (_script is not null)
        {
            double now = Time.UnscaledTimeAsDouble;
            while (_scriptIndex < _script.Events.Count && TimeState.IsDue(now, _script.Events[_scriptIndex].Time))
            {
                var e = _script.Events[_scriptIndex++];
                if (e.Key != Key.None)
                {
                    TapKey(e.Key);
                    continue;
                }
                if (e.Position is { } p) _position = p;
                if (e.Down) Press(); else Release();
            }
        }

        bool scripted = _held || _pressQueued || _releaseQueued || _script is not null;
        if (scripted || underlying is null)
        {
            s.PointerHeld |= _held;
            s.PointerPressed |= _pressQueued;
            s.PointerReleased |= _releaseQueued;
            s.PointerPosition = _position;
            s.PointerIsTouch = PointerIsTouch;
        }
        _pressQueued = false;
        _releaseQueued = false;

        foreach (var (key, down) in _keyEvents)
        {
            int k = (int)key;
            if (down && !_keys[k])
            {
                _keys[k] = true;
                s.KeysPressed[k] = true;
            }
            else if (!down && _keys[k])
            {
                _keys[k] = false;
                s.KeysReleased[k] = true;
            }
        }
        _keyEvents.Clear();
        for (int k = 0; k < _keys.Length; k++) s.KeysHeld[k] |= _keys[k];
    }
}
