using TessaCommon;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Service;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class LevelReloadFadeTests : GameFlowFixture
{
    private const float FrameStep = 0.02f;

    /// <summary>What the player sees at the end of one frame: which scene, how opaque the cover is, whether the world camera draws.</summary>
    private readonly record struct Picture(int Scene, float Cover, bool WorldDrawn);

    private static Picture Sample()
    {
        var fade = GameObject.FindObjectOfType<Fade>();
        var camera = GameObject.FindObjectOfType<CourseCamera>()?.GetComponent<Camera>();
        bool drawn = camera is not null && camera.CullingMask != 1 << LayerMask.Empty;
        return new Picture(SceneManager.ActiveScene.Handle, fade is null ? 0f : fade.Image.Color.A, drawn);
    }

    /// <summary>Every frame from the cleared level until the next level's picture is fully uncovered.</summary>
    private List<Picture> WatchReload()
    {
        FlyToGoal();
        int cleared = SceneManager.ActiveScene.Handle;
        var frames = new List<Picture> { Sample() };
        Assert.True(Host.RunUntil(() =>
        {
            frames.Add(Sample());
            return frames[^1].Scene != cleared && frames[^1].Cover == 0f;
        }, 1000), "The next level was never shown uncovered.");
        return frames;
    }

    [Fact]
    public void The_cleared_level_fades_out_fully_before_the_reload_and_the_next_level_fades_in_after_it()
    {
        var frames = WatchReload();
        int cleared = frames[0].Scene;
        int firstNew = frames.FindIndex(f => f.Scene != cleared);
        var before = frames.Take(firstNew).ToList();
        var after = frames.Skip(firstNew).ToList();

        // The success screen plays uncovered; the cover only rises once its clip is over, and never dips on the way.
        Assert.Equal(0f, before[0].Cover);
        for (int i = 1; i < before.Count; i++) Assert.True(before[i].Cover >= before[i - 1].Cover, $"the cover dips {i} frames after the goal");
        // The tween ends in the frame that asks for the load, so the old scene's last picture is one step short of full.
        Assert.InRange(before[^1].Cover, 1f - 1.5f * FrameStep / SceneService.ReloadFadeSeconds, 1f);
        int rising = before.Count(f => f.Cover is > 0f and < 1f);
        Assert.InRange(rising, SceneService.ReloadFadeSeconds / FrameStep - 3, SceneService.ReloadFadeSeconds / FrameStep + 1);

        // The new scene's first frame is still fully covered; then the cover only falls, over the same time.
        Assert.Equal(1f, after[0].Cover);
        for (int i = 1; i < after.Count; i++) Assert.True(after[i].Cover <= after[i - 1].Cover, $"the cover rises {i} frames after the reload");
        Assert.InRange(after.Count, SceneService.ReloadFadeSeconds / FrameStep - 2, SceneService.ReloadFadeSeconds / FrameStep + 4);
        Assert.Equal("_initState", State);
    }

    [Fact]
    public void No_frame_shows_an_empty_world_through_the_cover()
    {
        var frames = WatchReload();

        var seeThrough = frames.Where(f => f.Cover < 1f && !f.WorldDrawn).ToList();
        Assert.Empty(seeThrough);
        // The reload does leave frames without a drawn world; the cover hides each one.
        Assert.Contains(frames, f => !f.WorldDrawn);
    }
}
