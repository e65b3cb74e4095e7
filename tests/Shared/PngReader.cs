/*
 * Turns a PNG file into a PngImage with four bytes per pixel. Read first walks the chunks, taking
 * the size and format from IHDR and gathering the IDAT data, then inflates that data and undoes
 * each row's filter, with Paeth serving filter 4. Malformed input throws InvalidDataException, and
 * a depth, colour type or interlacing it does not handle throws NotSupportedException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Windlark.Tests.Shared;

/// <summary>Reads non-interlaced 8-bit RGB and RGBA PNG files (what screenshots are), with all five row filters.</summary>
public static class PngReader
{
    private static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static PngImage Read(string path) => Read(File.ReadAllBytes(path));

    public static PngImage Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(s_signature)) throw new InvalidDataException("Not a PNG file.");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the 12
        // added to the length when stepping on.
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(pos + 4, 4));
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException($"PNG chunk '{type}' runs past the end of the file.");
            var data = file.Slice(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colorType = data[9], interlace = data[12];
                    if (depth != 8) throw new NotSupportedException($"PNG bit depth {depth} is not supported (only 8).");
                    // At 8 bits a channel this is also the bytes per pixel, which the filters use
                    // to reach the pixel on the left.
                    channels = colorType switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new NotSupportedException($"PNG colour type {colorType} is not supported (only RGB and RGBA)."),
                    };
                    if (interlace != 0) throw new NotSupportedException("Interlaced PNGs are not supported.");
                    break;
                case "IDAT":
                    // The image may be split over several IDAT chunks that form one zlib stream,
                    // so inflating waits until all are joined.
                    idat.Write(data);
                    break;
            }
            pos += 12 + length;
            if (type == "IEND") break;
        }
        // Channels is still 0 when no IHDR was met.
        if (width <= 0 || height <= 0 || channels == 0) throw new InvalidDataException("The PNG has no image header.");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by its filter byte: an RGB image 2 pixels wide has a stride of 6
        // and takes 7 bytes a row here.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length)
        {
            // A read may return fewer bytes than asked for, so it repeats until the buffer is
            // full.
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("The PNG's image data ends early.");
            read += n;
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var current = pixels.AsSpan(y * stride, stride);
            var previous = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // The same channel's bytes to the left, above and above left, taken as 0 outside
                // the image. They come from pixels already restored, so rows must go top down and
                // bytes left to right.
                int a = i >= channels ? current[i - channels] : 0;
                int b = y > 0 ? previous[i] : 0;
                int c = i >= channels && y > 0 ? previous[i - channels] : 0;
                int value = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + (a + b) / 2,
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG row {y} has unknown filter {filter}."),
                };
                // The cast keeps the low eight bits, as the filters add modulo 256: 250 + 10 gives
                // 4.
                current[i] = (byte)value;
            }
        }

        if (channels == 4) return new PngImage(width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += 3, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = 255;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
        // estimate is 18, the distances are 8, 2 and 6, and b is returned.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
