/*
 * Checks which events AnalyticsService sends to the two analytics SDKs and how they end up in the
 * journal file. A test brings the SDKs to some state (absent, present but not initialised, or
 * initialised), reports level operations, then reads the journal through AnalyticsJournalReader or
 * as raw text. The order of lines matters throughout, as it shows both the sending order and the
 * release of waiting events. SdkFixture supplies the data directory and clears SDK start state
 * beforehand.
 */
using Windlark.Application;
using Windlark.Engine;
using Windlark.Service;
using Windlark.Service.Sdk;
using Xunit;

namespace Windlark.Game.Tests.Services;

public sealed class AnalyticsServiceTests : SdkFixture
{
    /// <summary>
    /// Expected lines have the reader's form: SDK, kind, status or type if there is one, then the
    /// texts. Two rows are easily misread: LevelFail sends the same custom event as LevelComplete,
    /// level_completed, and differs in its progression events; LevelRestart is a plain start for
    /// AnalyticsSdkA and just a custom event for AnalyticsSdkB.
    /// </summary>
    public static TheoryData<string, int, string[]> Reports => new()
    {
        { nameof(AnalyticsService.LevelStart), 1, ["AnalyticsSdkA progression start 1", "AnalyticsSdkB progression started LevelProgress 1", "AnalyticsSdkB custom level_started 1"] },
        { nameof(AnalyticsService.LevelComplete), 3, ["AnalyticsSdkA progression complete 3", "AnalyticsSdkB progression completed LevelProgress 3", "AnalyticsSdkB custom level_completed 3"] },
        { nameof(AnalyticsService.LevelFail), 7, ["AnalyticsSdkA progression fail 7", "AnalyticsSdkB progression failed LevelProgress 7", "AnalyticsSdkB custom level_completed 7"] },
        { nameof(AnalyticsService.LevelRestart), 7, ["AnalyticsSdkA progression start 7", "AnalyticsSdkB custom level_restart 7"] },
        { nameof(AnalyticsService.LevelStart), 1000, ["AnalyticsSdkA progression start 1000", "AnalyticsSdkB progression started LevelProgress 1000", "AnalyticsSdkB custom level_started 1000"] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_level_operation_sends_its_events_in_order(string operation, int level, string[] expected)
    {
        ApplicationInitializer.InitializeAnalyticsB();
        ApplicationInitializer.InitializeAnalyticsA();
        Operation(operation)(level);
        Assert.Equal(expected, AnalyticsJournalReader.Read());
    }

    [Fact]
    public void Events_sent_before_the_sdks_are_initialised_wait_and_go_out_in_order()
    {
        // Adding the components without initialising them makes the SDKs present but not ready,
        // the state in which events wait. With no component at all they are dropped instead.
        new GameObject(AnalyticsSdkA.SdkObjectName).AddComponent<AnalyticsSdkA>();
        new GameObject(AnalyticsSdkB.SdkObjectName).AddComponent<AnalyticsSdkB>();
        AnalyticsService.LevelStart(2);
        Assert.Empty(AnalyticsJournalReader.Read());

        // The initialising order decides the order of release: AnalyticsSdkB's two waiting lines
        // come out before AnalyticsSdkA's, although LevelStart sends to AnalyticsSdkA first.
        // LevelFail, sent when both are ready, follows in the usual order.
        AnalyticsSdkB.Initialize();
        AnalyticsSdkA.Initialize();
        AnalyticsService.LevelFail(2);
        Assert.Equal(
            [
                "AnalyticsSdkB progression started LevelProgress 2", "AnalyticsSdkB custom level_started 2",
                "AnalyticsSdkA progression start 2",
                "AnalyticsSdkA progression fail 2", "AnalyticsSdkB progression failed LevelProgress 2", "AnalyticsSdkB custom level_completed 2",
            ],
            AnalyticsJournalReader.Read());
    }

    [Fact]
    public void Without_started_sdks_events_are_dropped_with_a_warning_and_nothing_throws()
    {
        AnalyticsService.LevelComplete(4);
        Assert.Empty(AnalyticsJournalReader.Read());
        Assert.True(Host.LogLines.Contains("AnalyticsSdkA: not started, event dropped"));
    }

    /// <summary>
    /// Turns the name in a theory row into the method to call. A name without a case throws, so a
    /// new row cannot pass untested.
    /// </summary>
    private static Action<int> Operation(string name) => name switch
    {
        nameof(AnalyticsService.LevelStart) => AnalyticsService.LevelStart,
        nameof(AnalyticsService.LevelComplete) => AnalyticsService.LevelComplete,
        nameof(AnalyticsService.LevelFail) => AnalyticsService.LevelFail,
        nameof(AnalyticsService.LevelRestart) => AnalyticsService.LevelRestart,
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void Each_event_is_one_whole_line_after_the_earlier_ones_in_the_field_order_of_the_journal()
    {
        // A line already in the file must survive, which shows that the journal appends instead of
        // starting over.
        File.WriteAllText(AnalyticsJournal.FilePath, "{\"earlier\":1}\n");
        ApplicationInitializer.InitializeAnalyticsB();
        ApplicationInitializer.InitializeAnalyticsA();
        AnalyticsService.LevelFail(4);
        AnalyticsService.LevelStart(5);

        string text = File.ReadAllText(AnalyticsJournal.FilePath);
        Assert.EndsWith("\n", text);
        // The final newline is trimmed first; otherwise Split would return an empty eighth entry.
        var lines = text.TrimEnd('\n').Split('\n');
        Assert.Equal("{\"earlier\":1}", lines[0]);
        // One earlier line and three for each of the two reports. Index 1 is AnalyticsSdkA's fail,
        // 3 AnalyticsSdkB's custom event and 5 its progression start: one sample each of a line
        // with a status, with neither field, and with a type.
        Assert.Equal(7, lines.Length);
        Assert.Matches("""^\{"sdk":"AnalyticsSdkA","kind":"progression","status":"fail","texts":\["4"\],"time":[0-9.]+\}$""", lines[1]);
        Assert.Matches("""^\{"sdk":"AnalyticsSdkB","kind":"custom","texts":\["level_completed","4"\],"time":[0-9.]+\}$""", lines[3]);
        Assert.Matches("""^\{"sdk":"AnalyticsSdkB","kind":"progression","type":"started","texts":\["LevelProgress","5"\],"time":[0-9.]+\}$""", lines[5]);
    }

    [Fact]
    public void Reporting_in_play_allocates_nothing()
    {
        ApplicationInitializer.InitializeAnalyticsB();
        ApplicationInitializer.InitializeAnalyticsA();
        // One report ahead of the measurement, so that first-use costs are not counted.
        AnalyticsService.LevelFail(1);
        int lines = AnalyticsJournalReader.Read().Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) AnalyticsService.LevelFail(1);
        // Taken before the journal is read again, because the reader allocates a great deal
        // itself.
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(lines + 30, AnalyticsJournalReader.Read().Count);
        // Three lines a report, each from the journal's kept buffer through its kept file handle: no handle, callback or
        // buffer per line.
        Assert.Equal(0, spent);
    }

    [Fact]
    public void A_journal_that_cannot_be_opened_drops_the_line_with_a_warning_and_takes_the_next_one_when_it_can()
    {
        ApplicationInitializer.InitializeAnalyticsB();
        ApplicationInitializer.InitializeAnalyticsA();
        // A directory of the journal's name: nothing can be opened there.
        Directory.CreateDirectory(AnalyticsJournal.FilePath);
        AnalyticsService.LevelFail(1);
        Assert.True(Host.LogLines.Contains("Analytics event not recorded in"));
        Directory.Delete(AnalyticsJournal.FilePath);
        AnalyticsService.LevelStart(2);

        // Nothing of LevelFail(1) appears: lines that could not be written are dropped, not kept
        // for later, and the next report opens the file normally.
        Assert.Equal(["AnalyticsSdkA progression start 2", "AnalyticsSdkB progression started LevelProgress 2", "AnalyticsSdkB custom level_started 2"],
            AnalyticsJournalReader.Read());
    }
}
