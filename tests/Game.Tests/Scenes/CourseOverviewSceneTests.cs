/*
 * Checks the course overview in three ways: the built scene, the label placement alone, and the
 * start with broken stage data. The scene test stores a level, loads the scene, resizes the window
 * and compares the markers with the stage record in number, text and screen position. The
 * placement test calls OverviewLabelLayout directly with made-up boxes. The last test points the
 * resource root at an altered copy of the assets and expects loading to fail. Profile and resource
 * root are shared state, so each must be put back after use.
 */
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

public sealed class CourseOverviewSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f, dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")));

    /// <summary>
    /// The repository instance is shared between tests, so it is dropped before and after each one;
    /// a level stored by one case would otherwise reach the next.
    /// </summary>
    public CourseOverviewSceneTests() => UserInfoRepository.ForgetSharedInstance();

    public void Dispose()
    {
        _host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
    }

    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(2, 1280, 720)]
    [InlineData(5, 1920, 1080)]
    [InlineData(9, 1280, 720)]
    public void The_overview_shows_the_stored_levels_whole_course_across_the_window_and_names_every_element_it_uses(int level, int width, int height)
    {
        // Stored before the scene loads, because the scene takes its level from the profile.
        // Levels count from 0 here and from 1 in the title.
        UserInfoRepository.GetOrCreateInstance().UserInfo.Level = level;
        var record = StageInfoRepository.Load().GetOrModulo(level);
        GameScenes.RegisterAll();
        _host.LoadScene(CourseOverviewScene.Name);
        // Framed first in the headless window's portrait, then in the window it is resized to.
        _host.RunFrames(2);
        Screen.SetSize(width, height);
        _host.RunFrames(2);

        var view = GameObject.FindObjectOfType<GameView>()!;
        var overview = GameObject.FindObjectOfType<CourseOverview>()!;
        Assert.Equal(record.GoalPoint.Translation.Z, view.CourseDistance);
        // The space after the number keeps level 1 from matching a title that says LEVEL 10.
        Assert.Contains($"LEVEL {level + 1} ", overview._title.Value);

        // From the start to the goal, the course's line runs across most of the window and stays in it.
        var camera = Camera.Main!;
        var start = camera.WorldToScreenPoint(new Vector3(0, CourseLayout.GroundY, 0));
        var goal = camera.WorldToScreenPoint(new Vector3(0, CourseLayout.GroundY, view.CourseDistance));
        // On a 1280 by 720 window the start must lie within x 0 to 128, the goal within 1088 to
        // 1280, and the start's height within y 360 to 648.
        Assert.InRange(start.X, 0, width * 0.1f);
        Assert.InRange(goal.X, width * 0.85f, width);
        Assert.InRange(start.Y, height * 0.5f, height * 0.9f);

        // One marker for each element the record places, and one for each ring short of the goal, each named and shown.
        var layout = view._stageLayout!;
        // Inactive labels are read too, so a marker without room still counts here and is reported
        // by its own check below.
        var texts = overview.Markers.Select(m => m.Label.GetComponentInChildren<Text>(includeInactive: true)!.Value).ToList();
        Assert.Equal(record.WindZones!.Length, texts.Count(t => t == "updraft"));
        Assert.Equal(record.Trampolines!.Length, texts.Count(t => t == "trampoline"));
        Assert.Equal(record.SkyTrampolines!.Length, texts.Count(t => t == "sky trampoline"));
        // The record's own rings when it places them, the scene's before the goal when it does not.
        Assert.Equal(layout._rings.Count(r => r.GameObject.ActiveSelf), texts.Count(t => t == "ring"));
        Assert.Equal(record.Headwinds!.Length, texts.Count(t => t == "headwind"));
        Assert.Equal(record.StormClouds!.Length, texts.Count(t => t == "storm cloud"));
        // Both sides are sorted, so the order of the markers does not matter but a missing or
        // doubled bonus value does.
        Assert.Equal(record.BonusBoardInfos!.Select(v => $"bonus ×{v}").Order(), texts.Where(t => t.StartsWith("bonus", StringComparison.Ordinal)).Order());
        Assert.Single(texts, $"goal {view.CourseDistance:F0} m");

        var boxes = overview.Markers.Select(m => (m, Box: ScreenBox(m.Label))).ToList();
        foreach (var (marker, box) in boxes)
        {
            // A label that could not be placed is left inactive, which this turns into a failure
            // naming the marker.
            Assert.True(marker.Label.GameObject.ActiveSelf, $"'{marker.Mark.Text}' found no room");
            Assert.True(box.X0 >= 0 && box.X1 <= width && box.Y0 >= 0 && box.Y1 <= height, $"'{marker.Mark.Text}' is off the window: {box}");
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].Box.Overlaps(boxes[j].Box, 0), $"'{boxes[i].m.Mark.Text}' {boxes[i].Box} and '{boxes[j].m.Mark.Text}' {boxes[j].Box} overlap");
    }

    [Fact]
    public void Objects_stacked_at_one_distance_each_get_a_label_of_their_own_clear_of_the_others_leaders()
    {
        // A sky trampoline over a bonus gate over a ground trampoline, with a metre mark right under them.
        OverviewLabelLayout.Request At(float top, float bottom) => new(500, top, 120, 40, new OverviewLabelLayout.Box(480, top, 520, bottom));
        // All three share x 500, so a label straight above a lower object would run into the one
        // over it or that one's leader. Just 50 units separate the lower two, for labels 40 high.
        var requests = new[] { At(300, 320), At(400, 430), At(480, 500) };
        var metre = new OverviewLabelLayout.Box(470, 505, 530, 530);

        var placed = OverviewLabelLayout.Place(requests, [metre], top: 100, bottom: 700, width: 1000, gap: 20, step: 30, pad: 6);

        // A null is a request that found no room; it has to be ruled out before Value is read.
        Assert.All(placed, p => Assert.NotNull(p));
        var labels = placed.Select(p => p!.Value).ToArray();
        for (int i = 0; i < labels.Length; i++)
        {
            Assert.False(labels[i].Label.Overlaps(metre, 0));
            for (int j = 0; j < labels.Length; j++)
            {
                // A label may touch its own object and leader; just those of the others must stay
                // clear.
                if (i == j) continue;
                Assert.False(labels[i].Label.Overlaps(labels[j].Label, 0), $"labels {i} and {j} overlap");
                Assert.False(labels[i].Label.Overlaps(requests[j].Outline, 0), $"label {i} covers object {j}");
                // The leader is a vertical line, written as a box of no width so that the same
                // overlap test serves.
                var leader = new OverviewLabelLayout.Box(labels[j].LeaderX, labels[j].LeaderTop, labels[j].LeaderX, labels[j].LeaderBottom);
                Assert.False(labels[i].Label.Overlaps(leader, 0), $"label {i} sits on leader {j}");
            }
        }
    }

    /// <summary>
    /// Turns a label's canvas rectangle into window pixels with y growing downwards, taking its
    /// anchored position as the top left corner measured from the bottom left of the window. With
    /// scale 2, height 720, y 300 and a label 20 high, the box runs from 720 - 600 = 120 to 160.
    /// </summary>
    private static OverviewLabelLayout.Box ScreenBox(RectTransform rect)
    {
        float scale = rect.GetComponentInParent<Canvas>()!.ScaleFactor;
        var at = rect.AnchoredPosition;
        float top = Screen.Height - at.Y * scale;
        return new OverviewLabelLayout.Box(at.X * scale, top, (at.X + rect.SizeDelta.X) * scale, top + rect.SizeDelta.Y * scale);
    }

    /// <summary>
    /// Each tail follows twelve fixed numbers. Four more make the full 16, with z at index 14; the
    /// last case has three and so stops at 15. 1e39 is valid JSON but exceeds the largest float,
    /// about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRecords => new()
    {
        { "0,-22,-40,1", "_stageInfos[1]._goalPoint", "must stand ahead of the start (z above 0), got z -40" },
        { "0,-22,1e39,1", "_stageInfos[1]._goalPoint[14]", "must be a number within the 32-bit float range, got 1e39" },
        { "0,-22,300", "_stageInfos[1]._goalPoint", "must have 16 numbers, got 15" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_malformed_stage_record_stops_the_start_with_the_record_and_the_field_named(string goalTail, string field, string problem)
    {
        // The shipped assets with the second record's goal broken as a designer might break it.
        var assets = Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N"));
        // The damage is done to a scratch copy, so the shipped assets stay as they are for other
        // tests.
        Directory.CreateDirectory(assets);
        foreach (var file in Directory.GetFiles(Resources.Root)) File.Copy(file, Path.Combine(assets, Path.GetFileName(file)));
        string catalogue = File.ReadAllText(Path.Combine(assets, StageInfoRepository.DefaultAssetName));
        // Index 1 is the second goal in the text, which is why the expected fields begin with
        // _stageInfos[1]. The pattern ends at the first closing bracket, so it covers one array.
        var goal = System.Text.RegularExpressions.Regex.Matches(catalogue, "\"_goalPoint\": \\[[^\\]]*\\]")[1];
        catalogue = catalogue[..goal.Index] + "\"_goalPoint\": [1,0,0,0, 0,1,0,0, 0,0,1,0, " + goalTail + "]" + catalogue[(goal.Index + goal.Length)..];
        File.WriteAllText(Path.Combine(assets, StageInfoRepository.DefaultAssetName), catalogue);
        var shipped = Resources.Root;
        Resources.Root = assets;
        try
        {
            GameScenes.RegisterAll();
            // The bad record has to surface while the scene loads, before a frame is run.
            var e = Assert.Throws<GameAssetException>(() => _host.LoadScene(CourseOverviewScene.Name));

            Assert.Equal(field, e.Field);
            // Just the beginning is compared, so the message may go on after the problem.
            Assert.StartsWith($"{StageInfoRepository.DefaultAssetName}: {field} {problem}", e.Message);
        }
        finally
        {
            // Restored even when an assertion fails, and before the copy is deleted, so that the
            // root does not point at a missing directory.
            Resources.Root = shipped;
            Directory.Delete(assets, recursive: true);
        }
    }
}
