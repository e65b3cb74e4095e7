namespace Windlark.Engine;

/// <summary>
/// Everything the window backend draws, kept as lists that components join while enabled,
/// so drawing a frame walks lists instead of searching the scene.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    // Room for a scene's particle systems and trails: a course switches its emitters on and off as the flight goes
    // (the cloth's sweat, a gimmick a level shows), and a list grown then would allocate in the middle of an attempt.
    private readonly List<ParticleSystem> _particles = new(64);
    private readonly List<TrailRenderer> _trails = new(32);

    /// <summary>Enabled cameras, in <see cref="Camera.Depth"/> order (stable for equal depths).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>The registry of the current runtime.</summary>
    public static RenderRegistry Current => EngineRuntime.Current.GetSystem<RenderRegistry>();

    internal void Add(Camera c)
    {
        int i = 0;
        while (i < _cameras.Count && _cameras[i].Depth <= c.Depth) i++;
        _cameras.Insert(i, c);
    }

    internal void Remove(Camera c) => _cameras.RemoveReference(c);

    internal void Resort(Camera c)
    {
        if (!_cameras.RemoveReference(c)) return;
        Add(c);
    }

    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.RemoveReference(l);
    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.RemoveReference(r);
    internal void Add(ParticleSystem p) => _particles.Add(p);
    internal void Remove(ParticleSystem p) => _particles.RemoveReference(p);
    internal void Add(TrailRenderer t) => _trails.Add(t);
    internal void Remove(TrailRenderer t) => _trails.RemoveReference(t);
}
