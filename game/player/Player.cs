using System.Numerics;
using FiniteStateMachine;
using R3;
using TessaCommon.Infrastructure;
using Windlark.Engine;
using Windlark.Game.Domain;

namespace Windlark.Game.Presentation;

/// <summary>
/// The character controller: waits on the start platform, runs, takes off from the jump board, glides while the
/// pointer is held and stamina lasts, falls otherwise, and ends the attempt on the goal or the ground.
/// </summary>
/// <remarks>
/// Per-frame and per-physics-step work comes only from callbacks that a state switches on at entry; they all go into
/// <see cref="_disposable"/> and end when that state is left. They are made once, in <c>Awake</c>, so that changing
/// state allocates nothing; each joins the end of its frame provider's list when switched on, as a new subscription
/// would. The numbers of flight live in Player.Flight.cs.
/// </remarks>
public partial class Player : Behaviour
{
    public const float GetMoneyDistance = 1.0f;
    public const float GlideStateTimerLimit = 0.2f;
    public const float FallStateTimerLimit = 0.0f;

    private static readonly Vector3 RunVelocity = new(0, 0, 5);
    private static readonly Vector3 PerfectJump = new(0, 15, 15);
    private static readonly Vector3 NormalJump = new(0, 5, 5);

    // Components (set by the scene).
    [SceneReference] internal Transform _transform = null!;
    [SceneReference] internal Rigidbody _rigidbody = null!;
    [SceneReference] internal CapsuleCollider _collider = null!;

    // References (set by the scene).
    [SceneReference] internal PlayerMaterialController _playerMaterialController = null!;
    [SceneReference] internal PlayerAnimation _playerAnimation = null!;
    [SceneReference] internal PlayerRagdoll _playerRagdoll = null!;
    [SceneReference] internal Animator _pivotAnimator = null!;
    [SceneReference] internal ParticleSystem _windParticle = null!;
    internal TrailRenderer[] _trailRenderers = [];
    [SceneReference] internal GameObject _cloth = null!;
    [SceneReference] internal GameObject _sweatParticle = null!;
    [SceneReference] internal ParticleSystem _moneyParticle = null!;

    private readonly State _waitingState = new("_waitingState");
    private readonly State _runningState = new("_runningState");
    private readonly State _jumpingState = new("_jumpingState");
    private readonly State _glidingState = new("_glidingState");
    private readonly State _fallingState = new("_fallingState");
    private readonly State _completeState = new("_completeState");
    private readonly State _failState = new("_failState");
    private readonly StateMachine _stateMachine = new();
    // Room for a state's subscriptions (a glide has five), so that the first flight's states do not grow it.
    private readonly CompositeDisposable _disposable = new(8);
    private readonly CompositeDisposable _lifetimeDisposable = new();
    // Room for the boards of an attempt ahead: the first bonus of a run makes no array.
    private readonly List<int> _bonus = new(8);
    private List<float> _trailDefaultTimes = new();

    private bool _glide;
    private float _lastDistance;
    private RaycastHit _groundRaycastResult;
    private float _glideStateTimer;
    private float _fallStateTimer;
    private bool _isMouseDownInState;

    // Between leaving one flight state and entering the next (a change delayed by a frame) no state listens for the
    // ground or the goal; the first of them touched then is noted here and ends the attempt when the next state begins.
    private bool _inFlightGap;
    private State? _endReachedInGap;
    // The goal touched in the same step as the ground that ended the flight: the order the two contacts come in is the
    // physics world's, so the goal wins rather than a coin toss of it.
    private bool _goalTouchedInGap;

    private FrameCallback<Player> _runningStep = null!;
    private FrameCallback<Player> _showClothOnceGlidePose = null!;
    private FrameCallback<Player> _glideStaminaView = null!;
    private FrameCallback<Player> _fallStaminaView = null!;
    private FrameCallback<Player> _getMoney = null!;
    private FrameCallback<Player> _windParticleFollow = null!;
    private FrameCallback<Player> _glideStep = null!;
    private FrameCallback<Player> _fallStep = null!;
    // The contact listeners of the flight states, in the order their states subscribed them; on while their state lasts.
    private readonly ContactListener _glideGround;
    private readonly ContactListener _glideGoal;
    private readonly ContactListener _fallEnd;

    public EngineEvent OnRun { get; } = new();
    public EngineEvent<bool> OnJump { get; } = new();
    public EngineEvent OnHold { get; } = new();
    public EngineEvent OnSuccess { get; } = new();
    public EngineEvent<float> OnFail { get; } = new();
    public EngineEvent<float> OnGetMoney { get; } = new();

