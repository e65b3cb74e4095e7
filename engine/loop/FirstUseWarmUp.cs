using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using R3;

namespace Windlark.Engine;

/// <summary>
/// Compiles on a worker what an ahead-of-time build leaves to the runtime, and what play would otherwise compile
/// in the middle of a frame: the framework's generic collections and vector maths over value types (a compiled-ahead
/// assembly carries no code for those), first met at an attempt's first trigger and first contact that ends, its
/// first tween sequence and its first best flight, each a millisecond or two. Once per process, when the first world
/// with colliders is built; every path runs on objects of its own, never on the engine's.
/// </summary>
internal static class FirstUseWarmUp
{
    private static int s_started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), null);
    }

    private static void Run()
    {
        try
        {
            WarmUp();
        }
        catch (Exception e)
        {
            // Only a head start: the real first uses compile what is missing.
            Log.Warning($"Warming up first-use code failed: {e.Message}");
        }
    }

    internal static void WarmUp()
    {
        PhysicsWorld.WarmUpPairs();
        Sequence.WarmUpTimeline();

        // Jitter2's arbiters by key, and its contact handles compared, when a contact ends.
        var arbiters = new Dictionary<ArbiterKey, object>();
        var key = new ArbiterKey(1, 2);
        arbiters.Add(key, arbiters);
        _ = arbiters[key];
        arbiters.Remove(key);
        _ = EqualityComparer<JHandle<ContactData>>.Default.Equals(default, default);

        // A recorded path of points copied whole (a best flight), as a list and as a span.
        var points = new List<Vector3> { Vector3.Zero };
        new List<Vector3>().AddRange(points);
        CollectionsMarshal.AsSpan(points).CopyTo(new Vector3[1]);

        // Events of a flag and of a number heard as streams (a state's switches, a gauge).
        WarmUpStream(true);
        WarmUpStream(0.5f);

        // Short lists of numbers and boxes, read, grown and walked.
        var numbers = new List<float> { 1f };
        _ = numbers[0];
        var doubles = new List<double>(1) { 1d, 2d };
        doubles.RemoveAt(0);
        foreach (var box in new List<Bounds> { default }) _ = box.Center;
        var nodes = new UiNode[1];
        Array.Resize(ref nodes, 2);

        WarmUpSinCos();
    }

    private static void WarmUpStream<T>(T value)
    {
        var uiEvent = new EngineEvent<T>();
        using var subscription = uiEvent.AsObservable().Subscribe(static _ => { });
        uiEvent.Invoke(value);
    }

    // Rotations from angles, small and large: the framework's vectorised sine and cosine, which the optimised code of
    // a hot caller reaches (its ahead-of-time code does not), so compiled here by the runtime as that code would be.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WarmUpSinCos()
    {
        _ = Vector128.SinCos(Vector128.Create(0.5f, -0.25f, 0.1f, 0f));
        _ = Vector128.SinCos(Vector128.Create(0.5f, -3f, 30f, 1f));
        _ = Vector128.SinCos(Vector128.Create(1e6f, -1e7f, 3e5f, 1e8f));
    }
}
