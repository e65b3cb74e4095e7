using System.Text.Json.Serialization;

namespace Windlark.Game.Domain;

/// <summary>The player's settings, stored under their own preference key (see <see cref="Infrastructure.SettingsRepository"/>).</summary>
public sealed class GameSettings
{
    public const float DefaultEffectsVolume = 0.8f;

    /// <summary>Under the effects: the tune is always there, the effects tell what just happened.</summary>
    public const float DefaultMusicVolume = 0.5f;
    public const float VolumeStep = 0.1f;

    /// <summary>The anti-aliasing choices in the order the settings screen steps through them; the first is the default.</summary>
    public static readonly IReadOnlyList<string> AntialiasingModes = ["auto", "on", "off"];

    [JsonPropertyName("_effectsVolume")]
    public float EffectsVolume { get; set; } = DefaultEffectsVolume;

    /// <summary>The music's volume; a record from before there was music has none and gets the default.</summary>
    [JsonPropertyName("_musicVolume")]
    public float MusicVolume { get; set; } = DefaultMusicVolume;

    /// <summary>Silences the effects and the music.</summary>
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
        if (!IsVolume(EffectsVolume)) return $"_effectsVolume is {EffectsVolume}, not a volume from 0 to 1";
        if (!IsVolume(MusicVolume)) return $"_musicVolume is {MusicVolume}, not a volume from 0 to 1";
        if (!AntialiasingModes.Contains(Antialiasing)) return $"_antialiasing is '{Antialiasing}', not one of {string.Join(", ", AntialiasingModes)}";
        return null;
    }

    private static bool IsVolume(float v) => float.IsFinite(v) && v is >= 0f and <= 1f;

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
