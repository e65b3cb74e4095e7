using System.Text;

namespace Windlark.Fuzz;

/// <summary>What the fuzzer found, each kept as the input that caused it and a note of what happened.</summary>
internal sealed class Findings
{
    private readonly string _directory;
    private readonly Dictionary<string, int> _counts = new() { ["crash"] = 0, ["hang"] = 0, ["lost file"] = 0, ["unreadable save"] = 0 };
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public Findings(string directory) => _directory = directory;

    public bool Any => _counts.Values.Any(c => c > 0);

    public string Summary => $"crashes {_counts["crash"]}, hangs {_counts["hang"]}, lost files {_counts["lost file"]}, saves the game could not read back {_counts["unreadable save"]}";

    /// <summary>Records one finding; the first of each distinct message is printed in full, the rest only counted.</summary>
    public void Report(string kind, string target, byte[] input, string what)
    {
        lock (_counts)
        {
            _counts[kind]++;
            Directory.CreateDirectory(_directory);
            var name = $"{kind.Replace(' ', '-')}-{_counts[kind]}-{target}";
            File.WriteAllBytes(Path.Combine(_directory, name), input);
            File.WriteAllText(Path.Combine(_directory, name + ".txt"), what);
            var firstLine = what.Split('\n')[0];
            if (_seen.Add(kind + target + firstLine))
                Console.WriteLine($"{kind.ToUpperInvariant()} on {target} (input kept as {name}): {what}{Environment.NewLine}input: {Shown(input)}");
        }
    }

    private static string Shown(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input.AsSpan(0, Math.Min(input.Length, 300)));
        return (input.Length > 300 ? text + $"… ({input.Length} bytes)" : text).ReplaceLineEndings(" ");
    }
}
