using System.Globalization;
using Windlark.Engine;

namespace Windlark.App;

/// <summary>
/// <c>--crash-test main|worker[@SECONDS]|start</c> (with <c>--dev</c>): fails on purpose after some seconds of play, on
/// the main loop or on a thread-pool thread, or at once while the game starts (before its first scene, where the window
/// builds the engine on a worker), so a person or a test can see the crash log made and the profile kept.
/// </summary>
internal sealed class CrashTest : Behaviour
{
    public enum Place
    {
        Main,
        Worker,
        Start,
    }

    private bool _worker;
    private float _at;
    private bool _done;

    /// <summary>Reads <c>main</c>, <c>worker</c>, <c>main@2.5</c>, <c>start</c>; null for anything else.</summary>
    public static (Place Where, float At)? Parse(string text)
    {
        if (text == "start") return (Place.Start, 0f);
        var parts = text.Split('@');
        if (parts.Length > 2 || parts[0] is not ("main" or "worker")) return null;
        float at = 2f;
        if (parts.Length == 2 && (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out at) || !(at >= 0) || !float.IsFinite(at))) return null;
        return (parts[0] == "worker" ? Place.Worker : Place.Main, at);
    }

    /// <summary>Called by the start-up, before the first scene: a start failure throws here and then.</summary>
    public static void Arm(Place where, float at)
    {
        if (where == Place.Start) throw new InvalidOperationException("A failure while the game starts asked for by --crash-test.");
        var go = new GameObject("CrashTest");
        DontDestroyOnLoad(go);
        var test = go.AddComponent<CrashTest>();
        test._worker = where == Place.Worker;
        test._at = at;
    }

    protected override void Update()
    {
        if (_done || Time.UnscaledTime < _at) return;
        _done = true;
        Log.Warning($"--crash-test: failing on purpose on {(_worker ? "a worker thread" : "the main loop")}.");
        if (!_worker)
        {
            CrashReporter.CrashOnNextFrame("A failure on the main loop asked for by --crash-test.");
            return;
        }
        using var thrown = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            thrown.Set();
            throw new InvalidOperationException("A failure on a worker thread asked for by --crash-test.");
        });
        // A headless run plays hundreds of frames while a pool thread wakes; hold this frame until the failure is on
        // its way, so the report shows the moment that was asked for.
        thrown.Wait(TimeSpan.FromSeconds(5));
        Thread.Sleep(200);
    }
}
