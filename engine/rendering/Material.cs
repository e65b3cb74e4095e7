namespace Windlark.Engine;

/// <summary>
/// Surface settings: a main colour, named float and colour values (addressed by <see cref="Shader.PropertyToID"/>),
/// keywords, and an optional texture. Shared between renderers unless copied.
/// </summary>
public sealed class Material : IAsset
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Color> _colors = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public Material(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        MainTexture = other.MainTexture;
        ShaderName = other.ShaderName;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var k in other._keywords) _keywords.Add(k);
    }

    public string Name { get; set; }

    /// <summary>Which shader draws it: "Lit" (default), "Unlit", "Sky", "Character" …; the backend maps names to programs.</summary>
    public string ShaderName { get; set; } = "Lit";

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Bumped on every change so a backend can cache derived state.</summary>
    public int Version { get; private set; }

    public void SetFloat(int id, float value)
    {
        if (_floats.TryGetValue(id, out var old) && old == value) return;
        _floats[id] = value;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public bool HasFloat(int id) => _floats.ContainsKey(id);

    public void SetColor(int id, Color value)
    {
        _colors[id] = value;
        Version++;
    }

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public Color GetColor(int id) => _colors.TryGetValue(id, out var v) ? v : Color.Clear;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public bool HasColor(int id) => _colors.ContainsKey(id);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
}
