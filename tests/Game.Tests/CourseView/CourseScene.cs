using System.Numerics;
using R3;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;

namespace Windlark.Game.Tests.CourseView;

/// <summary>Small pieces of course for the gimmick tests: the real character, triggers, platforms, ground.</summary>
internal static class CourseScene
{
    /// <summary>The character ready for an attempt at <paramref name="at"/>, with stamina that never runs out.</summary>
    public static Player Character(Vector3 at, float income = 0.25f)
    {
        Player player;
        using (SceneBuilding.Batch()) player = CharacterPrefab.Build(at);
        player.Stamina = 1_000_000f;
        player.Cloth = 5f;
        player.Income = income;
        player.RecoverRatio = 0.4f;
        player.UpdateProperties();
        player.WaitInput();
        player.Position = at;
        return player;
    }

    public static BoxCollider Trigger(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    public static GameObject Solid(string name, Vector3 center, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A dynamic box without gravity that stays where it is put: an object that is not the character.</summary>
    public static Rigidbody FloatingBox(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return body;
    }

    /// <summary>An animator resting in "Idle" that also has the trampoline's "Bounce".</summary>
    public static Animator BounceAnimator(GameObject on)
    {
        var controller = new AnimatorController("Trampoline");
        controller.AddState("Idle", new AnimationClip("Idle", 1f, AnimationWrapMode.Loop));
        controller.AddState("Bounce", new AnimationClip("Bounce", 0.5f));
        var animator = on.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>Counts the character's entries into <paramref name="trigger"/>; subscribed before any gimmick, so it runs first.</summary>
    public static Func<int> CountPlayerEntries(Collider trigger, CompositeDisposable owner, Action<Player>? onEnter = null)
    {
        int count = 0;
        trigger.OnTriggerEnterAsObservable()
            .Subscribe(other =>
            {
                var player = other.GetComponentInParent<Player>();
                if (player is null) return;
                count++;
                onEnter?.Invoke(player);
            })
            .AddTo(owner);
        return () => count;
    }
}
