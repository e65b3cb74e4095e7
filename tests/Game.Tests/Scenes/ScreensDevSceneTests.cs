/*
 * Runs the development scene that tours the game's screens and checks which of them are active at
 * each stage. The test loads the scene by name, takes the views from the tour object, samples
 * seven stages by frame count and then presses N to move on early. The constructor and Dispose
 * both drop the shared user repository, and the data directory has a fresh name, so the profile
 * read here is the test's own.
 */
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation.UI;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

public sealed class ScreensDevSceneTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ScreensDevSceneTests()
    {
        _host = new HeadlessHost(frameStep: 1f / 60f, dataDirectory: _data);
        UserInfoRepository.ForgetSharedInstance();
    }

    public void Dispose()
    {
        _host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
    }

    [Fact]
    public void The_tour_shows_each_screen_in_turn_and_n_skips_ahead_without_touching_the_profile()
    {
        GameScenes.RegisterAll();
        _host.LoadScene(ScreensDevScene.Name);
        // The screens are built hidden, so they are found through the tour that holds them.
        var tour = GameObject.FindObjectOfType<ScreensTour>()!;
        ShopUIView shop = tour._shopView;
        GameUIView hud = tour._hud;
        FailUIView fail = tour._fail;
        SuccessUIView success = tour._success;
        float coinBefore = UserInfoRepository.GetOrCreateInstance().UserInfo.Coin;

        // Names come out in this array's order, not in order of appearance, so the HUD with the
        // fail screen over it reads "hud,fail".
        string Showing() => string.Join(",", new (Component View, string Name)[] { (shop, "shop"), (hud, "hud"), (fail, "fail"), (success, "success") }
            .Where(v => v.View.GameObject.ActiveInHierarchy).Select(v => v.Name));
        var seen = new List<string>();
        for (int stage = 0; stage < 7; stage++)
        {
            // Half a stage before the sample and half after keep each sample in the middle of its
            // stage, away from the switches.
            _host.RunFrames(ScreensTour.StageFrames / 2);
            seen.Add(Showing());
            _host.RunFrames(ScreensTour.StageFrames / 2);
        }
        Assert.Equal(["shop", "shop", "hud", "hud", "hud", "hud,fail", "hud,success"], seen);

        // Back at the start-only shop; N moves on to the shop with its items at once.
        _host.RunFrames(10);
        Assert.False(shop.Cloth.GameObject.ActiveInHierarchy);
        _host.Input.TapKey(Key.N);
        _host.RunFrames(2);
        Assert.True(shop.Cloth.GameObject.ActiveInHierarchy);
        // The tour may show other coins on its screens, but the stored amount must stay as it was.
        Assert.Equal(coinBefore, UserInfoRepository.GetOrCreateInstance().UserInfo.Coin);
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }
}
