using Windlark.Engine;

namespace Windlark.Game.Presentation.UI;

/// <summary>
/// Pauses the game on Esc and when the window loses the focus, and shows the pause overlay; Esc again, Enter (while no
/// control has the keyboard focus) or the overlay's resume button carries on with the time scale that was in force.
/// Settings opens the settings screen (Esc or Back returns to the overlay); Quit ends the application.
/// </summary>
/// <remarks>
/// The pause is the engine's (<see cref="Time.Paused"/>), not a time scale of its own, so the first attempt's tutorial,
/// which holds the time scale at 0, is left waiting as it was. Leaving the scene while paused ends the pause: the
/// clock is the application's.
/// </remarks>
public class PauseController : Behaviour
{
    [SceneReference] internal GameObject _overlay = null!;
    [SceneReference] internal Button _resume = null!;
    [SceneReference] internal Button _quit = null!;
    [SceneReference] internal Button _settingsButton = null!;
    [SceneReference] internal SettingsView _settings = null!;

    // Only a loss counts: a window that opens without the focus (some window managers) does not start paused.
    private bool _wasFocused;
    private int _pausedAtFrame = -1;
    private Action? _onResume;
    private Action? _onQuit;

    public bool IsPaused => Time.Paused && (_overlay.ActiveSelf || _settings.GameObject.ActiveSelf);

    protected override void Awake()
    {
        _onResume = Resume;
        _onQuit = Engine.Application.Quit;
        _resume.OnClick.AddListener(_onResume);
        _quit.OnClick.AddListener(_onQuit);
        _settingsButton.OnClick.AddListener(OpenSettings);
        _settings.OnBack.AddListener(CloseSettings);
        _settings.OnProgressReset.AddListener(StartAfresh);
    }

    public bool SettingsOpen => _settings.GameObject.ActiveSelf;

    public void OpenSettings()
    {
        if (!IsPaused) Pause();
        _overlay.SetActive(false);
        _settings.GameObject.SetActive(true);
    }

    private void CloseSettings()
    {
        _settings.GameObject.SetActive(false);
        _overlay.SetActive(true);
    }

    // The scene that made this screen starts the game afresh; the pause ends with it.
    private void StartAfresh() => Resume();

    protected override void Update()
    {
        bool focused = Engine.Application.IsFocused;
        if (_wasFocused && !focused) Pause();
        _wasFocused = focused;
        if (Input.GetKeyDown(Key.Escape))
        {
            if (!IsPaused) Pause();
            else if (SettingsOpen) _settings.Back();
            else if (Time.FrameCount != _pausedAtFrame) Resume();
        }
        else if (IsPaused && !SettingsOpen && Time.FrameCount != _pausedAtFrame && EventSystem.Focused is null && Input.GetKeyDown(Key.Enter))
        {
            Resume();
        }
    }

    public void Pause()
    {
        if (IsPaused) return;
        _pausedAtFrame = Time.FrameCount;
        Time.Paused = true;
        _overlay.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        _overlay.SetActive(false);
        _settings.GameObject.SetActive(false);
        Time.Paused = false;
    }

    protected override void OnDestroy()
    {
        if (_onResume is not null) _resume.OnClick.RemoveListener(_onResume);
        if (_onQuit is not null) _quit.OnClick.RemoveListener(_onQuit);
        if (EngineRuntime.HasCurrent && IsPaused) Time.Paused = false;
    }
}
