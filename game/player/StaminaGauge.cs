using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// A bar beside the character that shows the stamina left while it glides and the recovery while it falls, with the red
/// zone (less than one unit left) marked at its foot: in the red zone the bar turns red and pulses.
/// </summary>
/// <remarks>Shown only in flight; it fades in as the character takes off and out as the attempt ends.</remarks>
public class StaminaGauge : Behaviour
{
    /// <summary>Below this much stamina the course counts the red zone.</summary>
    public const float RedZone = 1f;

    private static readonly Color Draining = Color.FromHex("#4DD0E1");
    private static readonly Color Recovering = Color.FromHex("#9CCC65");
    private static readonly Color Red = Color.FromHex("#EF5350");
    private static readonly Color RedBand = Color.FromHex("#EF5350").WithAlpha(0.7f);

    [SceneReference] internal Player _player = null!;
    [SceneReference] internal CanvasGroup _group = null!;
    /// <summary>The bar's filling, standing on the track's foot; its height is the share of stamina left.</summary>
    [SceneReference] internal Image _fill = null!;
    /// <summary>The red band at the track's foot, as tall as one unit of stamina.</summary>
    [SceneReference] internal Image _redZone = null!;
    internal float _height = 220f;
    internal float _fadeSpeed = 6f;

    private float _shown;
    private float _pulse;

    /// <summary>The share of stamina the bar shows now, 0..1.</summary>
    public float Fill { get; private set; }

    /// <summary>True while the bar shows the red zone's colour.</summary>
    public bool InRedZone { get; private set; }

    /// <summary>True while the bar shows stamina coming back (falling) rather than draining (gliding).</summary>
    public bool IsRecovering { get; private set; }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        bool flying = _player.IsFlying && _player.Result == Domain.ResultKind.None;
        _shown = flying ? MathF.Min(1f, _shown + _fadeSpeed * dt) : MathF.Max(0f, _shown - _fadeSpeed * dt);
        _group.Alpha = _shown;
        if (_shown <= 0f) return;

        float capacity = MathF.Max(_player.Stamina, 1e-3f);
        Fill = Math.Clamp(_player.CurrentStamina / capacity, 0f, 1f);
        InRedZone = _player.CurrentStamina < RedZone;
        IsRecovering = _player.IsFalling;
        SetHeight(_fill, Fill * _height);
        SetHeight(_redZone, MathF.Min(1f, RedZone / capacity) * _height);

        var colour = InRedZone ? Red : IsRecovering ? Recovering : Draining;
        var band = RedBand;
        if (InRedZone)
        {
            // A quick throb of the bar and its red band: the one cue that reads at a glance while the eye is on the flight.
            _pulse += dt * 9f;
            float k = 0.5f + 0.5f * MathF.Sin(_pulse);
            colour = Color.Lerp(colour, Color.White, 0.45f * k);
            band = Color.Lerp(Red, Color.White, 0.45f * k);
        }
        _fill.Color = colour;
        _redZone.Color = band;
    }

    private static void SetHeight(Image image, float height)
    {
        var rect = image.RectTransform!;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }
}
