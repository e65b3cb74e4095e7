/*
 * Checks that the course overview scene shows the stage record of the profile's level, and that a
 * malformed stage record stops the scene from loading with an error naming the field. Each test
 * sets up the profile or the asset folder first, then calls GameScenes.RegisterAll and loads the
 * scene in a headless host. The shared profile and Resources.Root are static, so they are put back
 * after use.
 */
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
    /// The shared profile outlives a single test, so it is dropped here and again in Dispose;
    /// otherwise a level set by one case would reach the next.
    /// </summary>
    public CourseOverviewSceneTests() => UserInfoRepository.ForgetSharedInstance();

    public void Dispose()
    {
        _host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_overview_lays_out_the_stored_levels_record_and_frames_it_from_the_same_point(int level)
    {
        // The level is set in memory only and must be in place before LoadScene, as the scene lays
        // out its course from the shared profile.
        UserInfoRepository.GetOrCreateInstance().UserInfo.Level = level;
        var record = StageInfoRepository.Load().GetOrModulo(level);
        GameScenes.RegisterAll();
        _host.LoadScene(CourseOverviewScene.Name);
        _host.RunFrames(3);

        var view = GameObject.FindObjectOfType<GameView>()!;
        Assert.Equal(record.GoalPoint.Translation.Z, view.CourseDistance);
        var camera = Camera.Main!;
        Assert.Equal(CourseOverviewScene.CameraPosition, camera.Transform.Position);
        // The title counts from 1, so level 0 shows as LEVEL 1. The space after the number keeps
        // LEVEL 10 from matching.
        Assert.Contains($"LEVEL {level + 1} ", GameObject.FindObjectOfType<CourseOverview>()!._title.Value);
    }

    /// <summary>
    /// Each tail completes a 16-number matrix whose first 12 numbers the test supplies. Its third
    /// number is therefore element 14, the goal's z, and the row with only three numbers makes 15
    /// in all.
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
        Directory.CreateDirectory(assets);
        foreach (var file in Directory.GetFiles(Resources.Root)) File.Copy(file, Path.Combine(assets, Path.GetFileName(file)));
        string catalogue = File.ReadAllText(Path.Combine(assets, StageInfoRepository.DefaultAssetName));
        // Match 1 is the second goal in the catalogue, which is why the expected field names begin
        // with _stageInfos[1].
        var goal = System.Text.RegularExpressions.Regex.Matches(catalogue, "\"_goalPoint\": \\[[^\\]]*\\]")[1];
        catalogue = catalogue[..goal.Index] + "\"_goalPoint\": [1,0,0,0, 0,1,0,0, 0,0,1,0, " + goalTail + "]" + catalogue[(goal.Index + goal.Length)..];
        File.WriteAllText(Path.Combine(assets, StageInfoRepository.DefaultAssetName), catalogue);
        var shipped = Resources.Root;
        Resources.Root = assets;
        try
        {
            GameScenes.RegisterAll();
            var e = Assert.Throws<GameAssetException>(() => _host.LoadScene(CourseOverviewScene.Name));

            Assert.Equal(field, e.Field);
            Assert.StartsWith($"{StageInfoRepository.DefaultAssetName}: {field} {problem}", e.Message);
        }
        finally
        {
            // Restored even when an assert fails, or later tests would look for assets in the
            // deleted folder.
            Resources.Root = shipped;
            Directory.Delete(assets, recursive: true);
        }
    }
}
