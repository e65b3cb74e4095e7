/*
 * Covers the record of cleared stages from its entries up to the service that picks the next
 * stage. StageProgressInfoRepository is shared across the application, so a test that wants to
 * read the stored record again restarts the host and forgets the shared instance before calling
 * GetOrCreate. StageService combines that store with a catalogue of stages to restore, advance or
 * reset progress. StoredRecord shows what reached the disk, which can differ from what the store
 * holds in memory.
 */
using TessaCommon.Domain;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Progress;

public sealed class StageProgressTests : ProgressFixture
{
    private static StageProgressInfo Cleared(int world, int level, int stage) => new(new IndexInfo(world, level, stage));

    private static StageInfo Stage(int stage) => new() { Index = new IndexInfo(0, 0, stage) };

    /// <summary>Stages (0, 0, 0) … (0, 0, count − 1).</summary>
    private static StageInfoRepository Catalogue(int count) => new(Enumerable.Range(0, count).Select(Stage));

    /// <summary>
    /// Fills the shared store in memory only: withApply is false, so a test that needs the entries
    /// on the disk calls Save itself.
    /// </summary>
    private StageProgressInfoRepository StoreWith(params StageProgressInfo[] entries)
    {
        var store = StageProgressInfoRepository.GetOrCreate();
        foreach (var e in entries) store.Add(e, withApply: false);
        return store;
    }

    [Fact]
    public void A_stage_cleared_twice_is_kept_once_and_the_second_add_writes_nothing()
    {
        var store = StageProgressInfoRepository.GetOrCreate();
        store.Add(Cleared(0, 0, 3), withApply: true);
        var written = StoredRecord(StageProgressInfoRepository.SaveKey);
        Assert.Contains("\"_stage\":3", written);

        // A changed file on the disk shows whether the second add flushed.
        PlayerPrefs.SetString(StageProgressInfoRepository.SaveKey, "sentinel");
        store.Add(Cleared(0, 0, 3), withApply: true);

        Assert.Equal(1, store.Count);
        Assert.Equal(written, StoredRecord(StageProgressInfoRepository.SaveKey));
    }

    /// <summary>
    /// Answers are typed as object so that indexes, counts and null fit in one table. The store
    /// asked holds (0,0,4), (0,1,0) and (0,0,1): the greatest of world 0 is (0,1,0), because the
    /// level is compared before the stage.
    /// </summary>
    public static TheoryData<string, Func<StageProgressInfoRepository, object?>, object?> Questions => new()
    {
        { "max of level 0-0", s => s.MaxIndexOfLevel(0, 0), new IndexInfo(0, 0, 4) },
        { "max of world 0", s => s.MaxIndexOfWorld(0), new IndexInfo(0, 1, 0) },
        { "max of world 7 ignores the world", s => s.MaxIndexOfWorld(7), new IndexInfo(0, 1, 0) },
        { "count of level 0-0", s => s.CountsOfLevel(0, 0), 2 },
        { "count of level 0-1", s => s.CountsOfLevel(0, 1), 1 },
        { "count of world 0", s => s.CountOfWorld(0), 3 },
        { "count of world 1", s => s.CountOfWorld(1), 0 },
        { "max of an uncleared level", s => s.MaxIndexOfLevel(1, 0), null },
    };

    [Theory]
    [MemberData(nameof(Questions))]
    public void Questions_on_the_cleared_stages(string name, Func<StageProgressInfoRepository, object?> ask, object? expected)
    {
        // Added out of order, so that the greatest index is not simply the last one.
        var store = StoreWith(Cleared(0, 0, 4), Cleared(0, 1, 0), Cleared(0, 0, 1));

        var answer = ask(store);
        // The static Equals compares boxed values and also accepts null on either side.
        Assert.True(Equals(expected, answer), $"{name}: {answer}");
    }

    [Fact]
    public void An_empty_store_has_no_greatest_index()
    {
        var store = StageProgressInfoRepository.GetOrCreate();
        // None is null and not (0,0,0), which is a real stage and would read as progress.
        Assert.Null(store.MaxIndexOfWorld(0));
        Assert.Null(store.MaxIndexOfLevel(0, 0));
        Assert.Equal(0, store.Count);
    }

