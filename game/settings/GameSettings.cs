using System.Text.Json.Serialization;

namespace Windlark.Game.Domain;

/// <summary>The player's settings, stored under their own preference key (see <see cref="Infrastructure.SettingsRepository"/>).</summary>
public sealed class GameSettings
{
    public const float DefaultEffectsVolume = 0.8f;
    public const float VolumeStep = 0.1f;

    /// <summary>The anti-aliasing choices in the order the settings screen steps through them; the first is the default.</summary>
    public static readonly IReadOnlyList<string> AntialiasingModes = ["auto", "on", "off"];

    [JsonPropertyName("_effectsVolume")]
    public float EffectsVolume { get; set; } = DefaultEffectsVolume;

    [JsonPropertyName("_muted")]
    public bool Muted { get; set; }

    [JsonPropertyName("_fullScreen")]
    public bool FullScreen { get; set; }

    [JsonPropertyName("_showFrameTime")]
    public bool ShowFrameTime { get; set; }

    /// <summary>
    /// Smooth edges: "on", "off", or "auto" (on with a graphics card, off under software rendering). The window is made
    /// with it, so a change applies at the next start; <c>--antialiasing</c> overrides it for one run.
    /// </summary>
    [JsonPropertyName("_antialiasing")]
    public string Antialiasing { get; set; } = AntialiasingModes[0];

    /// <summary>What in the record cannot be a setting, or null when it is sound.</summary>
    public string? FindImpossibleValue()
    {
        if (!float.IsFinite(EffectsVolume) || EffectsVolume is < 0f or > 1f) return $"_effectsVolume is {EffectsVolume}, not a volume from 0 to 1";
        if (!AntialiasingModes.Contains(Antialiasing)) return $"_antialiasing is '{Antialiasing}', not one of {string.Join(", ", AntialiasingModes)}";
        return null;
    }

    /// <summary>The anti-aliasing choice after the current one, wrapping round.</summary>
    public static string NextAntialiasing(string current)
    {
        int index = -1;
        for (int i = 0; i < AntialiasingModes.Count; i++)
        {
            if (AntialiasingModes[i] == current) index = i;
        }
        return AntialiasingModes[(index + 1) % AntialiasingModes.Count];
    }
}
