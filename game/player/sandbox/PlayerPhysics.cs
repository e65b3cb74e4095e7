/*
 * Start fills the stamina and pushes the body forward once; each physics step then reads IsUp,
 * which is set from outside, and either spends stamina on lift or regains it while damping
 * vertical motion. The stamina left then goes to the material and the log.
 */
using System.Globalization;
using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Sandbox;

/// <summary>A reduced glide model on a bare body, for trying the flight outside the game.</summary>
public class PlayerPhysics : Behaviour
{
    public static readonly int ValueProperty = Shader.PropertyToID("_Value");

    [SceneReference] internal Transform _transform = null!;
    [SceneReference] internal Rigidbody _rigidbody = null!;
    internal Vector3 _upForce;
    internal float _downForwardFactor;
    internal float _startForwardForceNorm;
    internal float _downAeroDragFactor;
    [SceneReference] internal Material _material = null!;

    private float _consumeStamina;
    private float _recover;
    private float _currentStamina;

    public bool IsUp { get; set; }
    public float Stamina { get; set; } = 10;
    public float Cloth { get; set; } = 7;

    public float CurrentStamina => _currentStamina;

    protected override void Start()
    {
        _consumeStamina = 5;
        // Spending 5 a second and regaining 1, a full 10 lasts about 2 seconds and refills in
        // about 10.
        _recover = _consumeStamina * 0.2f;
        _currentStamina = Stamina;
        // Cloth is read only here, so changing it later leaves the lift as it was.
        _upForce = new Vector3(0, Cloth, 0);
        _rigidbody.AddForce(_transform.Forward * _startForwardForceNorm, ForceMode.Impulse);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (IsUp)
        {
            _currentStamina -= _consumeStamina * dt;
            // The step that would take stamina below zero gives no lift.
            if (_currentStamina < 0) _currentStamina = 0;
            else _rigidbody.AddForce(_upForce, ForceMode.Impulse);
        }
        else
        {
            _currentStamina = MathF.Min(Stamina, _currentStamina + _recover * dt);
            // Works against vertical speed either way: at -4 with a factor of 0.5 the force is +2.
            _rigidbody.AddForce(new Vector3(0, -_rigidbody.Velocity.Y * _downAeroDragFactor, 0), ForceMode.Force);
        }
        _material.SetFloat(ValueProperty, _currentStamina * 2);
        Log.Info("_currentStamina = " + _currentStamina.ToString(CultureInfo.CurrentCulture));
    }
}
