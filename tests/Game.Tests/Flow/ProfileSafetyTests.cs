using System.Text.Json;
using Windlark.Engine;
using Windlark.Game.Presentation.UI;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class ProfileSafetyTests : GameFlowFixture
{
    [Fact]
    public void Coins_of_a_failed_attempt_without_a_bonus_are_stored_by_the_time_the_fail_screen_shows()
    {
        // Short of the best landing, so the landing marker has no new best to store.
        Profile.MaxLandingPoint = 10_000f;
        FlyToFail();
        Assert.True(Shown(Scope._failUIView));
        Assert.True(Profile.Coin > TessaCommon.Domain.UserInfo.DefaultCoin);
        Assert.Null(Scope._gameView.GetBonus());
        Assert.Equal(Profile.Coin, StoredCoin());
    }

    [Fact]
    public void Closing_the_window_stores_what_was_earned_since_the_last_save()
    {
        TapStart();
        Player.AddCoin(7.5f);
        float coin = Profile.Coin;
        Assert.NotEqual(coin, StoredCoin());
        // A crash loses it; closing the window does not.
        Host.Runtime.Shutdown();
        Assert.Equal(coin, StoredCoin());
    }

    [Fact]
    public void Saves_that_fail_never_keep_an_attempt_from_starting_or_a_screen_from_showing()
    {
        // The store's file can no longer be replaced: every flush from here on fails.
        File.Delete(PrefsFile);
        Directory.CreateDirectory(PrefsFile);
        File.WriteAllText(Path.Combine(PrefsFile, "keep"), "");
        var notice = GameObject.FindObjectOfType<SaveNoticeView>()!;
        Assert.False(notice.NoticeVisible);

        FlyToFail();
        // The flush fails on the store's writer thread: wait for it, and give the notice its frame to show.
        PlayerPrefs.WaitForPendingFlush();
        Host.RunFrames(1);
        Assert.True(notice.NoticeVisible);
        Assert.True(Shown(Scope._failUIView));
        Tap((RectTransform)Scope._failUIView._retry.Transform);
        Assert.Equal("_prepareState", State);
        TapStart();
        Assert.Equal("_gameState", State);
        Assert.Equal(2, Profile.PlayCount);
        Assert.DoesNotContain(Host.LogLines.Lines, l => l.Message.Contains("Unobserved error", StringComparison.Ordinal));
    }

    private float StoredCoin()
    {
        var record = StoredRecord();
        if (record.Length == 0) return float.NaN;
        using var doc = JsonDocument.Parse(record);
        return doc.RootElement.GetProperty("_userInfo").GetProperty("_coin").GetSingle();
    }
}
