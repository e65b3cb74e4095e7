using System.Text.Json.Serialization;

namespace Windlark.Game.Domain;

/// <summary>The player's settings, stored under their own preference key (see <see cref="Infrastructure.SettingsRepository"/>).</summary>
public sealed class GameSettings
{
    public const float DefaultEffectsVolume = 0.8f;
    public const float VolumeStep = 0.1f;

    [JsonPropertyName("_effectsVolume")]
    public float EffectsVolume { get; set; } = DefaultEffectsVolume;

    [JsonPropertyName("_muted")]
    public bool Muted { get; set; }

    [JsonPropertyName("_fullScreen")]
    public bool FullScreen { get; set; }

    [JsonPropertyName("_showFrameTime")]
    public bool ShowFrameTime { get; set; }

    /// <summary>What in the record cannot be a setting, or null when it is sound.</summary>
    public string? FindImpossibleValue() =>
        float.IsFinite(EffectsVolume) && EffectsVolume is >= 0f and <= 1f ? null : $"_effectsVolume is {EffectsVolume}, not a volume from 0 to 1";
}
