using System.Text.Json;
using Windlark.Engine;
using Windlark.Game.Domain;

namespace Windlark.Game.Infrastructure;

/// <summary>
/// Reads, writes and applies <see cref="GameSettings"/>. A record that cannot be read gives the defaults and is kept
/// aside under <see cref="CorruptRecordKey"/>, as a bad profile is; it is never lost.
/// </summary>
public static class SettingsRepository
{
    public const string PersistenceKey = "GameSettings";
    public const string CorruptRecordKey = "GameSettings.corrupt";

    public static GameSettings Load()
    {
        var text = PlayerPrefs.GetString(PersistenceKey);
        if (string.IsNullOrWhiteSpace(text)) return new GameSettings();
        var settings = Read(text, out var problem);
        if (settings is not null) return settings;
        PlayerPrefs.SetString(CorruptRecordKey, text);
        PlayerPrefs.DeleteKey(PersistenceKey);
        Log.Error($"The saved settings could not be used ({problem}); the record is kept under '{CorruptRecordKey}' and the defaults apply.");
        TrySave();
        return new GameSettings();
    }

    /// <summary>
    /// The stored anti-aliasing choice, read from the preference files of <paramref name="dataDirectory"/> without
    /// loading the store, so that a worker can read it while the engine starts: the window is made with it. A record
    /// that can't be used gives the default, as <see cref="Load"/> does, which then deals with the record.
    /// </summary>
    public static string PeekAntialiasing(string dataDirectory)
    {
        var text = PlayerPrefs.PeekString(dataDirectory, PersistenceKey);
        var settings = string.IsNullOrWhiteSpace(text) ? null : Read(text, out _);
        return (settings ?? new GameSettings()).Antialiasing;
    }

    private static GameSettings? Read(string text, out string? problem)
    {
        try
        {
            var settings = JsonSerializer.Deserialize(text, GameSettingsJson.Default.GameSettings);
            problem = settings is null ? "it holds no object" : settings.FindImpossibleValue();
            return problem is null ? settings : null;
        }
        catch (JsonException e)
        {
            problem = $"not a settings record: {e.Message}";
            return null;
        }
    }

    public static void Save(GameSettings settings)
    {
        PlayerPrefs.SetString(PersistenceKey, JsonSerializer.Serialize(settings, GameSettingsJson.Default.GameSettings));
        TrySave();
    }

    /// <summary>
    /// Puts the settings into effect: the effect and music volumes and mute, the frame-time corner, and full screen when it is on
    /// (a window asked for as a setting never undoes a <c>--fullscreen</c> start; the settings screen's toggle does both).
    /// </summary>
    public static void Apply(GameSettings settings)
    {
        Audio.Volume = settings.EffectsVolume;
        Audio.MusicVolume = settings.MusicVolume;
        Audio.Muted = settings.Muted;
        Engine.Application.ShowFrameTime = settings.ShowFrameTime;
        if (settings.FullScreen && !Screen.FullScreen) Screen.RequestFullScreen(true);
    }

    private static void TrySave()
    {
        // A refusal of the disk is logged by the store and retried at the next save.
        PlayerPrefs.SaveInBackground();
    }
}
