using System.Globalization;
using Windlark.Service.Sdk;

namespace Windlark.Service;

/// <summary>Reports the progress through levels to both analytics SDKs. Levels are the ones the player sees, counted from 1.</summary>
public static class AnalyticsService
{
    public const string LevelStartEvent = "level_started";
    public const string LevelCompleteEvent = "level_completed";
    public const string LevelRestartEvent = "level_restart";
    public const string ProgressionEnvironment = "LevelProgress";

    /// <summary>Readies the journal the events go to, while a scene loads: the first event comes in the middle of play.</summary>
    public static void Prepare() => AnalyticsJournal.Prepare();

    public static void LevelStart(int level)
    {
        var text = LevelText(level);
        AnalyticsSdkA.AddProgressionEvent(AnalyticsSdkAStatus.Start, text);
        AnalyticsSdkB.ProgressionEvent(AnalyticsSdkBType.Started, ProgressionEnvironment, text);
        AnalyticsSdkB.CustomEvent(LevelStartEvent, text);
    }

    public static void LevelComplete(int level)
    {
        var text = LevelText(level);
        AnalyticsSdkA.AddProgressionEvent(AnalyticsSdkAStatus.Complete, text);
        AnalyticsSdkB.ProgressionEvent(AnalyticsSdkBType.Completed, ProgressionEnvironment, text);
        AnalyticsSdkB.CustomEvent(LevelCompleteEvent, text);
    }

    /// <summary>The custom event of a failure carries the completion's name: the dashboards count both under it.</summary>
    public static void LevelFail(int level)
    {
        var text = LevelText(level);
        AnalyticsSdkA.AddProgressionEvent(AnalyticsSdkAStatus.Fail, text);
        AnalyticsSdkB.ProgressionEvent(AnalyticsSdkBType.Failed, ProgressionEnvironment, text);
        AnalyticsSdkB.CustomEvent(LevelCompleteEvent, text);
    }

    /// <summary>A retry is a new start to SDK A and only a custom event to SDK B.</summary>
    public static void LevelRestart(int level)
    {
        var text = LevelText(level);
        AnalyticsSdkA.AddProgressionEvent(AnalyticsSdkAStatus.Start, text);
        AnalyticsSdkB.CustomEvent(LevelRestartEvent, text);
    }

    private static string LevelText(int level) => level.ToString(CultureInfo.InvariantCulture);
}
