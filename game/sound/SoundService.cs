using R3;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// The course's sounds: footsteps on the run-up, the take-off's whoosh (brighter off the perfect section), the wind
/// while gliding, coin and ring pings, trampoline boings, the bonus-gate chord and the landing's thud. The screens call
/// <see cref="PlayClick"/>, <see cref="PlayFanfare"/> and <see cref="PlaySting"/>.
/// </summary>
/// <remarks>
/// Everything goes through <see cref="Audio"/>, so a headless run is silent and a test can record what played.
/// Loops follow the character each frame and fall silent while the game clock stands still.
/// </remarks>
public class SoundService : Behaviour
{
    /// <summary>Distance coins come many times a second; closer pings than this blur into a buzz.</summary>
    public const float CoinInterval = 0.12f;

    [SceneReference] internal Player _player = null!;

    private readonly CompositeDisposable _disposable = new();
    private readonly SoundBank _sounds = SoundBank.Shared;
    private float _runVolume;
    private float _windVolume;
    private float _windPitch = 1f;
    private double _lastCoin = double.NegativeInfinity;

    /// <summary>The wind loop's volume and pitch for a speed in units a second: a breeze at a walk, a roar at the dive's top speed.</summary>
    public static (float Volume, float Pitch) WindAt(float speed)
    {
        float x = Math.Clamp((speed - 4f) / 30f, 0f, 1f);
        return (0.2f + 0.6f * x, 0.75f + 0.7f * x);
    }

    public void PlayClick() => Audio.Play(_sounds.Click, 0.6f);

    public void PlayFanfare() => Audio.Play(_sounds.Fanfare, 0.8f);

    public void PlaySting() => Audio.Play(_sounds.Sting, 0.8f);

    protected override void Awake()
    {
        // Readied while the scene is built, so that the first footstep, whoosh or ping costs its frame nothing.
        foreach (var clip in _sounds.All) Audio.Prepare(clip);
    }

    protected override void Start()
    {
        var player = _player;
        Action<bool> onJump = perfect => Audio.Play(perfect ? _sounds.PerfectWhoosh : _sounds.Whoosh, perfect ? 1f : 0.8f);
        Action<float> onMoney = _ => OnMoney();
        Action<float> onFail = _ => Audio.Play(_sounds.Thud);
        Action onSuccess = () => Audio.Play(_sounds.Thud, 0.7f);
        player.OnJump.AddListener(onJump);
        player.OnGetMoney.AddListener(onMoney);
        player.OnFail.AddListener(onFail);
        player.OnSuccess.AddListener(onSuccess);
        Disposable.Create(() =>
        {
            player.OnJump.RemoveListener(onJump);
            player.OnGetMoney.RemoveListener(onMoney);
            player.OnFail.RemoveListener(onFail);
            player.OnSuccess.RemoveListener(onSuccess);
        }).AddTo(_disposable);

        foreach (var ring in GameObject.FindObjectsOfType<Ring>()) Listen(ring.OnPassed, () => Audio.Play(_sounds.Ring));
        foreach (var trampoline in GameObject.FindObjectsOfType<Trampoline>()) Listen(trampoline.OnBounce, () => Audio.Play(_sounds.Boing));
        foreach (var board in GameObject.FindObjectsOfType<BonusBoard>()) Listen(board.OnPassed, () => Audio.Play(_sounds.BonusChord, 0.8f));
    }

    private void Listen(EngineEvent source, Action listener)
    {
        source.AddListener(listener);
        Disposable.Create((source, listener), static s => s.source.RemoveListener(s.listener)).AddTo(_disposable);
    }

    private void OnMoney()
    {
        double now = Time.UnscaledTimeAsDouble;
        if (now - _lastCoin < CoinInterval) return;
        _lastCoin = now;
        Audio.Play(_sounds.Coin, 0.35f);
    }

    protected override void Update()
    {
        // A stopped clock (a pause, the tutorial's hold) cuts the footsteps and the wind at once.
        if (Time.Paused || Time.TimeScale <= 0)
        {
            _runVolume = 0f;
            _windVolume = 0f;
        }
        else
        {
            float dt = Time.UnscaledDeltaTime;
            Approach(ref _runVolume, _player.IsRunning ? 0.5f : 0f, dt / 0.08f);
            var (volume, pitch) = WindAt(_player.Velocity.Length());
            Approach(ref _windVolume, _player.IsGliding ? volume : 0f, dt / 0.25f);
            Approach(ref _windPitch, pitch, dt / 0.25f);
        }
        Audio.SetLoop(_sounds.Run, _runVolume);
        Audio.SetLoop(_sounds.Wind, _windVolume, _windPitch);
    }

    private static void Approach(ref float value, float target, float rate)
    {
        float step = Math.Min(1f, rate);
        value += (target - value) * step;
        if (Math.Abs(value - target) < 0.002f) value = target;
    }

    protected override void OnDestroy()
    {
        _disposable.Dispose();
        if (!EngineRuntime.HasCurrent) return;
        Audio.SetLoop(_sounds.Run, 0f);
        Audio.SetLoop(_sounds.Wind, 0f);
    }
}
