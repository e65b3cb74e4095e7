using System.Text;

namespace Windlark.Fuzz;

/// <summary>
/// Damages bytes the way disks, editors and people do: flipped bits, cut and doubled stretches, stray bytes, and
/// tokens swapped for the numbers, escapes and nestings that trip JSON readers.
/// </summary>
internal sealed class Mutator
{
    private static readonly string[] s_numbers =
    [
        "-1", "0", "-0", "1", "2147483647", "2147483648", "-2147483648", "-2147483649", "4294967296", "1e39", "-1e39",
        "3.4028235e38", "1e309", "1e-50", "0.1", "1.0", "20.0", "NaN", "Infinity", "-Infinity", "\"100\"", "true", "null",
        "[]", "{}", "9999999999999999999999999",
    ];

    private static readonly string[] s_snippets =
    [
        "\\ud800", "\\udfff", "\\u0000", "\\x41", "\\", "\"", "\\\"", "{", "}", "[", "]", ",", ":", "//", "/*", "\uFEFF",
        "\"format\":1,", "\"values\":{},", "\"_userInfo\":", "\"_level\":", "\"_coin\":", "\"string\":", "\"int\":",
    ];

    private static readonly byte[][] s_rawBytes = [[0xFF], [0xC0, 0xAF], [0xC3], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0x00], [0x80]];

    private readonly Random _random;

    public Mutator(Random random) => _random = random;

    /// <summary>One to four damages stacked on <paramref name="input"/>; <paramref name="other"/> lends stretches to splice in.</summary>
    public byte[] Mutate(byte[] input, byte[] other)
    {
        var bytes = new List<byte>(input);
        int rounds = 1 + _random.Next(4);
        for (int i = 0; i < rounds; i++) MutateOnce(bytes, other);
        return bytes.ToArray();
    }

    private void MutateOnce(List<byte> bytes, byte[] other)
    {
        if (bytes.Count == 0)
        {
            bytes.AddRange(Encoding.UTF8.GetBytes(Pick(s_snippets)));
            return;
        }
        int at = _random.Next(bytes.Count);
        switch (_random.Next(11))
        {
            case 0:
                bytes[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1:
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(16)));
                break;
            case 2:
                bytes.InsertRange(at, RandomBytes(1 + _random.Next(8)));
                break;
            case 3:
                int length = Math.Min(bytes.Count - at, 1 + _random.Next(64));
                bytes.InsertRange(at, bytes.GetRange(at, length));
                break;
            case 4:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 5:
                ReplaceNumber(bytes, at);
                break;
            case 6:
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(Pick(s_snippets)));
                break;
            case 7:
                bytes.InsertRange(at, Pick(s_rawBytes));
                break;
            case 8:
                int from = _random.Next(other.Length);
                bytes.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, 1 + _random.Next(80))).ToArray());
                break;
            case 9:
                int depth = 1 + _random.Next(_random.Next(2) == 0 ? 100 : 5000);
                bytes.InsertRange(at, Encoding.ASCII.GetBytes(new string('[', depth) + new string(']', _random.Next(2) == 0 ? depth : 0)));
                break;
            default:
                // A stretch of one byte repeated, as a disk that lost a block leaves it.
                bytes.InsertRange(at, Enumerable.Repeat(_random.Next(2) == 0 ? (byte)0 : (byte)' ', 1 + _random.Next(512)));
                break;
        }
    }

    /// <summary>Swaps the number (or word) at or after <paramref name="at"/> for one that sits on a boundary.</summary>
    private void ReplaceNumber(List<byte> bytes, int at)
    {
        int start = at;
        while (start < bytes.Count && !IsNumberByte(bytes[start])) start++;
        if (start == bytes.Count) return;
        int end = start;
        while (end < bytes.Count && IsNumberByte(bytes[end])) end++;
        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.UTF8.GetBytes(Pick(s_numbers)));
    }

    private static bool IsNumberByte(byte b) => b is (>= (byte)'0' and <= (byte)'9') or (byte)'-' or (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+';

    private byte[] RandomBytes(int count)
    {
        var b = new byte[count];
        _random.NextBytes(b);
        return b;
    }

    private T Pick<T>(T[] items) => items[_random.Next(items.Length)];

    /// <summary>A text damaged the same ways, for a record kept as text inside a sound file.</summary>
    public string MutateText(string text, byte[] other) => Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(text), other));
}
