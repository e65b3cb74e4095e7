namespace Windlark.Engine.Tests.Support;

/// <summary>An ordered record of named calls, shared by the probes of one test.</summary>
public sealed class CallLog
{
    private readonly List<string> _calls = new();

    public IReadOnlyList<string> Calls => _calls;

    public void Add(string call) => _calls.Add(call);

    public void Clear() => _calls.Clear();

    public string[] Snapshot() => _calls.ToArray();

    /// <summary>The calls whose names start with <paramref name="prefix"/>, in order.</summary>
    public string[] Of(string prefix) => _calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
}