    [Theory]
    [InlineData(5, -1, 0, 5)] // no progress: the first stage
    [InlineData(5, 2, 3, 3)] // progress up to (0, 0, 2): the next one
    [InlineData(3, 2, 0, 0)] // (0, 0, 2) was the last: progress reset, the first stage
    public void Restoring_gives_the_stage_after_the_progress(int stages, int clearedUpTo, int expectedStage, int countAfter)
    {
        var catalogue = Catalogue(stages);
        // -1 gives an empty range and so no entries; 2 gives the stages 0, 1 and 2.
        var store = StoreWith(Enumerable.Range(0, clearedUpTo + 1).Select(s => Cleared(0, 0, s)).ToArray());
        store.Save();
        var service = new StageService(catalogue, store);

        var restored = service.RestoreStageInfo();

        Assert.NotNull(restored);
        Assert.Equal(new IndexInfo(0, 0, expectedStage), restored.Index);
        // The smaller number is the expected count: min(5, 0) = 0 with no progress, min(3, 3) = 3
        // when progress is kept, min(0, 3) = 0 after the reset.
        Assert.Equal(Math.Min(countAfter, clearedUpTo + 1), store.Count);
    }

    [Fact]
    public void After_the_last_stage_the_reset_is_written()
    {
        var store = StoreWith(Cleared(0, 0, 0), Cleared(0, 0, 1), Cleared(0, 0, 2));
        // The three entries must be on the disk first; otherwise the empty store after the restart
        // would prove nothing about the reset.
        store.Save();
        var service = new StageService(Catalogue(3), store);

        var next = service.NextStageInfo(Stage(2));

        Assert.Equal(IndexInfo.Zero, next!.Index);
        // The restart drops whatever was not flushed, so a reset made only in memory would bring
        // the three entries back.
        Restart();
        StageProgressInfoRepository.ForgetSharedInstance();
        Assert.Equal(0, StageProgressInfoRepository.GetOrCreate().Count);
    }

    [Fact]
    public void Restoring_from_a_catalogue_without_a_first_stage_gives_none()
    {
        // The catalogue holds only (0,0,4), so neither a fresh start nor the return to the
        // beginning after the last stage finds (0,0,0), and both give null.
        var service = new StageService(new StageInfoRepository([Stage(4)]), StageProgressInfoRepository.GetOrCreate());
        Assert.Null(service.RestoreStageInfo());
        Assert.Null(service.NextStageInfo(Stage(4)));
    }

    [Fact]
    public void Saved_progress_survives_a_restart_in_the_order_it_was_cleared()
    {
        var service = new StageService(Catalogue(5), StageProgressInfoRepository.GetOrCreate());
        // Stage 1 is saved before stage 0, so the order of saving differs from the order of the
        // indexes.
        service.SaveProgress(Stage(1));
        service.SaveProgress(Stage(0));

        Restart();
        StageProgressInfoRepository.ForgetSharedInstance();
        var store = StageProgressInfoRepository.GetOrCreate();

        Assert.Equal(new[] { Cleared(0, 0, 1), Cleared(0, 0, 0) }, store.ToArray());
        // Restoring goes by the greatest index, 1, and gives stage 2; going by the last entry, 0,
        // would give stage 1.
        Assert.Equal(2, new StageService(Catalogue(5), store).RestoreStageInfo()!.Index.Stage);
    }

    [Fact]
    public void The_record_holds_the_list_of_indexes_and_not_the_change_flag()
    {
        StageProgressInfoRepository.GetOrCreate().Add(Cleared(1, 2, 3), withApply: true);

        // The whole text is compared, so any extra field in the record, the change flag included,
        // fails the test.
        Assert.Equal("{\"_stageProgressInfos\":[{\"_indexInfo\":{\"_world\":1,\"_level\":2,\"_stage\":3}}]}",
            StoredRecord(StageProgressInfoRepository.SaveKey));
    }

    [Theory]
    [InlineData(0, 0, 1, "Index: World: 0, Level: 0, Stage: 1")]
    [InlineData(2, 10, 7, "Index: World: 2, Level: 10, Stage: 7")]
    public void The_entry_reads_as_its_index(int world, int level, int stage, string text)
    {
        Assert.Equal(text, Cleared(world, level, stage).ToString());
    }

    /// <summary>
    /// World decides first, then level, then stage: (0,1,0) comes after (0,0,9), and (1,0,0) after
    /// (0,9,9). The result must be exactly -1, 0 or 1, not merely of the right sign.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 0, 2, -1)]
    [InlineData(0, 1, 0, 0, 0, 9, 1)]
    [InlineData(1, 0, 0, 0, 9, 9, 1)]
    public void Entries_compare_and_equal_by_their_index(int w1, int l1, int s1, int w2, int l2, int s2, int order)
    {
        var a = Cleared(w1, l1, s1);
        var b = Cleared(w2, l2, s2);
        Assert.Equal(order, a.CompareTo(b));
        Assert.Equal(order == 0, a == b);
        Assert.Equal(order != 0, a != b);
        Assert.Equal(order == 0, a.Equals((object)b));
        // Unequal entries are allowed to share a hash in general; these rows expect different
        // ones, so a change to the hashing can fail here without breaking equality.
        Assert.Equal(order == 0, a.GetHashCode() == b.GetHashCode());
        Assert.False(a.Equals(null));
        // An entry is not equal to its own index, since the types differ.
        Assert.False(a.Equals((object)a.Index));
    }

