/*
 * Plays two balance simulations in turn, one buying upgrades and a shorter control run without
 * them, and prints tables for the first and one summary line for the second. The optional SVG plot
 * uses the first run's records alone. Both runs work in subfolders of one temporary folder, which
 * is deleted on the way out, and an I/O or access failure becomes exit code 1.
 */
using Windlark.Game.Simulation;

namespace Windlark.App;

/// <summary>The designer's balance run: the scripted player from a fresh profile, with upgrades and without.</summary>
internal static class BalanceCommand
{
    public static int Run(int attempts, string? plotPath)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "windlark-balance-" + Environment.ProcessId);
        try
        {
            var records = new BalanceSimulation().Run(attempts, Path.Combine(scratch, "buying"));
            Console.WriteLine($"Balance simulation: {attempts} attempts from a fresh profile, buying the cheapest affordable upgrade between attempts.");
            Console.WriteLine();
            Console.Write(BalanceSimulation.Table(records));
            Console.WriteLine();
            Console.Write(BalanceSimulation.LevelTable(BalanceSimulation.Levels(records)));
            Console.WriteLine();

            // Caps the control run: 200 attempts give 30 here, 12 give 12.
            int control = Math.Min(attempts, 30);
            var stingy = new BalanceSimulation { BuyUpgrades = false }.Run(control, Path.Combine(scratch, "stingy"));
            bool stingyCleared = stingy.Any(r => r.Cleared);
            // A flight past the goal counts as just reaching it: on a 500 m course, flights of 420
            // and 530 count as 420 and 500.
            float best = stingy.Max(r => MathF.Min(r.Distance, r.CourseDistance));
            float goal = stingy[0].CourseDistance;
            Console.WriteLine($"without upgrades: {(stingyCleared ? "cleared level 1" : "level 1 not cleared")} in {control} attempts (goal {goal:F0} m, best {best:F0} m, {best / goal:P0} of the way)");

            if (plotPath is not null)
            {
                File.WriteAllText(plotPath, BalancePlot.Svg(records, $"Distance per attempt and each level's goal — {attempts} attempts, buying upgrades"));
                Console.WriteLine($"plot written: {Path.GetFullPath(plotPath)}");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The plot could not be written: {e.Message}");
            return 1;
        }
        finally
        {
            try
            {
                // A folder that was never created raises an IOException too, so the catch keeps
                // cleanup from replacing the result.
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
