using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Domain;

namespace Windlark.Game.Presentation;

/// <summary>
/// Makes reaching the goal a moment: the character comes down on the goal's stage in a short hop (wherever it touched
/// the goal: the gate of light reaches far up), the camera pulls back to frame it there, confetti bursts over it and a
/// "GOAL!" banner springs onto the screen. It holds until the course is prepared again.
/// </summary>
/// <remarks>
/// What comes after (the success screen) waits for <see cref="IsPlaying"/> to turn false, <see cref="Duration"/>
/// seconds after the goal.
/// </remarks>
public class GoalCelebration : Behaviour
{
    private const float BannerPopTime = 0.45f;
    private const float BannerLeaveTime = 0.2f;

    [SceneReference] internal Player _player = null!;
    [SceneReference] internal CourseCamera _camera = null!;
    [SceneReference] internal ParticleSystem[] _confetti = [];
    [SceneReference] internal RectTransform _banner = null!;
    [SceneReference] internal CanvasGroup _bannerGroup = null!;
    /// <summary>The goal's stage, whose top the character lands on.</summary>
    [SceneReference] internal Collider _stage = null!;
    /// <summary>How far onto the stage, from its front edge, the character lands.</summary>
    internal float _landingDepth = 6f;
    internal float _landingTime = 1.1f;
    internal float _duration = 2.5f;
    internal int _confettiPerSystem = 60;
    /// <summary>Height above the character where the confetti bursts.</summary>
    internal float _burstHeight = 4f;

    private Action? _onSuccess;
    private float _age = -1f;
    private float _bannerLeftAt = -1f;
    private Vector3 _landFrom;
    private Vector3 _landAt;

    /// <summary>Seconds the celebration plays before the success screen may come.</summary>
    public float Duration => _duration;

    /// <summary>True from the goal until <see cref="Duration"/> has passed.</summary>
    public bool IsPlaying => _age >= 0f && _age < _duration;

    /// <summary>True from the goal until the course is prepared again.</summary>
    public bool IsShowing => _age >= 0f;

    /// <summary>
    /// Fades the banner out, for a screen that takes over the picture once the celebration has played; the camera
    /// and the character on the stage stay as they are.
    /// </summary>
    public void DismissBanner()
    {
        if (IsShowing && _bannerLeftAt < 0f) _bannerLeftAt = _age;
    }

    protected override void Start()
    {
        _onSuccess = Begin;
        _player.OnSuccess.AddListener(_onSuccess);
        _banner.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_onSuccess is not null) _player.OnSuccess.RemoveListener(_onSuccess);
    }

    private void Begin()
    {
        _age = 0f;
        var (min, max) = _stage.Bounds;
        _landFrom = _player.Transform.Position;
        _landAt = new Vector3(0, max.Y, Math.Clamp(_landFrom.Z, min.Z + _landingDepth, max.Z - _landingDepth));
        // The attempt is over: the body goes where the celebration takes it (clearing the course frees it again).
        _player._rigidbody.IsKinematic = true;
        _camera.Celebrating = true;
        _banner.GameObject.SetActive(true);
        _banner.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        _bannerGroup.Alpha = 0f;
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        // The character put back at the start (the next attempt, or the next level's course) ends it.
        if (_player.Result == ResultKind.None)
        {
            Stop();
            return;
        }
        float before = _age;
        _age += Time.UnscaledDeltaTime;
        // The confetti bursts as the character touches down on the stage.
        if (before < _landingTime && _age >= _landingTime) Burst();
        if (_age <= _landingTime + Time.UnscaledDeltaTime)
        {
            // A hop that eases in and lands softly on the stage.
            float t = MathF.Min(1f, _age / _landingTime);
            float ease = t * t * (3f - 2f * t);
            var p = Vector3.Lerp(_landFrom, _landAt, ease) + new Vector3(0, 2.5f * MathF.Sin(t * MathF.PI), 0);
            _player._rigidbody.Position = p;
        }
        float pop = MathF.Min(1f, _age / BannerPopTime);
        float s = MathF.Max(0.01f, EaseFunctions.Evaluate(Ease.OutBack, pop));
        _banner.LocalScale = new Vector3(s, s, 1f);
        float leave = _bannerLeftAt < 0f ? 1f : MathF.Max(0f, 1f - (_age - _bannerLeftAt) / BannerLeaveTime);
        _bannerGroup.Alpha = pop * leave;
        if (leave <= 0f) _banner.GameObject.SetActive(false);
    }

    private void Burst()
    {
        var at = _landAt + new Vector3(0, _burstHeight, 0);
        foreach (var confetti in _confetti)
        {
            confetti.Transform.Position = at;
            confetti.Emit(_confettiPerSystem);
        }
    }

    private void Stop()
    {
        _age = -1f;
        _bannerLeftAt = -1f;
        _camera.Celebrating = false;
        _banner.GameObject.SetActive(false);
    }
}