    [Fact]
    public void After_delete_the_store_starts_new_and_empty()
    {
        var store = StageProgressInfoRepository.GetOrCreate();
        store.Add(Cleared(0, 0, 1), withApply: true);

        // Delete removes the key from memory and also lets go of the shared instance, so the next
        // GetOrCreate builds another one.
        store.Delete();
        var fresh = StageProgressInfoRepository.GetOrCreate();

        Assert.NotSame(store, fresh);
        Assert.Equal(0, fresh.Count);
        Assert.False(PlayerPrefs.HasKey(StageProgressInfoRepository.SaveKey));
        // Not flushed: the file still holds the record until the next save.
        Assert.NotEqual("", StoredRecord(StageProgressInfoRepository.SaveKey));
    }

    [Fact]
    public void Reset_empties_and_writes()
    {
        var store = StoreWith(Cleared(0, 0, 1), Cleared(0, 0, 2));
        // Reset saves by itself, with no Save call here, and leaves a record with an empty list,
        // where Delete removes the key.
        store.Reset();
        Assert.Equal(0, store.Count);
        Assert.Equal("{\"_stageProgressInfos\":[]}", StoredRecord(StageProgressInfoRepository.SaveKey));
    }

    /// <summary>
    /// One text is not JSON at all; the other is valid JSON with a number where the list belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"_stageProgressInfos\":7}")]
    public void An_unreadable_record_is_kept_aside_and_the_progress_starts_empty(string text)
    {
        // This is set in memory before the store is first created, and no earlier save has left a
        // backup to fall back to, so the progress starts empty.
        PlayerPrefs.SetString(StageProgressInfoRepository.SaveKey, text);

        var store = StageProgressInfoRepository.GetOrCreate();

        Assert.Equal(0, store.Count);
        // The unreadable text is already on the disk under its own key, although the test never
        // asked for a save.
        Assert.Equal(text, StoredRecord(StageProgressInfoRepository.CorruptRecordKey));
    }

    [Fact]
    public void A_record_that_repeats_a_stage_reads_it_once()
    {
        PlayerPrefs.SetString(StageProgressInfoRepository.SaveKey,
            "{\"_stageProgressInfos\":[{\"_indexInfo\":{\"_world\":0,\"_level\":0,\"_stage\":1}},{\"_indexInfo\":{\"_world\":0,\"_level\":0,\"_stage\":1}}]}");

        Assert.Equal(1, StageProgressInfoRepository.GetOrCreate().Count);
    }

    /// <summary>
    /// The third text is well-formed JSON down to its escape, which is half of a surrogate pair and
    /// cannot be turned into a string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"_stageProgressInfos\":7}")]
    [InlineData("{\"_stageProgressInfos\":[{\"_indexInfo\":{\"_world\":\"\\ud800\"}}]}")]
    public void An_unreadable_record_falls_back_to_the_backups_progress_and_never_becomes_the_backup(string text)
    {
        // Two saves set the scene: the first writes a good file, and the second, with the
        // unreadable text, turns that good file into the backup.
        StageProgressInfoRepository.GetOrCreate().Add(Cleared(0, 0, 2), withApply: true);
        PlayerPrefs.WaitForPendingFlush();
        PlayerPrefs.SetString(StageProgressInfoRepository.SaveKey, text);
        PlayerPrefs.Save();
        var backupFile = PrefsFile + ".bak";
        var goodBackup = File.ReadAllBytes(backupFile);
        // The new start finds the unreadable record in the main file and the good one only in the
        // backup.
        Restart();
        StageProgressInfoRepository.ForgetSharedInstance();

        var store = StageProgressInfoRepository.GetOrCreate();

        Assert.Equal([Cleared(0, 0, 2)], store.ToArray());
        Assert.Equal(text, StoredRecord(StageProgressInfoRepository.CorruptRecordKey));
        // Recovering writes the main file again, but the backup must keep its bytes; otherwise the
        // unreadable record would replace the only good copy.
        Assert.Equal(goodBackup, File.ReadAllBytes(backupFile));
        // The next save makes the file written at the start the backup: it holds the readable record only.
        PlayerPrefs.Save();
        using var backup = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(backupFile));
        Assert.Contains("\"_stage\":2", backup.RootElement.GetProperty("values").GetProperty(StageProgressInfoRepository.SaveKey).GetProperty("string").GetString());
        StageProgressInfoRepository.ForgetSharedInstance();
    }
}
