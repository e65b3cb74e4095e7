using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

public sealed class CourseTestSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f, dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")));

    public CourseTestSceneTests() => UserInfoRepository.ForgetSharedInstance();

    public void Dispose()
    {
        _host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
    }

    [Fact]
    public void A_tap_starts_the_run_the_attempt_pays_into_the_profile_and_the_course_is_prepared_again()
    {
        GameScenes.RegisterAll();
        _host.LoadScene(CourseTestScene.Name);
        var view = GameObject.FindObjectOfType<GameView>()!;
        var player = GameObject.FindObjectOfType<Player>()!;
        var profile = UserInfoRepository.GetOrCreateInstance().UserInfo;
        _host.RunFrames(10);
        Assert.Equal("_waitingState", player.CurrentState?.Name);
        Assert.Equal(0, profile.PlayCount);

        _host.Input.Tap();
        _host.RunFrames(5);
        Assert.Equal("_runningState", player.CurrentState?.Name);
        Assert.Equal(1, profile.PlayCount);

        // Never pressing, the character runs off the end of the run-up, falls and lands on the ground.
        Assert.True(_host.RunUntil(() => view.Result != ResultKind.None, 3000));
        Assert.Equal(ResultKind.Fail, view.Result);
        Assert.True(profile.Coin > UserInfo.DefaultCoin, "the flight's money ticks reached the profile");
        Assert.True(profile.MaxLandingPoint > CourseLayout.RunUpEnd, "the landing was marked as the best");

        Assert.True(_host.RunUntil(() => view.Result == ResultKind.None, 400), "the course is prepared again after the landing");
        Assert.Equal(0f, player.Position.Z, 3);
    }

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
        var goal = System.Text.RegularExpressions.Regex.Matches(catalogue, "\"_goalPoint\": \\[[^\\]]*\\]")[1];
        catalogue = catalogue[..goal.Index] + "\"_goalPoint\": [1,0,0,0, 0,1,0,0, 0,0,1,0, " + goalTail + "]" + catalogue[(goal.Index + goal.Length)..];
        File.WriteAllText(Path.Combine(assets, StageInfoRepository.DefaultAssetName), catalogue);
        var shipped = Resources.Root;
        Resources.Root = assets;
        try
        {
            GameScenes.RegisterAll();
            var e = Assert.Throws<GameAssetException>(() => _host.LoadScene(CourseTestScene.Name));

            Assert.Equal(field, e.Field);
            Assert.StartsWith($"{StageInfoRepository.DefaultAssetName}: {field} {problem}", e.Message);
        }
        finally
        {
            Resources.Root = shipped;
            Directory.Delete(assets, recursive: true);
        }
    }
}
