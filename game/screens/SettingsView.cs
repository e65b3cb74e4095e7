using System.Globalization;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Infrastructure;

namespace Windlark.Game.Presentation.UI;

/// <summary>
/// The settings screen: the effect and music volumes and mute (of both), full screen, the frame-time corner, anti-aliasing, and "reset
/// progress" behind a confirmation. Every change is stored and put into effect at once, but anti-aliasing, which the
/// window is made with: the screen says it applies at the next start.
/// </summary>
public class SettingsView : Behaviour
{
    [SceneReference] internal Text _volumeText = null!;
    [SceneReference] internal Text _musicText = null!;
    [SceneReference] internal Text _soundText = null!;
    [SceneReference] internal Text _fullScreenText = null!;
    [SceneReference] internal Text _frameTimeText = null!;
    [SceneReference] internal Text _antialiasingText = null!;
    [SceneReference] internal Button _volumeDown = null!;
    [SceneReference] internal Button _volumeUp = null!;
    [SceneReference] internal Button _musicDown = null!;
    [SceneReference] internal Button _musicUp = null!;
    [SceneReference] internal Button _sound = null!;
    [SceneReference] internal Button _fullScreen = null!;
    [SceneReference] internal Button _frameTime = null!;
    [SceneReference] internal Button _antialiasing = null!;
    [SceneReference] internal Button _reset = null!;
    [SceneReference] internal Button _back = null!;
    [SceneReference] internal GameObject _confirm = null!;
    [SceneReference] internal Button _confirmYes = null!;
    [SceneReference] internal Button _confirmNo = null!;

    private GameSettings _settings = new();

    /// <summary>Raised when the player leaves the screen with Back (or Esc).</summary>
    public EngineEvent OnBack { get; } = new();

    /// <summary>Raised after progress was reset, so the flow can start the game afresh.</summary>
    public EngineEvent OnProgressReset { get; } = new();

    public GameSettings Settings => _settings;

    /// <summary>
    /// Hooks the buttons up to their settings; the builder calls it once, as soon as the fields are set. The screen is
    /// built hidden, and hooking up on its first showing would make a dozen listeners in that frame of play.
    /// </summary>
    internal void HookButtons()
    {
        _volumeDown.OnClick.AddListener(() => Change(s => s.EffectsVolume = Step(s.EffectsVolume, -1)));
        _volumeUp.OnClick.AddListener(() => Change(s => s.EffectsVolume = Step(s.EffectsVolume, +1)));
        _musicDown.OnClick.AddListener(() => Change(s => s.MusicVolume = Step(s.MusicVolume, -1)));
        _musicUp.OnClick.AddListener(() => Change(s => s.MusicVolume = Step(s.MusicVolume, +1)));
        _sound.OnClick.AddListener(() => Change(s => s.Muted = !s.Muted));
        _fullScreen.OnClick.AddListener(() => Change(static s =>
        {
            s.FullScreen = !s.FullScreen;
            Screen.RequestFullScreen(s.FullScreen);
        }));
        _frameTime.OnClick.AddListener(() => Change(s => s.ShowFrameTime = !s.ShowFrameTime));
        _antialiasing.OnClick.AddListener(() => Change(s => s.Antialiasing = GameSettings.NextAntialiasing(s.Antialiasing)));
        _reset.OnClick.AddListener(() => _confirm.SetActive(true));
        _confirmNo.OnClick.AddListener(() => _confirm.SetActive(false));
        _confirmYes.OnClick.AddListener(ResetProgress);
        _back.OnClick.AddListener(OnBack.Invoke);
    }

    protected override void OnEnable()
    {
        _settings = SettingsRepository.Load();
        _confirm.SetActive(false);
        Refresh();
    }

    /// <summary>Esc: the open confirmation first, then the screen.</summary>
    public void Back()
    {
        if (_confirm.ActiveSelf) _confirm.SetActive(false);
        else OnBack.Invoke();
    }

    private static float Step(float volume, int direction) =>
        Math.Clamp(MathF.Round(volume / GameSettings.VolumeStep + direction) * GameSettings.VolumeStep, 0f, 1f);

    private void Change(Action<GameSettings> change)
    {
        change(_settings);
        SettingsRepository.Save(_settings);
        SettingsRepository.Apply(_settings);
        Refresh();
    }

    private void ResetProgress()
    {
        _confirm.SetActive(false);
        if (ProgressReset.Run() is not null) OnProgressReset.Invoke();
    }

    private static string Percent(float volume) => (volume * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    private void Refresh()
    {
        _volumeText.Value = Percent(_settings.EffectsVolume);
        _musicText.Value = Percent(_settings.MusicVolume);
        _soundText.Value = _settings.Muted ? "OFF" : "ON";
        _fullScreenText.Value = _settings.FullScreen ? "ON" : "OFF";
        _frameTimeText.Value = _settings.ShowFrameTime ? "ON" : "OFF";
        _antialiasingText.Value = _settings.Antialiasing.ToUpperInvariant();
    }
}
