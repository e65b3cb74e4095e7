/*
 * Runs one allocating piece of code in a chosen part of the frame and checks that
 * AllocationCounter books its bytes under that part's name. The theory's string does double duty:
 * it picks the behaviour callback, stream subscription or coroutine that allocates, and it is the
 * key expected in the counter. The counter is attached to the runtime only for the ten measured
 * frames.
 */
using R3;
using Xunit;

namespace Windlark.Engine.Tests.Loop;

/// <summary>The per-part allocation count charges each allocation to the part of the frame that made it.</summary>
public sealed class AllocationCounterTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class Allocating : Behaviour
    {
        public string Where = "";
        /// <summary>
        /// Storing the array in a field lets it escape the method, so the allocation has to happen
        /// on the heap.
        /// </summary>
        public object? Kept;

        protected internal override void Update()
        {
            if (Where == "Update") Kept = new byte[100];
        }

        protected internal override void FixedUpdate()
        {
            if (Where == "FixedUpdate") Kept = new byte[100];
        }

        protected internal override void LateUpdate()
        {
            if (Where == "LateUpdate") Kept = new byte[100];
        }
    }

    private static System.Collections.IEnumerator AllocateEveryFrame(List<object> kept)
    {
        while (true)
        {
            kept.Add(new byte[100]);
            yield return null;
        }
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    [InlineData("EveryUpdate")]
    [InlineData("EveryFixedStep")]
    [InlineData("Coroutines")]
    public void Each_allocation_is_charged_to_the_part_that_made_it(string part)
    {
        var behaviour = new GameObject("allocating").AddComponent<Allocating>();
        // Room for 64 entries covers the 18 frames run here, so the list never grows and adds no
        // bytes of its own.
        var kept = new List<object>(64);
        using var subscription = part switch
        {
            "EveryUpdate" => EngineStreams.EveryUpdate().Subscribe(kept, static (_, k) => k.Add(new byte[100])),
            "EveryFixedStep" => EngineStreams.EveryFixedStep().Subscribe(kept, static (_, k) => k.Add(new byte[100])),
            _ => Disposable.Empty,
        };
        if (part == "Coroutines") behaviour.StartCoroutine(AllocateEveryFrame(kept));
        behaviour.Where = part;
        // Frames before the counter is attached take the one-time allocations of starting up.
        _host.RunFrames(3);

        var counter = new AllocationCounter();
        _host.Runtime.AllocationCounter = counter;
        _host.RunFrames(10);
        _host.Runtime.AllocationCounter = null;
        // With the counter detached these frames must add nothing; fifteen counted arrays would
        // take at least 1,500 bytes for their contents alone.
        _host.RunFrames(5);

        // Ten frames of one 100-byte array (plus its header) each, and nothing anywhere else.
        Assert.Equal(part, Assert.Single(counter.Sources).Key);
        Assert.InRange(counter[part], 10 * 100, 10 * 160);
        Assert.Equal(counter[part], counter.Total);
    }
}
