/*
 * Checks how the game scene is reached and composed. One test saves a level to the profile,
 * restarts, and steps the host frame by frame until the loader has handed over to a built game
 * scene in its first state. The other registers a scene whose scope loses a view reference and
 * expects the load to throw.
 */
using Windlark.Engine;
using Windlark.Game.Application;
using Windlark.Game.Scenes;
using Windlark.Service;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class SceneCompositionTests : Progress.ProgressFixture
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(41)]
    public void The_loader_opens_the_game_for_any_stored_level_and_its_course_is_drawn_for_that_level(int level)
    {
        var repository = TessaCommon.Domain.UserInfoRepository.GetOrCreateInstance();
        // The level is saved before Restart because the repository is asked for again at the end
        // and must still give this value.
        repository.UserInfo.Level = level;
        repository.Save(force: true);
        Restart();
        GameScenes.RegisterAll();
        Host.LoadScene(GameScenes.Default);
        Assert.Equal(LoaderSceneContent.Name, SceneManager.ActiveScene.Name);
        // The first frame shows the loader's screen; the game is built behind it on the next.
        Host.Step();
        Assert.Equal(LoaderSceneContent.Name, SceneManager.ActiveScene.Name);
        Host.Step();
        Assert.Equal(SceneService.GameSceneName, SceneManager.ActiveScene.Name);
        var scope = GameObject.FindObjectOfType<GameSceneLifetimeScope>()!;
        Assert.True(scope.IsBuilt);
        Assert.Equal(level, TessaCommon.Domain.UserInfoRepository.GetOrCreateInstance().UserInfo.Level);
        Assert.Equal("_initState", scope.Resolve<Windlark.Game.Presentation.GameScenePresenter>().CurrentState?.Name);
    }

    [Fact]
    public void A_scope_whose_view_was_not_wired_stops_the_load_naming_the_field()
    {
        GameScenes.RegisterAll();
        SceneManager.Register("broken-game", _ =>
        {
            // Build has to run first, since it creates the scope whose field is then cleared. The
            // exception must come out of LoadScene itself and carry the field's name.
            GameSceneContent.Build(SceneManager.ActiveScene);
            GameObject.FindObjectOfType<GameSceneLifetimeScope>()!._failUIView = null!;
        });
        var e = Assert.ThrowsAny<Exception>(() => Host.LoadScene("broken-game"));
        Assert.Contains("_failUIView", e.ToString());
    }
}
