using System.Numerics;
using TessaCommon.Presentation;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// A short world-anchored message that pops up where something happened ("+3" at a ring, "PERFECT!" at the
/// take-off): it fades in, rises a little and fades out, then switches its object off until the next one.
/// </summary>
public class PopLabel : Behaviour
{
    [SceneReference] internal WorldAnchor _anchor = null!;
    [SceneReference] internal WorldLabel _label = null!;
    [SceneReference] internal Text _text = null!;
    internal float _duration = 0.9f;
    /// <summary>World units the label climbs over its life.</summary>
    internal float _rise = 2.5f;

    private Vector3 _baseOffset;
    private float _age = -1f;

    /// <summary>
    /// Characters of room the label's text keeps for its messages ("too early!" the longest), made with the scene: each
    /// message is written into it, so a first pass through a ring or a callout that changes makes no text in its frame.
    /// </summary>
    internal const int MessageRoom = 16;

    /// <summary>True from <see cref="Show"/> until the message has faded.</summary>
    public bool IsShowing => _age >= 0f;

    /// <summary>Shows <paramref name="message"/> in <paramref name="color"/> over <paramref name="at"/> (raised by <paramref name="offset"/>), starting over if one is showing.</summary>
    public void Show(string message, Color color, Transform at, Vector3 offset)
    {
        _text.SetText(message);
        _text.Color = color;
        _anchor._target = at;
        _baseOffset = offset;
        _anchor._offset = offset;
        _label.Opacity = 0f;
        _age = 0f;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Time.UnscaledDeltaTime;
        float t = _age / _duration;
        if (t >= 1f)
        {
            _age = -1f;
            GameObject.SetActive(false);
            return;
        }
        // Quick in, a hold, then out: readable at a glance without lingering over the flight.
        _label.Opacity = t < 0.15f ? t / 0.15f : t > 0.6f ? (1f - t) / 0.4f : 1f;
        float rise = 1f - (1f - t) * (1f - t);
        _anchor._offset = _baseOffset + new Vector3(0, _rise * rise, 0);
    }
}
