using System.Numerics;
using R3;
using TessaCommon.TessaCommon.Scripts.Extensions;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

// The numeric side of the character: upgrade values to flight quantities, the glide and fall steps, the limits
// and the ground probe.
public partial class Player
{
    public const float ConsumeStaminaRatio = 1.0f;

    private static readonly Vector3 GlideBrake = new(0, 0, -1);
    private static readonly Vector3 FallPush = new(0, 0, 1);

    // Value (set by the scene; _upForce is replaced by UpdateProperties).
    internal Vector3 _upForce;
    internal float _downAeroDragFactor;
    internal float _minStaminaToGlide;
    /// <summary>Sinking this fast, stamina comes back at its full rate (see <see cref="DiveShare"/>).</summary>
    internal float _fullRecoveryDiveSpeed = 6f;
    /// <summary>Stamina a dive gives back a second, at most, for each unit a glide spends a second.</summary>
    internal float _maxRecoverPerCloth = 2f;
    /// <summary>
    /// The cloth strength a glide's stamina use is reckoned from: a stronger cloth than this lifts harder for the same
    /// stamina, where spending in step with the cloth made every upgrade a shorter glide that the climb limit wasted.
    /// </summary>
    internal float _drainCloth = 5f;

    // Physics limit (set by the scene).
    internal float _minVelocityY;
    internal float _maxVelocityY;
    internal float _minVelocityZ;
    internal float _maxVelocityZ;
    internal float _maxPositionY;

    private bool _disableVelocityYLimit;

    // When each pending lift of the vertical band ends, in scaled game seconds; every one restores the band when it
    // comes, so the earliest wins. A list instead of a timer per call: wind zones ask for a lift every physics step.
    // Room for the lifts of a whole glide through the wind zones, so that the first flight's do not grow the list.
    private readonly List<double> _velocityYLimitRestores = new(64);

    public float Stamina { get; set; } = 10;
    public float Cloth { get; set; } = 7;
    public float Income { get; set; } = 0.5f;
    public float RecoverRatio { get; set; }

    /// <summary>
    /// How much harder than the board's own launch the take-off throws the character forward, and how much faster than
    /// the forward limit it may then fly (1: as the board and the limit give).
    /// </summary>
    public float Launch { get; set; } = 1f;

    public float CurrentStamina { get; private set; }
    public float ConsumeStaminaPerSec { get; private set; }
    public float RecoverPerSec { get; private set; }

    public void UpdateProperties()
    {
        CurrentStamina = Stamina;
        ConsumeStaminaPerSec = MathF.Min(Cloth, _drainCloth) * ConsumeStaminaRatio;
        _upForce = new Vector3(0, Cloth, 0);
        // Recovery never outpaces what the cloth spends by so much that a glide could climb on what a dive gave back.
        RecoverPerSec = MathF.Min(Stamina * RecoverRatio, ConsumeStaminaPerSec * _maxRecoverPerCloth);
        _playerMaterialController.StaminaValue = 1;
    }

    /// <summary>Applies a gimmick's force, but only while gliding or falling (also in the frame before a delayed change lands).</summary>
    public void AddGimmickForce(Vector3 force, ForceMode mode)
    {
        if (IsFlying) _rigidbody.AddForce(force, mode);
    }

    /// <summary>Lifts the vertical velocity band for <paramref name="second"/> seconds of game time; the earliest lift to end restores it.</summary>
    public void DisableVelocityYLimitAt(float second)
    {
        _disableVelocityYLimit = true;
        _velocityYLimitRestores.Add(ScaledNow() + second);
    }

    /// <summary>Every frame (for the character's lifetime): restores the vertical band when a lift has run its time.</summary>
    private void RestoreVelocityYLimitWhenDue()
    {
        if (_velocityYLimitRestores.Count == 0) return;
        double now = ScaledNow();
        for (int i = _velocityYLimitRestores.Count - 1; i >= 0; i--)
        {
            // The same tolerance as the engine's timers: frame times summed in floats fall a hair short.
            if (_velocityYLimitRestores[i] > now + 1e-6) continue;
            _velocityYLimitRestores.RemoveAt(i);
            _disableVelocityYLimit = false;
        }
    }

