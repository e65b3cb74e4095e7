using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Windlark.Engine.Raylib;

/// <summary>The bundled bold font, loaded large with bilinear filtering so scaled text stays crisp, and its metrics for UI layout.</summary>
internal sealed unsafe class RaylibFont : ITextMetrics, IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    private const int LoadSize = 96;

    private byte[] _scratch = new byte[256];
    private readonly bool _owned;

    public RaylibFont(string directory)
    {
        var path = Path.Combine(directory, "fonts", FileName);
        if (File.Exists(path))
        {
            Font = RL.LoadFontEx(path, LoadSize, Codepoints(), Codepoints().Length);
            _owned = Font.Texture.Id != 0;
        }
        if (!_owned)
        {
            Log.Warning($"The UI font '{path}' could not be loaded; using raylib's built-in font.");
            Font = RL.GetFontDefault();
        }
        else
        {
            RL.SetTextureFilter(Font.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
    }

    public RlFont Font { get; }

    /// <summary>Letter spacing in pixels at the given size.</summary>
    public static float Spacing(float fontSize) => fontSize * 0.01f;

    private static int[]? s_codepoints;

    // Printable ASCII and Latin-1 plus the punctuation and symbols a game's texts use.
    private static int[] Codepoints()
    {
        if (s_codepoints is not null) return s_codepoints;
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6, 0x2764 });
        s_codepoints = list.ToArray();
        return s_codepoints;
    }

    public Vector2 Measure(ReadOnlySpan<byte> utf8, float fontSize)
    {
        int length = utf8.IndexOf((byte)0);
        if (length < 0) length = utf8.Length;
        if (length == 0) return new Vector2(0, fontSize);
        if (_scratch.Length < length + 1) _scratch = new byte[Math.Max(length + 1, _scratch.Length * 2)];
        utf8[..length].CopyTo(_scratch);
        _scratch[length] = 0;
        fixed (byte* p = _scratch) return RL.MeasureTextEx(Font, (sbyte*)p, fontSize, Spacing(fontSize));
    }

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(Font);
    }
}
