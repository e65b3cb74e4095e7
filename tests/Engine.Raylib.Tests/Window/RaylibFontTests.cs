/*
 * Checks the font rasterizer through its returned glyph set: a font paired with the atlas image
 * its glyphs are packed into. The first test walks codepoints, glyphs and atlas rectangles by one
 * shared index, then compares pixels byte for byte. The second covers a directory that has no
 * font.
 */
using Raylib_cs;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Windlark.Engine.Raylib.Tests.Window;

/// <summary>The font's glyphs, drawn without a window (on a worker while the window opens).</summary>
public sealed unsafe class RaylibFontTests
{
    [Fact]
    public void Every_glyph_is_drawn_and_packed_into_the_atlas_with_its_image_cut_from_it()
    {
        using var glyphs = RaylibFont.Rasterize(AppContext.BaseDirectory);
        Assert.NotNull(glyphs);
        var (font, atlas) = (glyphs.Font, glyphs.Atlas);
        var codepoints = RaylibFont.Codepoints();
        Assert.Equal(codepoints.Length, font.GlyphCount);
        Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
        int drawn = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            Assert.Equal(codepoints[i], glyph.Value);
            Assert.True(rec.X >= 0 && rec.Y >= 0 && rec.X + rec.Width <= atlas.Width && rec.Y + rec.Height <= atlas.Height, $"glyph {glyph.Value:x} lies outside the atlas");
            // Drawn text takes its pixels from the atlas, so each glyph's own image must be the atlas's piece.
            Assert.Equal((atlas.Format, (int)rec.Width, (int)rec.Height), (glyph.Image.Format, glyph.Image.Width, glyph.Image.Height));
            var piece = RL.ImageFromImage(atlas, rec);
            try
            {
                // Gray-alpha pixels take two bytes each, so a 10 by 12 glyph compares 240 bytes.
                int bytes = glyph.Image.Width * glyph.Image.Height * 2;
                Assert.True(new ReadOnlySpan<byte>(piece.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(glyph.Image.Data, bytes)), $"glyph {glyph.Value:x} is not the atlas's piece");
                // Only glyphs with a nonzero byte count as drawn, so blank images cannot satisfy
                // the total below; the space is left out.
                if (glyph.Value != ' ' && new ReadOnlySpan<byte>(glyph.Image.Data, bytes).ContainsAnyExcept((byte)0)) drawn++;
            }
            finally
            {
                // The cut-out piece is a separate native image that the garbage collector does not
                // free, so it is released even when an assertion throws.
                RL.UnloadImage(piece);
            }
        }
        Assert.True(drawn > 150, $"only {drawn} glyphs have any ink");
    }

    [Fact]
    public void A_missing_font_gives_no_glyphs()
    {
        Assert.Null(RaylibFont.Rasterize(Path.Combine(Path.GetTempPath(), "windlark-no-font-" + Guid.NewGuid().ToString("N"))));
    }
}