    private static double ScaledNow() => EngineStreams.ScaledTime.GetTimestamp() / (double)EngineStreams.ScaledTime.TimestampFrequency;

    private void GlideStep()
    {
        _glide = Input.GetMouseButton(0);
        CurrentStamina -= ConsumeStaminaPerSec * Time.FixedDeltaTime;
        if (CurrentStamina > _minStaminaToGlide && _rigidbody.Velocity.Y < _maxVelocityY) _rigidbody.AddForce(_upForce, ForceMode.Impulse);
        ApplyPositionLimitY();
        _rigidbody.AddForce(GlideBrake, ForceMode.Impulse);
        ApplyVelocityLimitZ();
        if (Time.RealtimeSinceStartup - _glideStateTimer >= GlideStateTimerLimit && (!_glide || CurrentStamina <= 0))
            _stateMachine.ChangeState(_fallingState, 1);
    }

    private void FallStep()
    {
        _isMouseDownInState = Input.GetMouseButtonDown(0);
        _glide = Input.GetMouseButton(0);
        CurrentStamina = MathF.Min(Stamina, CurrentStamina + RecoverPerSec * DiveShare() * Time.FixedDeltaTime);
        ProcessAeroDrag();
        _rigidbody.AddForce(FallPush, ForceMode.Impulse);
        ApplyVelocityLimitY();
        ApplyVelocityLimitZ();
        ApplyPositionLimitY();
        if (Time.RealtimeSinceStartup - _fallStateTimer >= FallStateTimerLimit && _isMouseDownInState && _glide && CurrentStamina >= _minStaminaToGlide)
            _stateMachine.ChangeState(_glidingState, 1);
    }

    /// <summary>
    /// Stamina comes back in a dive, not by letting go: nothing while still rising, the full rate once sinking at
    /// <see cref="_fullRecoveryDiveSpeed"/>. Height is what buys stamina back, so no rhythm of taps
    /// keeps the glide up for ever.
    /// </summary>
    private float DiveShare() => Math.Clamp(-_rigidbody.Velocity.Y / _fullRecoveryDiveSpeed, 0f, 1f);

    private void ProcessAeroDrag() =>
        _rigidbody.AddForce(new Vector3(0, -_rigidbody.Velocity.Y * _downAeroDragFactor, 0), ForceMode.Force);

    private void ApplyVelocityLimitY()
    {
        if (_disableVelocityYLimit) return;
        if (_rigidbody.Velocity.Y > _maxVelocityY) _rigidbody.SetVelocityY(_maxVelocityY);
        if (_rigidbody.Velocity.Y < _minVelocityY) _rigidbody.SetVelocityY(_minVelocityY);
    }

    private void ApplyVelocityLimitZ()
    {
        float max = _maxVelocityZ * Launch;
        if (_rigidbody.Velocity.Z > max) _rigidbody.SetVelocityZ(max);
        if (_rigidbody.Velocity.Z < _minVelocityZ) _rigidbody.SetVelocityZ(_minVelocityZ);
    }

    private void ApplyPositionLimitY()
    {
        if (_rigidbody.Position.Y > _maxPositionY) _rigidbody.SetPositionY(_maxPositionY);
    }

    private void SetVelocityZ(float value) => _rigidbody.SetVelocityZ(value);

    /// <summary>
    /// Casts one ray straight down from a unit above the character, <paramref name="distance"/> long, through the
    /// batched ray cast (a batch of one, waited for at once, buffers released on every path).
    /// </summary>
    private RaycastHit GroundRaycast(float distance)
    {
        using var commands = new TempBuffer<RaycastCommand>(1);
        using var results = new TempBuffer<RaycastHit>(1);
        commands[0] = new RaycastCommand(_transform.Position + Vector3.UnitY, -Vector3.UnitY, distance, LayerMask.DefaultRaycastLayers);
        RaycastCommand.ScheduleBatch(commands, results, 1).Complete();
        return results[0];
    }
}
