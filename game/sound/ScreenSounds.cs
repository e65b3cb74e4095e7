using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// A screen's sounds: a click for each of its buttons (pointer or key) and its cue each time it is shown, both played
/// by the scene's <see cref="SoundService"/>; while a screen with a cue is up, the music steps back under it. Added
/// last by a screen's builder, so it finds every button; builders make their screens hidden, so the cue sounds only
/// when the flow shows one.
/// </summary>
public class ScreenSounds : Behaviour
{
    /// <summary>The music's level under a screen's cue and for as long as the screen stays: the jingle stands out, the tune goes on.</summary>
    public const float DuckedMusicLevel = 0.35f;

    internal ScreenCue _cue;

    private SoundService? _sounds;
    private Button[] _buttons = [];
    private Action? _click;

    /// <summary>
    /// Adds the sounds to a finished screen and hooks its buttons up at once: the screens are built hidden, and waking
    /// first when one is first shown (a fail screen, at the first landing) would do it in that frame of play.
    /// </summary>
    public static ScreenSounds AddTo(GameObject screen, ScreenCue cue = ScreenCue.None)
    {
        var sounds = screen.AddComponent<ScreenSounds>();
        sounds._cue = cue;
        sounds.HookButtons();
        return sounds;
    }

    protected override void Awake() => HookButtons();

    private void HookButtons()
    {
        if (_click is not null) return;
        _click = () => Sounds?.PlayClick();
        _buttons = GetComponentsInChildren<Button>(includeInactive: true);
        foreach (var button in _buttons) button.OnClick.AddListener(_click);
    }

    protected override void OnEnable()
    {
        if (_cue != ScreenCue.None) Audio.MusicLevel = DuckedMusicLevel;
        switch (_cue)
        {
            case ScreenCue.Fanfare:
                Sounds?.PlayFanfare();
                break;
            case ScreenCue.Sting:
                Sounds?.PlaySting();
                break;
        }
    }

    protected override void OnDisable()
    {
        if (_cue != ScreenCue.None && EngineRuntime.HasCurrent) Audio.MusicLevel = 1f;
    }

    protected override void OnDestroy()
    {
        if (_click is null) return;
        foreach (var button in _buttons) button.OnClick.RemoveListener(_click);
    }

    private SoundService? Sounds => EngineObject.IsAlive(_sounds) ? _sounds : _sounds = GameObject.FindObjectOfType<SoundService>();
}
