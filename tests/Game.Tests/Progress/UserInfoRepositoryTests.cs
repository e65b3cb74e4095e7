/*
 * Pins how the player's profile is created, kept in PlayerPrefs, read back and recovered when its
 * stored text is unusable. Most tests take the shared repository from GetOrCreateInstance, change
 * its UserInfo, call Save, and then use Restart or ForgetSharedInstance so that the next
 * GetOrCreateInstance has to read the stored record again. UserInfo setters do not mark the
 * repository dirty, so a test that wants an unforced save to write must call SetDirty first.
 * Restart, StoredRecord, PrefsFile and Host come from the ProgressFixture base class.
 */
using TessaCommon.Domain;
using TessaCommon.Persistence;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Progress;

public sealed class UserInfoRepositoryTests : ProgressFixture
{
    /// <summary>
    /// Compared as exact text, so member order, spacing and number format all count: ten coins are
    /// written as 10, not 10.0. A new, renamed or moved profile field makes the tests that use this
    /// constant fail until it is brought in line.
    /// </summary>
    private const string NewProfileRecord =
        "{\"_userInfo\":{\"_level\":0,\"_playCount\":0,\"_coin\":10,\"_incomeLevel\":1,\"_staminaLevel\":1,\"_clothLevel\":1,\"_maxLandingPoint\":0,\"_tutorialShop\":false,\"_maxLandingLevel\":0}}";

    /// <summary>
    /// Loading must not store anything by itself: neither a PlayerPrefs key nor a file may appear
    /// until something asks for a save.
    /// </summary>
    [Fact]
    public void A_first_start_gives_a_new_profile_and_writes_nothing()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        var info = repository.UserInfo;

