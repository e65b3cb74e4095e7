using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// Emits, moves and ages simple particles, drawn by the window backend as soft round camera-facing billboards.
/// Particles live in a fixed-capacity array (<see cref="MaxParticles"/>), so a running system never allocates.
/// Particle systems on child objects follow <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> unless told otherwise.
/// </summary>
/// <remarks>
/// Where nothing draws (<see cref="EngineRuntime.IsDrawn"/> false) a system has no particles and does no per-frame work:
/// it only keeps whether it plays, and a non-looping run still ends after <see cref="Duration"/>. Emitting draws from
/// <see cref="GameRandom"/> only where something draws, so game rules that must play out alike headless and in the
/// window keep off that generator.
/// </remarks>
[DrawOnly]
public sealed class ParticleSystem : Behaviour
{
    private static readonly Vector3 s_gravity = new(0, -9.81f, 0);

    [NonSerialized] private Particle[] _particles = new Particle[1000];
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private float _playTime;
    [NonSerialized] private float _rateRemainder;
    [NonSerialized] private float _distanceRemainder;
    [NonSerialized] private Vector3 _lastPosition;
    [NonSerialized] private bool _hasLastPosition;
    [NonSerialized] private bool _started;
    // Where nothing draws, the game time the current run began: its end is worked out when someone asks.
    [NonSerialized] private double _playStartedAt;

