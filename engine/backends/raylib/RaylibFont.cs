using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Windlark.Engine.Raylib;

/// <summary>The bundled bold font, loaded large with bilinear filtering so scaled text stays crisp, and its metrics for UI layout.</summary>
internal sealed unsafe class RaylibFont : ITextMetrics, IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    private const int LoadSize = 96;
    // Raylib's padding around each glyph in the atlas, as its own loading uses.
    private const int GlyphPadding = 4;

    private byte[] _scratch = new byte[256];
    private readonly bool _owned;

    /// <param name="directory">the folder that holds <c>fonts/</c></param>
    /// <param name="glyphs">the glyphs <see cref="Rasterize"/> made ahead for this directory, if any; taken over</param>
    public RaylibFont(string directory, Glyphs? glyphs = null)
    {
        var path = PathIn(directory);
        if (glyphs is not null)
        {
            Font = Assemble(glyphs);
            _owned = Font.Texture.Id != 0;
        }
        else if (File.Exists(path))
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

    /// <summary>
    /// Draws every glyph of the font into memory and packs them into the atlas image, the bulk of loading it, which
    /// needs no window: a worker does it while the window opens, and the constructor only uploads the atlas. Null when
    /// the font file is missing or unreadable, which the constructor then reports.
    /// </summary>
    public static Glyphs? Rasterize(string directory)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(PathIn(directory));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var codepoints = Codepoints();
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = RL.LoadFontData(file, data.Length, LoadSize, wanted, codepoints.Length, Raylib_cs.FontType.Default);
        }
        if (glyphs is null) return null;
        // What raylib's own loading does next: the atlas, and each glyph's image cut from it.
        Raylib_cs.Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
        }
        return new Glyphs(new RlFont { BaseSize = LoadSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs }, atlas);
    }

    // The font takes over the glyphs; its atlas becomes the texture.
    private static RlFont Assemble(Glyphs glyphs)
    {
        var (font, atlas) = glyphs.Take();
        font.Texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        if (font.Texture.Id == 0) FreeGlyphs(font);
        return font;
    }

    // What a font holds besides its texture.
    private static void FreeGlyphs(RlFont font)
    {
        RL.UnloadFontData(font.Glyphs, font.GlyphCount);
        RL.MemFree(font.Recs);
    }

    private static string PathIn(string directory) => Path.Combine(directory, "fonts", FileName);

    /// <summary>A font's glyphs and atlas made without a window; disposing them frees what no font took over.</summary>
    internal sealed class Glyphs(RlFont font, Raylib_cs.Image atlas) : IDisposable
    {
        private bool _taken;

        /// <summary>The font without its texture: glyphs with their images, and their rectangles in the atlas.</summary>
        public RlFont Font { get; } = font;

        public Raylib_cs.Image Atlas { get; } = atlas;

        /// <summary>Hands the glyphs and the atlas over to their new owner.</summary>
        public (RlFont Font, Raylib_cs.Image Atlas) Take()
        {
            ObjectDisposedException.ThrowIf(_taken, this);
            _taken = true;
            return (Font, Atlas);
        }

        public void Dispose()
        {
            if (_taken) return;
            _taken = true;
            RL.UnloadImage(Atlas);
            FreeGlyphs(Font);
        }
    }

    public RlFont Font { get; }

    /// <summary>Letter spacing in pixels at the given size.</summary>
    public static float Spacing(float fontSize) => fontSize * 0.01f;

    private static int[]? s_codepoints;

    // Printable ASCII and Latin-1 plus the punctuation and symbols a game's texts use.
    internal static int[] Codepoints()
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
