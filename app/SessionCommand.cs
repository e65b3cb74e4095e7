/*
 * Records a scripted session in a temporary folder, lists its named moments by frame, and prints
 * the options that replay and photograph it in the window.
 */
using Windlark.Game.Simulation;

namespace Windlark.App;

/// <summary>Records one whole session headless and prints how to show it in the window, picture by picture.</summary>
internal static class SessionCommand
{
    public static int Run()
    {
        // The process id keeps runs going on at the same time in separate folders.
        var scratch = Path.Combine(Path.GetTempPath(), "windlark-session-" + Environment.ProcessId);
        try
        {
            var (script, moments) = SessionRecording.Record(scratch);
            Console.WriteLine("moments:");
            foreach (var m in moments) Console.WriteLine($"  frame {m.Frame,6}  {m.Name}");
            Console.WriteLine();
            Console.WriteLine("to photograph them in the window (fresh data directory):");
            // A moment at frame 120 named glide becomes 120:docs/screenshots/glide.png, the form
            // --screenshots reads. Commas separate the entries there, so a name must not contain
            // one.
            var shots = string.Join(',', moments.Select(m => $"{m.Frame}:docs/screenshots/{m.Name}.png"));
            Console.WriteLine($"--seed {Windlark.Engine.GameRandom.DefaultSeed} --pointer \"{script}\" --screenshots \"{shots}\"");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
