using System.Diagnostics;
using Windlark.Engine;
using Windlark.PrefsCrashChild;

// Usage: PrefsCrashChild <data-dir> [max-seconds]
// Saves preferences in a loop, directly and on the store's worker in turn, and prints "flushed N" once each save
// has finished, so that whoever kills this process knows the newest counter that must have survived.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsCrashChild <data-dir> [max-seconds]");
    return 2;
}
DataDirectory.Set(args[0]);
double maxSeconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 20;
Log.AddSink(new ConsoleLogSink());

int counter = PlayerPrefs.GetInt("counter");
Console.WriteLine($"started {counter}");
var clock = Stopwatch.StartNew();
// Bounded so that a test that fails to kill it never leaves it running.
for (int round = 0; clock.Elapsed.TotalSeconds < maxSeconds; round++)
{
    if (round % 2 == 0)
    {
        Put(++counter);
        PlayerPrefs.Save();
    }
    else
    {
        // As the game saves: on the store's worker, while this thread goes on.
        Put(++counter);
        PlayerPrefs.SaveInBackground();
        PlayerPrefs.WaitForPendingFlush();
    }
    Console.WriteLine($"flushed {counter}");
}
return 0;

static void Put(int counter)
{
    PlayerPrefs.SetInt("counter", counter);
    PlayerPrefs.SetFloat("half", counter * 0.5f);
    // Its length changes with every save so that a torn write would show as a mismatch.
    PlayerPrefs.SetString("payload", CrashPayload.For(counter));
}