    public ResultKind Result { get; private set; }

    public Vector3 Position
    {
        get => _transform.Position;
        set => _transform.Position = value;
    }

    public Vector3 Velocity => _rigidbody.Velocity;

    /// <summary>Stops the body where it is, so a character put back to wait does not slide on with the last attempt's speed.</summary>
    public void Halt() => _rigidbody.Velocity = Vector3.Zero;

    /// <summary>The state the machine is in (the old one during a one-frame-delayed change).</summary>
    public State? CurrentState => _stateMachine.CurrentState;

    /// <summary>True while the character is gliding or falling: the part of an attempt gimmicks act on.</summary>
    public bool IsRunning => _stateMachine.CurrentState == _runningState;

    public bool IsGliding => _stateMachine.CurrentState == _glidingState;

    public bool IsFlying => _stateMachine.CurrentState == _glidingState || _stateMachine.CurrentState == _fallingState;

    /// <summary>True while falling (stamina coming back), as opposed to gliding.</summary>
    public bool IsFalling => _stateMachine.CurrentState == _fallingState;

    public Player()
    {
        _glideGround = new ContactListener(_disposable);
        _glideGoal = new ContactListener(_disposable);
        _fallEnd = new ContactListener(_disposable);
    }

    protected override void Awake()
    {
        SetUpStateMachine();
        // A touchdown ends the flight a frame later, and a second contact can ask for the same while the first is pending.
        _stateMachine.PrepareDelayedChanges(atOnce: 2);
        // The pools behind the ground ray of every running step and behind the clearing of a state's subscriptions,
        // readied on the main thread now: their first use, in the first attempt, would make them.
        TempBuffer<RaycastCommand>.Prepare(1);
        TempBuffer<RaycastHit>.Prepare(1);
        System.Buffers.ArrayPool<IDisposable?>.Shared.Return(System.Buffers.ArrayPool<IDisposable?>.Shared.Rent(8));
        SetUpStateCallbacks();
        EngineStreams.EveryUpdate().Subscribe(this, static (_, p) => p.RestoreVelocityYLimitWhenDue()).AddTo(_lifetimeDisposable);
        this.OnCollisionEnterAsObservable()
            .Subscribe(this, static (c, p) =>
            {
                if (!p._inFlightGap) return;
                if (c.GameObject.CompareTag("Goal")) p._goalTouchedInGap = true;
                if (p._endReachedInGap is not null) return;
                if (c.GameObject.CompareTag("Ground")) p._endReachedInGap = p._failState;
                else if (c.GameObject.CompareTag("Goal")) p._endReachedInGap = p._completeState;
            })
            .AddTo(_lifetimeDisposable);
        this.OnCollisionEnterAsObservable().Subscribe(this, static (c, p) => p.OnFlightContact(c, entered: true)).AddTo(_lifetimeDisposable);
        this.OnCollisionStayAsObservable().Subscribe(this, static (c, p) => p.OnFlightContact(c, entered: false)).AddTo(_lifetimeDisposable);
        _trailDefaultTimes = new List<float>(_trailRenderers.Length);
        foreach (var trail in _trailRenderers) _trailDefaultTimes.Add(trail.Time);
        foreach (var trail in _trailRenderers) trail.Time = 0;
    }

    protected override void OnDestroy()
    {
        _disposable.Dispose();
        _lifetimeDisposable.Dispose();
    }

    private void SetUpStateMachine()
    {
        _waitingState.Enter = WaitingEnter;
        _runningState.Enter = RunningEnter;
        _runningState.Exit = ClearSubscriptions;
        _jumpingState.Enter = JumpingEnter;
        _glidingState.Enter = GlidingEnter;
        _glidingState.Exit = GlidingExit;
        _fallingState.Enter = FallingEnter;
        _fallingState.Exit = FallingExit;
        _completeState.Enter = CompleteEnter;
        _failState.Enter = FailEnter;
        _failState.Exit = static () => { };
    }

    private void SetUpStateCallbacks()
    {
        _runningStep = new FrameCallback<Player>(this, static p => p.RunningStep());
        _showClothOnceGlidePose = new FrameCallback<Player>(this, static p =>
        {
            p._cloth.SetActive(true);
            p._sweatParticle.SetActive(true);
        }, onceWhen: static p => !p.IsGlidePoseRunning());
        _glideStaminaView = new FrameCallback<Player>(this, static p => p._playerMaterialController.StaminaValue = Math.Clamp(p.CurrentStamina / p.Stamina, 0f, 1f));
        _fallStaminaView = new FrameCallback<Player>(this, static p => p._playerMaterialController.StaminaValue = p.CurrentStamina);
        _getMoney = new FrameCallback<Player>(this, static p => p.ProcessGetMoney());
        _windParticleFollow = new FrameCallback<Player>(this, static p => p.UpdateWindowParticleAngleAndPos());
        _glideStep = new FrameCallback<Player>(this, static p => p.GlideStep());
        _fallStep = new FrameCallback<Player>(this, static p => p.FallStep());
    }

