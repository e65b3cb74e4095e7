/*
 * Checks how SceneManager swaps scenes: when a requested load takes effect, what is destroyed or
 * kept, and what happens when a name is unknown or a builder throws. RegisterScene sets up
 * builders whose probes all write to one CallLog, so calls from different objects can be compared
 * as a single sequence. SceneManager.LoadScene only queues a load, which a later frame step
 * carries out, while the host's LoadScene has the scene ready when it returns.
 */
using Windlark.Engine.Tests.Support;
using Xunit;

namespace Windlark.Engine.Tests.Core;

public sealed class SceneLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);
    private readonly CallLog _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Registers a builder that logs its own run and then makes one labelled probe per name. Log is
    /// assigned after AddComponent, so Reset, which runs inside that call, is missing from the
    /// shared log.
    /// </summary>
    private void RegisterScene(string name, params string[] objects)
    {
        SceneManager.Register(name, _ =>
        {
            _log.Add($"build {name}");
            foreach (var o in objects)
            {
                var p = new GameObject(o).AddComponent<LifecycleProbe>();
                p.Log = _log;
                p.Label = o;
            }
        });
    }

    [Fact]
    public void LoadScene_replaces_the_scene_at_the_end_of_the_frame_keeping_objects_marked_to_survive()
    {
        RegisterScene("first", "player", "coin");
        RegisterScene("second", "menu");
        _host.LoadScene("first");
        var survivor = new GameObject("audio");
        var survivorChild = new GameObject("audio child");
        survivorChild.Transform.SetParent(survivor.Transform);
        // Marks the child, not the root, and through a component. The whole hierarchy must
        // survive, since the parent is checked as well.
        EngineObject.DontDestroyOnLoad(survivorChild.GetComponent<Transform>()!);
        // Its Log is not set, so its calls appear in Own but not in the shared sequence below.
        var survivorProbe = survivor.AddComponent<LifecycleProbe>();
        Scene? loaded = null;
        SceneManager.SceneLoaded += s => loaded = s;
        var coin = GameObject.Find("coin")!.GetComponent<LifecycleProbe>()!;
        // Lets Start run for the first scene, so that the log cleared next begins with an ordinary
        // frame.
        _host.Step();
        _log.Clear();

        // Asks for the load in the middle of Update. The expected list shows LateUpdate still
        // running for both objects before the old scene is torn down, object by object, and the
        // new one is built.
        coin.OnCall = (_, c) => { if (c == "Update") SceneManager.LoadScene("second"); };
        _host.Step();

        Assert.Equal(new[]
        {
            "player:FixedUpdate", "coin:FixedUpdate", "player:Update", "coin:Update", "player:LateUpdate", "coin:LateUpdate",
            "player:OnDisable", "player:OnDestroy", "coin:OnDisable", "coin:OnDestroy",
            "build second", "menu:OnValidate", "menu:Awake", "menu:OnEnable",
        }, _log.Calls);
        Assert.Equal("second", SceneManager.ActiveScene.Name);
        Assert.Same(SceneManager.ActiveScene, loaded);
        Assert.False(survivor.IsDestroyed);
        Assert.False(survivorChild.IsDestroyed);
        Assert.DoesNotContain("OnDisable", survivorProbe.Own);
        Assert.Equal("DontDestroyOnLoad", survivor.Scene.Name);
        Assert.NotNull(GameObject.Find("audio child"));
        Assert.Null(GameObject.Find("coin"));

        _log.Clear();
        _host.Step();
        // The new scene woke at the end of the previous frame, but its Start belongs to this one.
        Assert.Equal(new[] { "menu:Start", "menu:FixedUpdate", "menu:Update", "menu:LateUpdate" }, _log.Calls);
    }

    [Fact]
    public void Loading_the_same_scene_again_gives_a_fresh_copy_with_a_new_handle()
    {
        RegisterScene("level", "ring");
        _host.LoadScene("level");
        var first = SceneManager.ActiveScene;
        var ring = GameObject.Find("ring")!;
        SceneManager.LoadScene("level");
        _host.Step();

        Assert.True(ring.IsDestroyed);
        Assert.False(first.IsLoaded);
        // Both scenes have the same name, so the handle is what tells the old load from the new.
        Assert.NotEqual(first.Handle, SceneManager.ActiveScene.Handle);
        Assert.NotSame(ring, GameObject.Find("ring"));
    }

    [Fact]
    public void An_unknown_scene_name_is_refused_at_once()
    {
        // The exception comes from the call itself, with no frame stepped, so the caller is the
        // one who sees the mistake.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
    }

    [Fact]
    public void A_failing_scene_builder_is_logged_and_the_frame_loop_goes_on()
    {
        SceneManager.Register("broken", _ =>
        {
            new GameObject("half built");
            throw new InvalidOperationException("the builder broke");
        });
        var ticker = new GameObject("ticker").AddComponent<LifecycleProbe>();
        // Without this the ticker would go with the old scene, and its updates could not show that
        // the loop survived the failed load.
        EngineObject.DontDestroyOnLoad(ticker);
        SceneManager.LoadScene("broken");
        _host.Step();
        _host.Step();

        Assert.True(_host.LogLines.Contains("the builder broke"));
        // One Update per step: the failing load cost neither the frame it happened in nor the
        // next.
        Assert.Equal(2, ticker.Own.Count(c => c == "Update"));
    }

    [Fact]
    public void Objects_made_by_OnDestroy_during_an_unload_go_with_the_old_scene()
    {
        RegisterScene("empty");
        var p = new GameObject("spawns on destroy").AddComponent<LifecycleProbe>();
        // The new object is born while its scene is being unloaded, so the unload has to catch it
        // as well or it would leak into the next scene.
        p.OnCall = (_, c) => { if (c == "OnDestroy") new GameObject("straggler"); };
        _host.LoadScene("empty");
        Assert.Null(GameObject.Find("straggler"));
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
    }
}