    public bool PlayOnAwake { get; set; } = true;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds a non-looping system emits for.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per unit the object moves while emitting.</summary>
    public float RateOverDistance { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;

    public FloatRange StartSpeed { get; set; } = 2f;

    public FloatRange StartSize { get; set; } = 0.3f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiple of world gravity (0, −9.81, 0) pulling the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of the speed lost per second, for puffs that slow down.</summary>
    public float Drag { get; set; }

    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.World;

    public ParticleSystemShapeType Shape { get; set; } = ParticleSystemShapeType.Sphere;

    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Colour multiplied in from birth (<see cref="ColorRange.Min"/>) to death (<see cref="ColorRange.Max"/>); fade out with alpha.</summary>
    public ColorRange ColorOverLifetime { get; set; } = Color.White;

    /// <summary>Size factor from birth (<see cref="FloatRange.Min"/>) to death (<see cref="FloatRange.Max"/>).</summary>
    public FloatRange SizeOverLifetime { get; set; } = 1f;

    /// <summary>Drawn additively (glows) rather than alpha-blended.</summary>
    public bool Additive { get; set; }

    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            value = Math.Max(1, value);
            if (value == _particles.Length) return;
            Array.Resize(ref _particles, value);
            _count = Math.Min(_count, value);
        }
    }

    public int ParticleCount => _count;

    /// <summary>The live particles, in <see cref="SimulationSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Playing: emitting, or a finished non-looping run whose particles still live.</summary>
    public bool IsPlaying
    {
        get
        {
            EndUndrawnRun();
            return _playing;
        }
    }

    public bool IsEmitting
    {
        get
        {
            EndUndrawnRun();
            return _emitting;
        }
    }

    public bool IsStopped => !IsPlaying && _count == 0;

    public void Play(bool withChildren = true)
    {
        EndUndrawnRun();
        if (!_playing || !_emitting)
        {
            _playStartedAt = Time.TimeSinceStartAsDouble;
            _playing = true;
            _emitting = true;
            _playTime = 0;
            _rateRemainder = 0;
            _distanceRemainder = 0;
            _hasLastPosition = false;
        }
        if (withChildren) ForChildren(Transform, ChildCall.Play);
    }

    /// <summary>Stops emitting; the particles already out live on until they die.</summary>
    public void Stop(bool withChildren = true)
    {
        _playing = false;
        _emitting = false;
        if (withChildren) ForChildren(Transform, ChildCall.Stop);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(Transform, ChildCall.Clear);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || Undrawn) return;
        var m = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count; i++) EmitOne(in m, rotation, Vector3.Zero, hasOffset: false);
    }

    /// <summary>Where a particle is in the world, whatever the simulation space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSystemSimulationSpace.Local ? Vector3.Transform(p.Position, Transform.LocalToWorldMatrix) : p.Position;

    public Color CurrentColor(in Particle p) => p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    public float CurrentSize(in Particle p) => p.StartSize * SizeOverLifetime.Evaluate(p.NormalizedAge);

    protected internal override void Start()
    {
        _started = true;
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Current.Add(this);
        // The first play waits for Start so that settings made right after AddComponent apply.
        if (_started && PlayOnAwake) Play(withChildren: false);
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Current.Remove(this);
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    private static bool Undrawn => EngineRuntime.HasCurrent && !EngineRuntime.Current.IsDrawn;

    /// <summary>Where nothing draws, ends a non-looping run whose time is up, as <see cref="Update"/> does where it is drawn.</summary>
    private void EndUndrawnRun()
    {
        if (!_emitting || Loop || !Undrawn || Time.TimeSinceStartAsDouble - _playStartedAt < Duration) return;
        _emitting = false;
        _playing = false;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        Simulate(dt);
        if (!_emitting)
        {
            if (_count == 0) _playing = false;
            return;
        }

        _playTime += dt;
        if (!Loop && _playTime >= Duration)
        {
            _emitting = false;
            return;
        }

        var m = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        _rateRemainder += RateOverTime * dt;
        int n = (int)_rateRemainder;
        _rateRemainder -= n;
        for (int i = 0; i < n; i++) EmitOne(in m, rotation, Vector3.Zero, hasOffset: false);

        var position = Transform.Position;
        if (RateOverDistance > 0 && _hasLastPosition)
        {
            var moved = position - _lastPosition;
            _distanceRemainder += moved.Length() * RateOverDistance;
            int k = (int)_distanceRemainder;
            _distanceRemainder -= k;
            // Spread the particles along the path travelled this frame so fast movement leaves an even line.
            for (int i = 0; i < k; i++) EmitOne(in m, rotation, -moved * (1f - (i + 1f) / k), hasOffset: true);
        }
        _lastPosition = position;
        _hasLastPosition = true;
    }

    private void Simulate(float dt)
    {
        if (_count == 0 || dt <= 0) return;
        var gravity = s_gravity * GravityModifier * dt;
        if (SimulationSpace == ParticleSystemSimulationSpace.Local) gravity = Transform.InverseTransformDirection(gravity);
        float drag = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EmitOne(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 worldOffset, bool hasOffset)
    {
        if (_count >= _particles.Length) return;
        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleSystemShapeType.Cone:
            {
                float angle = GameRandom.Value * MathF.Tau;
                float r = MathF.Sqrt(GameRandom.Value) * ShapeRadius;
                position = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0);
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathUtil.Deg2Rad) * MathF.Sqrt(GameRandom.Value);
                direction = Vector3.Normalize(new Vector3(MathF.Cos(angle) * spread, MathF.Sin(angle) * spread, 1f));
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                var s = ShapeBoxSize;
                position = new Vector3(GameRandom.Range(-0.5f, 0.5f) * s.X, GameRandom.Range(-0.5f, 0.5f) * s.Y, GameRandom.Range(-0.5f, 0.5f) * s.Z);
                direction = Vector3.UnitZ;
                break;
            }
            default:
            {
                var v = GameRandom.InsideUnitSphere;
                direction = MathUtil.NormalizedOrZero(v);
                if (direction == Vector3.Zero) direction = Vector3.UnitY;
                position = v * ShapeRadius;
                break;
            }
        }

        ref var p = ref _particles[_count++];
        float speed = StartSpeed.Pick();
        if (SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.Position = Vector3.Transform(position, localToWorld) + (hasOffset ? worldOffset : Vector3.Zero);
            p.Velocity = Vector3.Transform(direction, rotation) * speed;
        }
        else
        {
            p.Position = position + (hasOffset ? Transform.InverseTransformDirection(worldOffset) : Vector3.Zero);
            p.Velocity = direction * speed;
        }
        p.StartColor = StartColor.Pick();
        p.StartSize = StartSize.Pick();
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick());
        p.Age = 0;
    }

    private enum ChildCall { Play, Stop, Clear }

    private static void ForChildren(Transform parent, ChildCall call)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var list = child.GameObject.ComponentList;
            for (int c = 0; c < list.Count; c++)
            {
                if (list[c] is not ParticleSystem ps || ps.IsDestroyed) continue;
                switch (call)
                {
                    case ChildCall.Play: ps.Play(false); break;
                    case ChildCall.Stop: ps.Stop(false); break;
                    default: ps.Clear(false); break;
                }
            }
            ForChildren(child, call);
        }
    }
}
