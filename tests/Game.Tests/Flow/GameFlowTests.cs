/*
 * Plays the game loop without a window, from the shop through an attempt to the fail or success
 * screen and back. Tests feed taps, holds and frames to Host, then read state names, visible
 * screens, the live Profile and the stored record. Steps build on each other: an attempt has to
 * reach its fail or goal before a retry or reload can follow. Inherited helpers such as FlyToFail
 * and RunUntilState carry a test to the state it needs.
 */
using System.Text.Json;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Tests.Services;
using Windlark.Service;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class GameFlowTests : GameFlowFixture
{
    [Fact]
    public void A_fresh_profile_opens_on_the_shop_with_only_its_start_control()
    {
        Assert.Equal("_initState", State);
        var shop = Scope._shopUIView;
        Assert.True(Shown(shop));
        Assert.False(Shown(shop.Cloth) || Shown(shop.Stamina) || Shown(shop.Income));
        Assert.False(shop._tutorial.ActiveSelf);
        Assert.Equal(ResultKind.None, Scope._gameView.Result);
        Assert.Equal("_waitingState", Player.CurrentState?.Name);
    }

    [Fact]
    public void The_first_attempt_stands_still_in_its_tutorial_until_three_consecutive_held_checks()
    {
        TapStart();
        Assert.Equal("_gameState", State);
        Host.Input.Press();
        Assert.True(Host.RunUntil(() => Time.TimeScale == 0, 60));
        var hud = Scope._gameUIView;
        Assert.True(hud._tutorial.ActiveSelf && hud._halfBlackBg.ActiveSelf);

        // Two held checks, then a let-go: the count starts again, the game stays still.
        Host.RunSeconds(1.5f);
        Host.Input.Release();
        // Taken while the clock is stopped, and used twice: the player must still be here after
        // two seconds let go, and beyond it once the tutorial ends.
        var z = Player.Position.Z;
        Host.RunSeconds(2f);
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal(z, Player.Position.Z);
        Assert.False(hud._tapCircleAnimation.ActiveSelf);

        // This hold has to start counting from zero. Had the two earlier checks still counted, one
        // more would have started the clock within the next 2.5 seconds.
        Host.Input.Press();
        Host.RunSeconds(2.5f);
        Assert.Equal(0, Time.TimeScale);
        Assert.True(hud._tapCircleAnimation.ActiveSelf);
        Assert.True(Host.RunUntil(() => Time.TimeScale == 1, 90));
        Assert.False(hud._tutorial.ActiveSelf);
        Host.RunSeconds(0.2f);
        Assert.True(Player.Position.Z > z);
    }

    [Fact]
    public void A_failed_attempt_marks_the_landing_shows_the_fail_screen_and_retry_goes_through_the_shop_to_a_new_attempt()
    {
        FlyToFail();
        Assert.True(Shown(Scope._failUIView));
        var landing = Scope._gameView._landingPointService!;
        // The first landing is the best one so far.
        Assert.NotNull(landing.HighScoreLandingPoint);
        Assert.Equal(Player.Position.Z, landing.HighScoreLandingPoint!.Transform.Position.Z, 1f);
        Assert.Equal(Player.Position.Z, Profile.MaxLandingPoint, 1f);

        Tap((RectTransform)Scope._failUIView._retry.Transform);
        Assert.Equal("_prepareState", State);
        Assert.False(Shown(Scope._failUIView));
        var shop = Scope._shopUIView;
        Assert.True(Shown(shop) && Shown(shop.Cloth) && Shown(shop.Stamina) && Shown(shop.Income));
        Assert.True(shop._tutorial.ActiveSelf);
        Assert.Equal("_waitingState", Player.CurrentState?.Name);

        TapStart();
        Assert.Equal("_gameState", State);
        Assert.Equal(2, Profile.PlayCount);
    }

    [Fact]
    public void Every_entry_to_the_game_counts_the_attempt_and_stores_it_before_the_run()
    {
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            TapStart();
            Assert.Equal(attempt, Profile.PlayCount);
            // Read straight after the start tap, before any input flies the attempt, so a save
            // made on landing could not satisfy it.
            Assert.Equal(attempt, StoredProfile().GetProperty("_userInfo").GetProperty("_playCount").GetInt32());
            Host.Input.Press();
            // The first attempt halts in its tutorial until three held checks have passed, so it
            // needs a longer hold than the later ones.
            Host.RunSeconds(attempt == 1 ? 5f : 1f);
            Host.Input.Release();
            RunUntilState("_failState");
            Tap((RectTransform)Scope._failUIView._retry.Transform);
        }
    }

    /// <summary>
    /// The last value is what the bonus adds on top of the earned coins: 30 with a bonus of 3 pays
    /// 90, so 60 extra. A bonus of 1, or none, adds nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 30f, 60f)]
    [InlineData(1, 30f, 0f)]
    [InlineData(null, 30f, 0f)]
    public void A_bonus_multiplies_what_the_attempt_earned(int? bonus, float earned, float extra)
    {
        float before = Profile.Coin;
        TapStart();
        // Only these coins: no distance money, and the bonus is the first one collected.
        Player.Income = 0;
        Player.AddCoin(earned);
        if (bonus is { } b) Player.AddBonus(b);
        Host.Input.Press();
        Host.RunSeconds(5f);
        Host.Input.Release();
        RunUntilState("_failState");
        Assert.Equal(before + earned + extra, Profile.Coin, 3);
    }

    [Fact]
    public void Two_start_presses_in_one_frame_enter_the_game_once()
    {
        var start = Scope._shopUIView._bgImage.GameObject.GetComponent<PointerClickTrigger>()!;
        // Two presses delivered before anything else runs, as a tap and a key in the same frame can be.
        start.OnClick.Invoke();
        start.OnClick.Invoke();
        Host.RunFrames(3);
        Assert.Equal("_gameState", State);
        Assert.Equal(1, Profile.PlayCount);
        Assert.Single(AnalyticsJournalReader.Read(), l => l.Contains(AnalyticsService.LevelStartEvent));
    }

    [Fact]
    public void A_cleared_level_raises_the_level_and_loads_the_game_again_with_a_new_presenter_and_the_same_profile()
    {
        // Kept from before the flight to compare after the reload: presenter and scene must be
        // new, the repository the same object.
        var presenter = Presenter;
        var repository = Repository;
        var scene = SceneManager.ActiveScene;
        FlyToGoal();
        Assert.Equal(1, Profile.Level);
        Assert.Equal(1, StoredProfile().GetProperty("_userInfo").GetProperty("_level").GetInt32());
        Assert.True(Shown(Scope._successUIView));

        RunUntilReloaded(presenter);
        Assert.NotSame(presenter, Presenter);
        Assert.NotEqual(scene.Handle, SceneManager.ActiveScene.Handle);
        Assert.Same(repository, Repository);
        Assert.Same(repository, Scope.Resolve<TessaCommon.Domain.UserInfoRepository>());
        Assert.Equal("_initState", State);
        var shop = Scope._shopUIView;
        Assert.True(Shown(shop) && Shown(shop.Cloth));
        Assert.Equal(ResultKind.None, Scope._gameView.Result);

        TapStart();
        Assert.Equal(2, Profile.PlayCount);
        // The journal's number is one above Profile.Level: the level is 1 here and the event says
        // 2.
        Assert.Contains("AnalyticsSdkA progression start 2", AnalyticsJournalReader.Read());
    }

    [Fact]
    public void The_analytics_journal_holds_exactly_the_level_events_of_start_fail_retry_start_success()
    {
        FlyToFail();
        Tap((RectTransform)Scope._failUIView._retry.Transform);
        var presenter = Presenter;
        FlyToGoal();
        RunUntilReloaded(presenter);
        // Order and number of lines both count. Retry logs its own start together with
        // level_restart, and the next start tap logs another, so AnalyticsSdkA gets three starts
        // for two attempts. The level_completed event follows a fail as well as a success. Reading
        // after the reload also shows that returning to the shop logs nothing.
        Assert.Equal(
            [
                "AnalyticsSdkA progression start 1", "AnalyticsSdkB progression started LevelProgress 1", "AnalyticsSdkB custom level_started 1",
                "AnalyticsSdkA progression fail 1", "AnalyticsSdkB progression failed LevelProgress 1", "AnalyticsSdkB custom level_completed 1",
                "AnalyticsSdkA progression start 1", "AnalyticsSdkB custom level_restart 1",
                "AnalyticsSdkA progression start 1", "AnalyticsSdkB progression started LevelProgress 1", "AnalyticsSdkB custom level_started 1",
                "AnalyticsSdkA progression complete 1", "AnalyticsSdkB progression completed LevelProgress 1", "AnalyticsSdkB custom level_completed 1",
            ],
            AnalyticsJournalReader.Read());
    }

    [Fact]
    public void The_retry_button_restarts_only_from_the_fail_screen_and_once_per_fail()
    {
        var retry = Scope._failUIView._retry;
        TapStart();
        Host.RunFrames(5);
        // Invoking the click directly reaches the handler without the fail screen being up; the
        // frames after it give a wrong transition time to show.
        retry.OnClick.Invoke();
        Host.RunFrames(5);
        Assert.Equal("_gameState", State);

        Host.Input.Press();
        Host.RunSeconds(5f);
        Host.Input.Release();
        RunUntilState("_failState");
        retry.OnClick.Invoke();
        RunUntilState("_prepareState");
        // The first retry has already moved the state on, so this one must be ignored. The next
        // fail makes the button work again.
        retry.OnClick.Invoke();
        Host.RunFrames(5);
        Assert.Equal("_prepareState", State);

        FlyToFail();
        retry.OnClick.Invoke();
        RunUntilState("_prepareState");
    }

    private JsonElement StoredProfile()
    {
        // The document is disposed on return, and an element still tied to it would throw when
        // read; the clone keeps its own data.
        using var doc = JsonDocument.Parse(StoredRecord());
        return doc.RootElement.Clone();
    }
}