    /// <summary>
    /// The flight states' contact listeners, in their subscription order: the glide's ground-or-goal listener (first
    /// contact and every step after), the fall's ground-or-goal listener (first contact). A listener switched off by
    /// an earlier one in the same contact does not run, as with subscriptions.
    /// </summary>
    private void OnFlightContact(Collision c, bool entered)
    {
        if (_glideGround.IsOn && c.GameObject.CompareTag("Ground")) _stateMachine.ChangeState(_failState, 1);
        // The goal counts while the contact lasts, too: a press in the frame the goal was reached starts a glide that
        // is already touching it, and an enter-only goal would leave the character pressed against the gate.
        if (_glideGoal.IsOn && c.GameObject.CompareTag("Goal")) _stateMachine.ChangeState(_completeState, 1);
        if (!entered) return;
        if (_fallEnd.IsOn)
        {
            if (c.GameObject.CompareTag("Ground")) _stateMachine.ChangeState(_failState, 1);
            else if (c.GameObject.CompareTag("Goal")) _stateMachine.ChangeState(_completeState, 1);
        }
    }

    public void StartRun() => _stateMachine.ChangeState(_runningState);

    public void WaitInput()
    {
        Result = ResultKind.None;
        _goalTouchedInGap = false;
        _transform.Position = Vector3.Zero;
        _lastDistance = _transform.Position.Z;
        _bonus.Clear();
        _stateMachine.ChangeState(_waitingState);
    }

    public void Clear() => DisableRagdoll();

    /// <summary>The take-off: a velocity change on the main body, independent of its mass.</summary>
    public void Jump(bool perfect)
    {
        // A harder launch throws the character farther, not higher: the height stays the board's.
        var boost = perfect ? PerfectJump : NormalJump;
        _rigidbody.AddForce(boost with { Z = boost.Z * Launch }, ForceMode.VelocityChange);
    }

    public void AddCoin(float coin) => OnGetMoney.Invoke(coin);

    public void AddBonus(int bonus) => _bonus.Add(bonus);

    /// <summary>The first bonus collected in this attempt, or none.</summary>
    public int? GetBonus() => _bonus.Count > 0 ? _bonus[0] : null;

    private void ClearSubscriptions() => _disposable.Clear();

    private void FallingExit()
    {
        _disposable.Clear();
        BeginFlightGap();
    }

    private void BeginFlightGap()
    {
        _inFlightGap = true;
        _endReachedInGap = null;
        _goalTouchedInGap = false;
    }

    /// <summary>Ends the gap between two flight states; true when the character touched the ground or the goal in it, which ends the attempt.</summary>
    private bool EndedInFlightGap()
    {
        var end = _inFlightGap ? _endReachedInGap : null;
        _inFlightGap = false;
        _endReachedInGap = null;
        if (end is null) return false;
        _stateMachine.ChangeState(end, 1);
        return true;
    }

    private void WaitingEnter() => _playerAnimation.PlayIdle();

    private void RunningEnter()
    {
        _inFlightGap = false;
        _playerAnimation.PlayRun();
        OnRun.Invoke();
        _runningStep.Start(EngineStreams.FixedStep).AddTo(_disposable);
    }

    private void RunningStep()
    {
        _rigidbody.Velocity = RunVelocity;
        if (Input.GetMouseButton(0))
        {
            _stateMachine.ChangeState(_jumpingState);
            return;
        }
        _groundRaycastResult = GroundRaycast(1.5f);
        if (!_groundRaycastResult.IsHit()) _stateMachine.ChangeState(_jumpingState);
    }

    private void JumpingEnter()
    {
        var hit = GroundRaycast(5f);
        if (hit.TryGetComponent<JumpBoard>(out var board))
        {
            board.PlayBounce();
            Jump(board.Perfect);
            OnJump.Invoke(board.Perfect);
        }
        else
        {
            Jump(false);
            OnJump.Invoke(false);
        }
        if (Input.GetMouseButtonDown(0)) _stateMachine.ChangeState(_glidingState);
        else _stateMachine.ChangeState(_fallingState);
    }

