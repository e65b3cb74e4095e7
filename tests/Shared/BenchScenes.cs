using System.Numerics;
using R3;
using Windlark.Engine;

namespace Windlark.Testing;

/// <summary>Scenes shared by the benchmarks and the tests that check their figures.</summary>
public static class BenchScenes
{
    /// <summary>
    /// A ground with 50 boxes piled on it (five layers of ten) and 20 per-frame observers of the boxes' heights.
    /// Returns what the observers heard, so a run can check they were alive.
    /// </summary>
    public static Func<int> PhysicsPile(CompositeDisposable subscriptions)
    {
        var ground = new GameObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        var boxes = new List<Transform>();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("box" + i);
            go.Transform.Position = new Vector3(i % 10 * 1.5f - 7, 0.5f + i / 10 * 1.02f, (i % 3) * 0.1f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            boxes.Add(go.Transform);
        }

        int heard = 0;
        for (int i = 0; i < 20; i++)
        {
            var t = boxes[i * 2];
            Observable.EveryValueChanged(t, static x => x.Position.Y, EngineStreams.Update)
                .Subscribe(_ => heard++)
                .AddTo(subscriptions);
        }
        return () => heard;
    }
}
