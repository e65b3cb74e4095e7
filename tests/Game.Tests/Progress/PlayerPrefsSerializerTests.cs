/*
 * Checks two stores that share the name PlayerPrefsSerializer, aliased here as Store and KitStore,
 * and the flag helper PlayerPrefHelper, all on top of PlayerPrefs. Writes go to memory first and
 * reach the file only on a flush, so the tests look at PlayerPrefs for the one and at PrefsFile or
 * StoredRecord for the other. The base fixture clears both stores' change flags before each test.
 */
using KorvelKit.Common;
using Windlark.Engine;
using Xunit;
using KitStore = KorvelKit.Common.PlayerPrefsSerializer;
using Store = TessaCommon.Persistence.PlayerPrefsSerializer;

namespace Windlark.Game.Tests.Progress;

public sealed class PlayerPrefsSerializerTests : ProgressFixture
{
    /// <summary>
    /// The records hold the private fields under their own names, not the properties, so renaming a
    /// field changes the stored format.
    /// </summary>
    [Serializable]
    private sealed class Progress
    {
        private int _stage = 1;
        private float _ratio = 0.5f;

        public int Stage
        {
            get => _stage;
            set => _stage = value;
        }

        public float Ratio
        {
            get => _ratio;
            set => _ratio = value;
        }
    }

    [Fact]
    public void A_record_round_trips_and_an_absent_or_empty_one_reads_as_none()
    {
        Assert.Null(Store.GetData<Progress>("progress"));
        PlayerPrefs.SetString("progress", "");
        Assert.Null(Store.GetData<Progress>("progress"));

        Assert.True(Store.SetData("progress", new Progress { Stage = 4, Ratio = 0.125f }));
        Assert.Equal("{\"_stage\":4,\"_ratio\":0.125}", PlayerPrefs.GetString("progress"));
        var back = Store.GetData<Progress>("progress")!;
        // 0.125 is exact in binary, so the ratio can be compared without a tolerance.
        Assert.Equal((4, 0.125f), (back.Stage, back.Ratio));
    }

    [Fact]
    public void Every_write_sets_the_change_flag_even_one_that_fails_and_a_save_without_it_does_not_flush()
    {
        // Writing through PlayerPrefs directly does not set the Store's change flag, so the Save
        // below skips the flush and no file appears.
        PlayerPrefs.SetString("unsaved", "x");
        Store.Save();
        PlayerPrefs.WaitForPendingFlush();
        Assert.False(File.Exists(PrefsFile));

        // NaN has no JSON number, so the write fails, yet it sets the flag; the next Save
        // therefore flushes the value left in memory above.
        Assert.False(Store.SetData("progress", new Progress { Ratio = float.NaN }));
        Assert.True(Store.HasChange);
        Store.Save();

        PlayerPrefs.WaitForPendingFlush();
        Assert.True(File.Exists(PrefsFile));
        Assert.Equal("x", StoredRecord("unsaved"));
        Assert.False(Store.HasChange);
    }

    [Fact]
    public void The_kit_store_reads_the_default_for_an_absent_empty_or_unreadable_record()
    {
        var fallback = new Progress { Stage = 99 };

        // Assert.Same requires the very object passed in, not an equal copy.
        Assert.Same(fallback, KitStore.GetData("progress", fallback));
        PlayerPrefs.SetString("progress", "");
        Assert.Same(fallback, KitStore.GetData("progress", fallback));
        // First a record cut short, then valid JSON with text where a number belongs.
        PlayerPrefs.SetString("progress", "{\"_stage\":");
        Assert.Same(fallback, KitStore.GetData("progress", fallback));
        PlayerPrefs.SetString("progress", "{\"_stage\":\"two\"}");
        Assert.Same(fallback, KitStore.GetData("progress", fallback));

        Assert.True(KitStore.SetData("progress", new Progress { Stage = 2 }));
        Assert.Equal(2, KitStore.GetData("progress", fallback).Stage);
        Assert.True(KitStore.HasChange);
        KitStore.Save();
        // The ratio was never set, so the record carries its initial 0.5.
        Assert.Equal("{\"_stage\":2,\"_ratio\":0.5}", StoredRecord("progress"));
    }

    /// <summary>
    /// Each default is the opposite of the expected answer, so only the stored number can have
    /// decided it: 2 with a default of true still reads false.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void A_stored_flag_is_true_only_when_it_holds_one(int stored, bool defaultValue, bool expected)
    {
        PlayerPrefs.SetInt("flag", stored);
        Assert.Equal(expected, PlayerPrefHelper.GetBool("flag", defaultValue));
    }

    [Fact]
    public void An_absent_flag_reads_as_the_default_and_a_set_flag_is_stored_as_one_or_zero()
    {
        Assert.True(PlayerPrefHelper.GetBool("absent", true));
        Assert.False(PlayerPrefHelper.GetBool("absent", false));

        PlayerPrefHelper.SetBool("on", true);
        PlayerPrefHelper.SetBool("off", false);
        // Reading with -1 as the default tells a stored 0 from an absent key.
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("on", -1), PlayerPrefs.GetInt("off", -1)));
        Assert.True(PlayerPrefHelper.GetBool("on", false));
        Assert.False(PlayerPrefHelper.GetBool("off", true));
        PlayerPrefs.WaitForPendingFlush();
        // Setting a flag changes memory only; nothing was flushed.
        Assert.False(File.Exists(PrefsFile));
    }
}
