/*
 * Builds the effects and the music, timing each stage, then writes each clip to the chosen
 * directory as a WAV file and prints a table row of its measured levels.
 */
using System.Diagnostics;
using System.Globalization;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.App;

/// <summary>Writes the game's sounds as WAV files, to listen to them, and prints the levels that tell they are safe.</summary>
internal static class ExportSoundsCommand
{
    public static int Run(string directory)
    {
        var made = Stopwatch.StartNew();
        var bank = SoundBank.Shared;
        double effects = made.Elapsed.TotalMilliseconds;
        var clips = bank.All.Append(MusicScore.Shared).ToList();
        // One stopwatch covers both stages, so the music's share is the second reading less the
        // first: 1100 ms after 300 ms gives 800 ms.
        double music = made.Elapsed.TotalMilliseconds - effects;
        try
        {
            Directory.CreateDirectory(directory);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"effects made in {effects:0} ms, the music in {music:0} ms"));
            Console.WriteLine("clip              seconds  peak   rms    loudest  largest step  end step");
            foreach (var clip in clips)
            {
                // The clip's name becomes the file name, so names must differ and be valid in a
                // path.
                WavFile.Write(clip, Path.Combine(directory, clip.Name + ".wav"));
                var l = SoundLevels.Of(clip);
                // The column widths match the header printed above, so change the two together.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{clip.Name + (clip.Loop ? " (loop)" : ""),-17} {clip.Duration,7:0.00}  {l.Peak:0.000}  {l.Rms:0.000}  {l.LoudestRms:0.000}    {l.LargestStep:0.0000}        {l.SeamStep:0.0000}"));
            }
            Console.WriteLine($"written to {Path.GetFullPath(directory)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--export-sounds: {e.Message}");
            return 1;
        }
    }
}
