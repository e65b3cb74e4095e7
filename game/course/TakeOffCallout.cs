using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Tells the player how the take-off went, where it happened: in the first attempts "too early!" when a press launched
/// the character before the perfect section (the weak hop that a press too soon gives), and "PERFECT!" from the perfect
/// section where no HUD of the game says so already.
/// </summary>
public class TakeOffCallout : Behaviour
{
    private static readonly Color PerfectColor = Color.FromHex("#FFD54F");
    private static readonly Color EarlyColor = Color.FromHex("#FF8A65");

    [SceneReference] internal Player _player = null!;
    [SceneReference] internal PopLabel _pop = null!;
    /// <summary>Where the perfect section begins along the course.</summary>
    internal float _perfectFromZ;
    /// <summary>Attempts in which an early press is pointed out; after them the player knows.</summary>
    internal int _teachingAttempts = 5;
    /// <summary>Whether a perfect take-off is called out here; off where the game's HUD announces it.</summary>
    internal bool _announcePerfect;

    private Action? _onRun;
    private Action<bool>? _onJump;
    private int _attempts;

    protected override void Start()
    {
        _onRun = () => _attempts++;
        _onJump = OnJump;
        _player.OnRun.AddListener(_onRun);
        _player.OnJump.AddListener(_onJump);
    }

    protected override void OnDestroy()
    {
        if (_onRun is not null) _player.OnRun.RemoveListener(_onRun);
        if (_onJump is not null) _player.OnJump.RemoveListener(_onJump);
    }

    private void OnJump(bool perfect)
    {
        var offset = new Vector3(0, 2.8f, 0);
        if (perfect)
        {
            if (_announcePerfect) _pop.Show("PERFECT!", PerfectColor, _player.Transform, offset);
            return;
        }
        // A take-off by running off the end is no press at all; only a held button launched it early.
        bool pressed = Input.GetMouseButton(0);
        if (pressed && _attempts <= _teachingAttempts && _player.Transform.Position.Z < _perfectFromZ)
            _pop.Show("too early!", EarlyColor, _player.Transform, offset);
    }
}