        Assert.Equal(UserInfo.DefaultCoin, info.Coin);
        Assert.Equal(10f, info.Coin);
        Assert.Equal((0, 0, 1, 1, 1, 0f, false), (info.Level, info.PlayCount, info.IncomeLevel, info.StaminaLevel, info.ClothLevel, info.MaxLandingPoint, info.TutorialShop));
        // The stored level counts from 0 and the displayed one from 1, so level 0 shows as 1.
        Assert.Equal(1, info.DisplayLevel);
        Assert.False(info.ItemLevelUp);
        Assert.False(repository.Dirty);
        Assert.Same(repository, UserInfoRepository.GetOrCreateInstance());
        Assert.False(PlayerPrefs.HasKey(UserInfoRepository.PersistenceKey));
        // Without this wait, a missing file could just mean that a flush was still under way.
        PlayerPrefs.WaitForPendingFlush();
        Assert.False(File.Exists(PrefsFile));
    }

    /// <summary>
    /// The three upgrades start at 1, and ItemLevelUp turns true as soon as one of them is above
    /// that. The middle rows raise one upgrade each, so a check that forgot one of the three would
    /// fail on its row.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, false)]
    [InlineData(2, 1, 1, true)]
    [InlineData(1, 2, 1, true)]
    [InlineData(1, 1, 2, true)]
    [InlineData(5, 3, 4, true)]
    public void Buying_any_upgrade_counts_as_an_item_level_up(int income, int stamina, int cloth, bool levelledUp)
    {
        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        info.IncomeLevel = income;
        info.StaminaLevel = stamina;
        info.ClothLevel = cloth;
        Assert.Equal(levelledUp, info.ItemLevelUp);
    }

    /// <summary>
    /// The balance is not held at zero: 10 + 2.5 = 12.5, and spending 20 leaves -7.5. The amounts
    /// are exact in binary floating point, so they can be compared without a tolerance.
    /// </summary>
    [Fact]
    public void Coins_change_by_fractions_without_limits()
    {
        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        info.AddCoin(2.5f);
        Assert.Equal(12.5f, info.Coin);
        info.ConsumeCoin(20f);
        Assert.Equal(-7.5f, info.Coin);
        info.SetCoin(0.25f);
        Assert.Equal(0.25f, info.Coin);
        // Changing coins leaves Dirty false; whoever changes the profile has to call SetDirty or
        // force the save.
        Assert.False(UserInfoRepository.GetOrCreateInstance().Dirty);
    }

    [Fact]
    public void A_save_writes_only_when_dirty_or_forced_and_writes_the_exact_compact_record()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();

        // Neither dirty nor forced, so this save must not even create the file.
        repository.Save(force: false);
        PlayerPrefs.WaitForPendingFlush();
        Assert.False(File.Exists(PrefsFile));

        repository.Save(force: true);
        Assert.Equal(NewProfileRecord, StoredRecord());
        Assert.False(repository.Dirty);

        // The level changes without SetDirty, so the unforced save skips it and the stored text
        // still shows level 0.
        repository.UserInfo.Level = 3;
        repository.Save(force: false);
        Assert.Equal(NewProfileRecord, StoredRecord());

        // The same level 3 goes out once the repository is marked dirty, and the save clears the
        // mark again.
        repository.SetDirty();
        Assert.True(repository.Dirty);
        repository.Save(force: false);
        Assert.Contains("\"_level\":3,", StoredRecord());
        Assert.False(repository.Dirty);
    }

    [Fact]
    public void A_saved_profile_comes_back_with_all_eight_fields_after_a_restart()
    {
        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        // Level is set before MaxLandingPoint because a best landing belongs to the level current
        // when it is set. In the reverse order the 412.3 would belong to level 0 and read as 0 on
        // level 7.
        info.Level = 7;
        info.PlayCount = 31;
        info.Coin = 123.75f;
        info.IncomeLevel = 4;
        info.StaminaLevel = 2;
        info.ClothLevel = 9;
        info.MaxLandingPoint = 412.3f;
        info.TutorialShop = true;
        UserInfoRepository.GetOrCreateInstance().Save(force: true);

        Restart();

        var back = UserInfoRepository.GetOrCreateInstance().UserInfo;
        // A different object shows that the values below came from storage and not from the
        // instance still in memory.
        Assert.NotSame(info, back);
        Assert.Equal((7, 31, 123.75f, 4, 2, 9, 412.3f, true),
            (back.Level, back.PlayCount, back.Coin, back.IncomeLevel, back.StaminaLevel, back.ClothLevel, back.MaxLandingPoint, back.TutorialShop));
        Assert.Equal(8, back.DisplayLevel);
    }

    /// <summary>
    /// SetDirty only marks the profile. In the first half the 15 coins exist in memory alone, so
    /// the restart brings back 10. In the second half one save stores both the coins and the
    /// landing, although the landing was set after SetDirty.
    /// </summary>
    [Fact]
    public void A_change_not_saved_before_the_end_is_lost_and_every_save_writes_the_whole_profile()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.UserInfo.AddCoin(5);
        repository.SetDirty();
        Restart();
        Assert.Equal(10f, UserInfoRepository.GetOrCreateInstance().UserInfo.Coin);

        repository = UserInfoRepository.GetOrCreateInstance();
        repository.UserInfo.AddCoin(5);
        repository.SetDirty();
        repository.UserInfo.MaxLandingPoint = 50;
        repository.Save(force: true);
        Restart();
        Assert.Equal((15f, 50f), (UserInfoRepository.GetOrCreateInstance().UserInfo.Coin, UserInfoRepository.GetOrCreateInstance().UserInfo.MaxLandingPoint));
    }

    /// <summary>
    /// Each absent member takes its new-profile value rather than the zero of its type, so the
    /// upgrade levels read as 1. The unknown _futureMember is skipped, and the record does not
    /// count as corrupt.
    /// </summary>
    [Fact]
    public void A_record_missing_members_reads_them_as_a_new_profiles_values()
    {
        // The record has to be in place before the first GetOrCreateInstance, which is where it is
        // read.
        PlayerPrefs.SetString(UserInfoRepository.PersistenceKey, "{\"_userInfo\":{\"_level\":4,\"_coin\":2.5,\"_futureMember\":[1,2]}}");

        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;

        Assert.Equal((4, 0, 2.5f, 1, 1, 1, 0f, false),
            (info.Level, info.PlayCount, info.Coin, info.IncomeLevel, info.StaminaLevel, info.ClothLevel, info.MaxLandingPoint, info.TutorialShop));
        Assert.False(PlayerPrefs.HasKey(UserInfoRepository.CorruptRecordKey));
    }

    /// <summary>
    /// MaxLandingPoint gives the stored best only when the level stored with it matches the current
    /// level, and 0 otherwise. A missing or negative _maxLandingLevel is taken as the current
    /// level, and even -7 does not make the record corrupt, unlike a negative _level.
    /// </summary>
    [Theory]
    // A record from before levels had their own best: its best was the stored level's, and stays so.
    [InlineData("{\"_userInfo\":{\"_level\":4,\"_maxLandingPoint\":312.5}}", 4, 312.5f)]
    [InlineData("{\"_userInfo\":{\"_level\":0,\"_maxLandingPoint\":20}}", 0, 20f)]
    // A best stored for an earlier level is not this level's best.
    [InlineData("{\"_userInfo\":{\"_level\":4,\"_maxLandingPoint\":312.5,\"_maxLandingLevel\":3}}", 4, 0f)]
    [InlineData("{\"_userInfo\":{\"_level\":4,\"_maxLandingPoint\":312.5,\"_maxLandingLevel\":4}}", 4, 312.5f)]
    // A level no play can store for the best is read the way an older record is.
    [InlineData("{\"_userInfo\":{\"_level\":2,\"_maxLandingPoint\":80,\"_maxLandingLevel\":-7}}", 2, 80f)]
    public void A_stored_best_landing_counts_only_on_the_level_it_was_reached_on(string record, int level, float best)
    {
        PlayerPrefs.SetString(UserInfoRepository.PersistenceKey, record);

        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;

        Assert.Equal((level, best), (info.Level, info.MaxLandingPoint));
        Assert.False(PlayerPrefs.HasKey(UserInfoRepository.CorruptRecordKey));
    }

    [Fact]
    public void A_best_landing_stays_with_its_level_through_level_changes_and_restarts()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        var info = repository.UserInfo;
        info.Level = 2;
        info.MaxLandingPoint = 410f;

        // Moving to level 3 hides the 410 reached on level 2, and the forced save and restart must
        // not bring it back.
        info.Level = 3;
        Assert.Equal(0f, info.MaxLandingPoint);
        repository.Save(force: true);
        Restart();
        Assert.Equal(0f, UserInfoRepository.GetOrCreateInstance().UserInfo.MaxLandingPoint);

        // The info taken before the restart belongs to the old repository, so it is fetched again
        // before it is changed.
        info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        // Only one best is stored, together with its level. The 95 replaces the 410 although it is
        // smaller, because it is the first best on level 3; that is why level 2 reads 0 further
        // down.
        info.MaxLandingPoint = 95f;
        UserInfoRepository.GetOrCreateInstance().Save(force: true);
        Restart();
        info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        Assert.Equal((3, 95f), (info.Level, info.MaxLandingPoint));
        Assert.Contains("\"_maxLandingPoint\":95,\"_tutorialShop\":false,\"_maxLandingLevel\":3}", StoredRecord());

        // Back on the level of the stored best (a level set by hand), the best shows again.
        info.Level = 2;
        Assert.Equal(0f, info.MaxLandingPoint);
        info.Level = 3;
        Assert.Equal(95f, info.MaxLandingPoint);
    }

    /// <summary>
    /// A record without content counts as no profile yet, not as damage, so nothing is copied to
    /// CorruptRecordKey.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    public void An_empty_record_gives_a_new_profile(string record)
    {
        PlayerPrefs.SetString(UserInfoRepository.PersistenceKey, record);

        // Serialising the whole repository compares all stored fields at once, including
        // _maxLandingLevel, which the other asserts do not read directly.
        Assert.Equal(NewProfileRecord, JsonFields.Serialize(UserInfoRepository.GetOrCreateInstance()));
        Assert.False(PlayerPrefs.HasKey(UserInfoRepository.CorruptRecordKey));
    }

    /// <summary>
    /// The rows cover text that does not parse, a wrong or null root or _userInfo, members of the
    /// wrong type, and numbers out of range. Levels and play counts may not be negative, upgrades
    /// may not be below 1, and 1e39 exceeds a 32-bit float, whose limit is about 3.4e38. Level
    /// 2147483647 is refused because the displayed level, one higher, would overflow. One bad
    /// member rejects the whole record.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"_userInfo\":{\"_level\":3,")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"_userInfo\":null}")]
    [InlineData("{\"_userInfo\":{\"_level\":\"three\"}}")]
    [InlineData("{\"_userInfo\":{\"_level\":-1}}")]
    [InlineData("{\"_userInfo\":{\"_playCount\":-5}}")]
    [InlineData("{\"_userInfo\":{\"_incomeLevel\":0}}")]
    [InlineData("{\"_userInfo\":{\"_staminaLevel\":-2}}")]
    [InlineData("{\"_userInfo\":{\"_clothLevel\":0}}")]
    [InlineData("{\"_userInfo\":{\"_coin\":1e39}}")]
    [InlineData("{\"_userInfo\":{\"_maxLandingPoint\":-1e39}}")]
    [InlineData("{\"_userInfo\":{\"_level\":2147483647}}")]
    [InlineData("{\"_userInfo\":{\"_level\":1e3}}")]
    [InlineData("{\"_userInfo\":{\"_tutorialShop\":\"\\ud800\"}}")]
    [InlineData("{\"_userInfo\":{\"_coin\":\"100\"}}")]
    public void An_unusable_record_is_kept_aside_and_the_game_starts_with_a_new_profile(string record)
    {
        // Saving and restarting puts the bad text on disk first, so it is met the way a real start
        // would meet it.
        PlayerPrefs.SetString(UserInfoRepository.PersistenceKey, record);
        PlayerPrefs.Save();
        Restart();

        var repository = UserInfoRepository.GetOrCreateInstance();

        Assert.Equal(NewProfileRecord, JsonFields.Serialize(repository));
        // The replacement profile becomes the shared instance, so a second call neither repeats
        // the recovery nor drops progress.
        Assert.Same(repository, UserInfoRepository.GetOrCreateInstance());
        // Flushed at once, so the copy survives even if the game never saves again.
        Assert.Equal(record, StoredRecord(UserInfoRepository.CorruptRecordKey));
        // The file now holds only records that can be read, so it can safely become the previous good copy.
        Assert.Equal(NewProfileRecord, StoredRecord());
        Assert.Contains(Host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(UserInfoRepository.CorruptRecordKey));

        // Play goes on normally after the recovery: the new progress is stored and loaded, while
        // the kept copy stays as it was.
        repository.UserInfo.PlayCount = 1;
        repository.Save(force: true);
        Restart();
        Assert.Equal(1, UserInfoRepository.GetOrCreateInstance().UserInfo.PlayCount);
        Assert.Equal(record, PlayerPrefs.GetString(UserInfoRepository.CorruptRecordKey));
    }

    [Fact]
    public void A_second_different_unusable_record_does_not_replace_the_first_kept_copy()
    {
        PlayerPrefs.SetString(UserInfoRepository.PersistenceKey, "first bad");
        UserInfoRepository.GetOrCreateInstance();
        // Forgetting the instance makes the next call read PlayerPrefs again without a restart. By
        // then the recovery has put a new profile's record under PersistenceKey, so this extra
        // load finds nothing wrong and adds no copy.
        UserInfoRepository.ForgetSharedInstance();
        UserInfoRepository.GetOrCreateInstance();
        UserInfoRepository.ForgetSharedInstance();
        PlayerPrefs.SetString(UserInfoRepository.PersistenceKey, "second bad");
        UserInfoRepository.GetOrCreateInstance();

        Assert.Equal("first bad", PlayerPrefs.GetString(UserInfoRepository.CorruptRecordKey));
        // The second bad text goes under the same key with .2 appended, since the first copy must
        // stay untouched.
        Assert.Equal("second bad", PlayerPrefs.GetString(UserInfoRepository.CorruptRecordKey + ".2"));
    }

    [Fact]
    public void Reset_with_pending_changes_empties_the_record_and_the_next_instance_is_new()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.UserInfo.Level = 5;
        repository.Save(force: true);

        // Dirty is set after the save because the save clears it; Reset empties the stored record
        // only when changes are pending. In both cases it drops the shared instance, so the next
        // call builds another.
        repository.SetDirty();
        repository.Reset();

        Assert.Equal("", StoredRecord());
        var next = UserInfoRepository.GetOrCreateInstance();
        Assert.NotSame(repository, next);
        Assert.Equal(0, next.UserInfo.Level);
    }

    /// <summary>
    /// The forced save has cleared Dirty, so Reset only drops the instance, and level 5 is read
    /// back from the untouched record.
    /// </summary>
    [Fact]
    public void Reset_without_pending_changes_keeps_the_record_and_the_next_instance_reads_it_again()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.UserInfo.Level = 5;
        repository.Save(force: true);

        repository.Reset();

        Assert.Contains("\"_level\":5,", StoredRecord());
        Assert.Equal(5, UserInfoRepository.GetOrCreateInstance().UserInfo.Level);
    }

    [Fact]
    public void A_failed_flush_leaves_the_game_going_says_saves_are_failing_and_the_next_save_point_writes_the_record()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.Save(force: true);
        // The first record must be safely on disk before flushing is made to fail, as it is the
        // text expected to survive.
        PlayerPrefs.WaitForPendingFlush();
        // A directory with the temporary file's name makes the flush fail, and the existing
        // preferences file keeps its content.
        Directory.CreateDirectory(PrefsFile + ".tmp");
        repository.UserInfo.Level = 2;

        repository.Save(force: true);
        repository.Save(force: true);

        // The outcome is known only when the flush has ended, so SavesFailing is checked after the
        // wait.
        PlayerPrefs.WaitForPendingFlush();
        Assert.True(repository.SavesFailing);
        Assert.Equal(NewProfileRecord, StoredRecord());
        Assert.True(PlayerPrefsSerializer.HasChange);
        // Two saves were tried during the failure, yet only one error is logged.
        Assert.Single(Host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved"));

        // Nothing changed since, yet the next save point still gets the record out.
        Directory.Delete(PrefsFile + ".tmp");
        // SetDirty was never called here. The unforced save still writes because
        // PlayerPrefsSerializer holds a change that has not reached the disk, as HasChange showed
        // above.
        repository.Save(force: false);
        Assert.Contains("\"_level\":2,", StoredRecord());
        Assert.False(PlayerPrefsSerializer.HasChange);
        Assert.False(repository.SavesFailing);
    }

    /// <summary>
    /// JsonFields.Serialize serves as the reference for the text that Save produces, so a field
    /// added to the profile has to come out the same way from both.
    /// </summary>
    [Fact]
    public void The_record_a_save_writes_is_the_profiles_fields_exactly_as_the_json_field_serialiser_writes_them()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        var info = repository.UserInfo;
        // Every member away from a new profile's value, so that a member written under the wrong name, out of its place
        // or not at all shows.
        info.Level = 7;
        // The best is set on level 7 and the level then raised to 8, so _level and
        // _maxLandingLevel differ and a mix-up would show. After loading, the best therefore reads
        // 0 on level 8 and 151.25 once the level is set back to 7.
        info.MaxLandingPoint = 151.25f;
        info.Level = 8;
        info.PlayCount = 42;
        info.Coin = 1234.5f;
        info.IncomeLevel = 3;
        info.StaminaLevel = 4;
        info.ClothLevel = 5;
        info.TutorialShop = true;

        repository.Save(force: true);

        Assert.Equal(JsonFields.Serialize(repository), StoredRecord());
        Assert.Contains("\"_maxLandingLevel\":7}", StoredRecord());
        UserInfoRepository.ForgetSharedInstance();
        var loaded = UserInfoRepository.GetOrCreateInstance().UserInfo;
        Assert.Equal((8, 42, 1234.5f, 3, 4, 5, true, 0f), (loaded.Level, loaded.PlayCount, loaded.Coin, loaded.IncomeLevel, loaded.StaminaLevel, loaded.ClothLevel, loaded.TutorialShop, loaded.MaxLandingPoint));
        loaded.Level = 7;
        Assert.Equal(151.25f, loaded.MaxLandingPoint);
    }

    /// <summary>
    /// Measures the bytes allocated on the calling thread by counting a play, adding coins and
    /// saving, and expects exactly zero. PrepareRecordWriter and one complete save run first, so
    /// one-time set-up is not counted.
    /// </summary>
    [Fact]
    public void A_save_point_in_play_makes_no_text()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.PrepareRecordWriter();
        // A balance with a fraction, as after an attempt: the runtime sets up its float formatting the first time.
        repository.UserInfo.AddCoin(0.5f);
        repository.Save(force: true);
        PlayerPrefs.WaitForPendingFlush();
        // The test host keeps every log line in a list that grows; a development build logs a line per save.
        bool development = Windlark.Engine.Application.IsDevelopmentBuild;
        Windlark.Engine.Application.IsDevelopmentBuild = false;
        long spent = 0;
        for (int i = 0; i < 10; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            repository.UserInfo.CountPlay();
            repository.UserInfo.AddCoin(1.5f);
            repository.Save(force: true);
            spent += GC.GetAllocatedBytesForCurrentThread() - before;
            // The wait stands outside the measured span, so its own allocations do not count, and
            // each round starts with no flush pending.
            PlayerPrefs.WaitForPendingFlush();
        }
        Windlark.Engine.Application.IsDevelopmentBuild = development;

        Assert.Equal(0, spent);
        Assert.Contains("\"_playCount\":10,", StoredRecord());
    }

    /// <summary>
    /// Infinity has no JSON number form, so this profile cannot be turned into a record and the
    /// previous one stays. Dirty is cleared all the same, so a false Dirty does not prove that the
    /// latest values were stored.
    /// </summary>
    [Fact]
    public void A_profile_that_cannot_be_written_leaves_the_stored_record_and_still_clears_dirty()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.Save(force: true);
        repository.UserInfo.Coin = float.PositiveInfinity;
        repository.SetDirty();

        repository.Save(force: false);

        Assert.False(repository.Dirty);
        Assert.Equal(NewProfileRecord, StoredRecord());
    }

    /// <summary>
    /// The first value only labels the case in a failure message. The three records fail in
    /// different ways: a value out of range, a wrong type, and text that ends too early.
    /// </summary>
    public static TheoryData<string, string> UnusableRecordsWithAGoodBackup() => new()
    {
        { "impossible level", "{\"_userInfo\":{\"_level\":-1}}" },
        { "coins as text", "{\"_userInfo\":{\"_coin\":\"100\"}}" },
        { "not JSON", "{\"_userInfo\":" },
    };

    [Theory]
    [MemberData(nameof(UnusableRecordsWithAGoodBackup))]
    public void An_unusable_record_falls_back_to_the_backups_profile_and_the_backup_is_not_replaced_by_the_bad_file(string kind, string record)
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.UserInfo.Level = 6;
        repository.UserInfo.Coin = 77.5f;
        repository.Save(force: true);
        // Each flush turns the file before it into the .bak file. Writing level 7 and then the bad
        // record therefore leaves level 7 in the backup and the bad text in the main file.
        repository.UserInfo.Level = 7;
        repository.Save(force: true);
        PlayerPrefs.WaitForPendingFlush();
        var backupFile = PrefsFile + ".bak";
        PlayerPrefs.SetString(UserInfoRepository.PersistenceKey, record);
        PlayerPrefs.Save();
        // The file with the bad record is the newest, and the backup holds the profile at level 7.
        var goodBackup = File.ReadAllBytes(backupFile);
        Restart();

        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;

        Assert.Equal((7, 77.5f), (info.Level, info.Coin));
        // Recovery writes the main file again, and an ordinary flush would move the bad file over
        // the good backup. Equal bytes show that this did not happen.
        Assert.Equal(goodBackup, File.ReadAllBytes(backupFile));
        Assert.Equal(record, StoredRecord(UserInfoRepository.CorruptRecordKey));
        Assert.True(Host.LogLines.Contains("previous good copy"), kind);

        // Saved from now on, the backup only ever becomes a file whose records were read as sound.
        UserInfoRepository.GetOrCreateInstance().Save(force: true);
        Restart();
        Assert.Equal(7, UserInfoRepository.GetOrCreateInstance().UserInfo.Level);
        // The backup is parsed directly, because loading through the repository would read the
        // main file and hide a bad backup.
        using var backup = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(backupFile));
        Assert.Contains("\"_level\":7,", backup.RootElement.GetProperty("values").GetProperty(UserInfoRepository.PersistenceKey).GetProperty("string").GetString());
    }

    /// <summary>
    /// Each row holds a counter, its starting value and the value expected after one step. Play
    /// count may reach int.MaxValue itself, while the level stops at UserInfo.MaxLevel.
    /// </summary>
    public static TheoryData<string, int, int> CountersAndTheNextValue() => new()
    {
        { "play count", 0, 1 },
        { "play count", int.MaxValue - 1, int.MaxValue },
        { "play count", int.MaxValue, int.MaxValue },
        { "level", 0, 1 },
        { "level", UserInfo.MaxLevel - 1, UserInfo.MaxLevel },
        { "level", UserInfo.MaxLevel, UserInfo.MaxLevel },
    };

    [Theory]
    [MemberData(nameof(CountersAndTheNextValue))]
    public void Counters_stop_at_their_maximum_and_what_is_saved_there_loads_again(string counter, int value, int next)
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        var info = repository.UserInfo;
        if (counter == "level")
        {
            info.Level = value;
            info.RaiseLevel();
        }
        else
        {
            info.PlayCount = value;
            info.CountPlay();
        }
        Assert.Equal(next, counter == "level" ? info.Level : info.PlayCount);
        // The level the player sees is one more, and must not wrap round either.
        Assert.True(info.DisplayLevel > 0);
        repository.Save(force: true);

        // The restart checks that the loader accepts the highest value the counters can reach. A
        // limit stricter on loading than on counting would set the player's own record aside as
        // corrupt.
        Restart();

        var back = UserInfoRepository.GetOrCreateInstance().UserInfo;
        Assert.Equal(next, counter == "level" ? back.Level : back.PlayCount);
        Assert.False(PlayerPrefs.HasKey(UserInfoRepository.CorruptRecordKey));
    }
}
