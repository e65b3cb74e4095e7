using System.Buffers.Binary;

namespace Windlark.Engine;

/// <summary>Writes a clip as a 16-bit mono WAV file, to listen to a sound made in code or look at it in an editor.</summary>
public static class WavFile
{
    public static void Write(SoundClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(stream);
        int dataBytes = clip.SampleCount * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);
        var data = new byte[dataBytes];
        var samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        stream.Write(data);
    }

    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/>, replacing what is there.</summary>
    public static void Write(SoundClip clip, string path)
    {
        using var file = File.Create(path);
        Write(clip, file);
    }
}
