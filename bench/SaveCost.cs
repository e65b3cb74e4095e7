using System.Diagnostics;
using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Bench;

/// <summary>
/// What the forced save at an attempt's start costs the thread that asks for it: the first save of the process (cold
/// code) and the later ones, with the file written on the store's worker as the game does, or on the caller's thread.
/// Each way runs in a process of its own (<c>save-background</c>, <c>save-direct</c>), so that both start cold.
/// </summary>
internal static class SaveCost
{
    private const int LaterSaves = 50;
    private const double FrameBudgetMs = 1.0;

    public static int Run(bool background)
    {
        var directory = Path.Combine(Path.GetTempPath(), "windlark-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(directory);
        try
        {
            using var host = new HeadlessHost(frameStep: 0.02f, dataDirectory: directory);
            var repository = UserInfoRepository.GetOrCreateInstance();
            // The game's loader prepares the record's writer; the old path had no such step.
            if (background) repository.PrepareRecordWriter();
            double first = Measure(repository, background);
            var later = new double[LaterSaves];
            for (int i = 0; i < LaterSaves; i++)
            {
                // One save an attempt: the disk has finished the last one, as it has in play.
                PlayerPrefs.WaitForPendingFlush();
                later[i] = Measure(repository, background);
            }
            PlayerPrefs.WaitForPendingFlush();
            Array.Sort(later);
            // The frame that asks for a save must cost under a millisecond, the first of the run included.
            bool met = !background || (first < FrameBudgetMs && later[^1] < FrameBudgetMs);
            Console.WriteLine(FormattableString.Invariant(
                $"save at an attempt's start, {(background ? "written on the worker" : "written on the caller's thread"),-30} first {first,7:F2} ms, later median {later[LaterSaves / 2],6:F3} ms, max {later[^1],6:F3} ms{(background ? met ? "  (under 1 ms: met)" : "  (under 1 ms: MISSED)" : "")}"));
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    private static double Measure(UserInfoRepository repository, bool background)
    {
        long start = Stopwatch.GetTimestamp();
        repository.UserInfo.CountPlay();
        if (background)
        {
            repository.Save(force: true);
        }
        else
        {
            // The store's flush as the game did it before it had a worker: the record, then the file, then return.
            TessaCommon.Persistence.PlayerPrefsSerializer.SetData(UserInfoRepository.PersistenceKey, repository);
            PlayerPrefs.Save();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