    private void GlidingEnter()
    {
        if (EndedInFlightGap()) return;
        OnHold.Invoke();
        _glideStateTimer = Time.RealtimeSinceStartup;
        _showClothOnceGlidePose.Start(EngineStreams.Update).AddTo(_disposable);
        _glideStaminaView.Start(EngineStreams.Update).AddTo(_disposable);
        _getMoney.Start(EngineStreams.FixedStep).AddTo(_disposable);
        _windParticleFollow.Start(EngineStreams.FixedStep).AddTo(_disposable);
        _glideStep.Start(EngineStreams.FixedStep).AddTo(_disposable);
        _glideGround.On();
        _glideGoal.On();
        _moneyParticle.GameObject.SetActive(true);
        _playerAnimation.PlayGlide();
        _pivotAnimator.CrossFade("Flow", 0.4f);
        _windParticle.RateOverDistance = 3;
        foreach (var trail in _trailRenderers) trail.Time = 0;
    }

    private bool IsGlidePoseRunning()
    {
        var info = _playerAnimation.GetCurrentAnimatorStateInfo();
        return info.IsName("Glide") && info.NormalizedTime > 0.02f;
    }

    private void GlidingExit()
    {
        _pivotAnimator.CrossFade("Idle", 0.4f);
        _windParticle.RateOverDistance = 0;
        _cloth.SetActive(false);
        _sweatParticle.SetActive(false);
        _disposable.Clear();
        BeginFlightGap();
        for (int i = 0; i < _trailRenderers.Length; i++) _trailRenderers[i].Time = _trailDefaultTimes[i];
    }

    private void FallingEnter()
    {
        if (EndedInFlightGap()) return;
        _fallStateTimer = Time.RealtimeSinceStartup;
        _moneyParticle.GameObject.SetActive(true);
        _playerAnimation.PlayFall();
        _fallStaminaView.Start(EngineStreams.Update).AddTo(_disposable);
        _getMoney.Start(EngineStreams.FixedStep).AddTo(_disposable);
        _windParticleFollow.Start(EngineStreams.FixedStep).AddTo(_disposable);
        _isMouseDownInState = false;
        _fallStep.Start(EngineStreams.FixedStep).AddTo(_disposable);
        _fallEnd.On();
    }

    private void CompleteEnter()
    {
        OnSuccess.Invoke();
        _playerAnimation.PlayIdle();
        Result = ResultKind.Success;
    }

    private void FailEnter()
    {
        if (_goalTouchedInGap)
        {
            _goalTouchedInGap = false;
            _stateMachine.ChangeState(_completeState);
            return;
        }
        OnFail.Invoke(_transform.Position.Z);
        _playerMaterialController.StaminaValue = 100;
        EnableRagdoll();
        Result = ResultKind.Fail;
    }

    /// <summary>One money tick at most per physics step, once the character is more than a unit past the last tick.</summary>
    private void ProcessGetMoney()
    {
        float z = _transform.Position.Z;
        if (z - _lastDistance > GetMoneyDistance)
        {
            _lastDistance = z;
            _moneyParticle.Emit(1);
            OnGetMoney.Invoke(Income);
        }
    }

    private void UpdateWindowParticleAngleAndPos()
    {
        var p = _transform.Position;
        var v = _rigidbody.Velocity;
        var d = v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;
        var wind = _windParticle.Transform;
        var local = wind.LocalPosition;
        float target = v.Y > 0 ? 2.5f : 0.5f;
        local.Y += (target - local.Y) * 0.4f;
        wind.LocalPosition = local;
        var look = MathUtil.LookRotation(-(p + 5 * d), Vector3.UnitY);
        wind.Rotation = Quaternion.Slerp(wind.Rotation, look, 0.4f);
    }

    private void EnableRagdoll()
    {
        _rigidbody.IsKinematic = true;
        _collider.Enabled = false;
        _playerAnimation.Enabled = false;
        _playerRagdoll.EnableRagdoll();
    }

    private void DisableRagdoll()
    {
        _rigidbody.IsKinematic = false;
        _collider.Enabled = true;
        _playerAnimation.Enabled = true;
        _playerRagdoll.DisableRagdoll();
    }

    /// <summary>A contact listener of a state, on from its entry until the state's subscriptions are cleared.</summary>
    private sealed class ContactListener(CompositeDisposable owner) : IDisposable
    {
        public bool IsOn { get; private set; }

        public void On()
        {
            IsOn = true;
            owner.Add(this);
        }

        public void Dispose() => IsOn = false;
    }
}
