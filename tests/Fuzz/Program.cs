/*
 * Runs a timed loop that damages seed files and hands them in turn to three loader targets. One
 * seeded Random drives both the mutator and the choice of preference inputs, so the order of draws
 * decides what a seed produces. Each input is registered with the watchdog just before its loader
 * runs and cleared right after. The targets and the watchdog report into the same Findings, which
 * decides the exit code; bad arguments end the run with 2.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Fuzz;
using Windlark.Game;
using Windlark.Game.Domain;

// Usage: Windlark.Fuzz [--seconds N] [--seed N] [--out DIR]
// Mutates valid prefs.json, player-master.json and stage-catalogue.json files at random and feeds them to the
// loaders the game starts with. Every crash, hang or lost file is reported with the input that caused it, saved
// under --out. Exit code 0 when nothing was found.
double seconds = 60;
// Differs between runs by default; the value is printed at the start so that --seed can repeat the
// same draws.
int seed = Environment.ProcessId;
string outDir = Path.Combine(Directory.GetCurrentDirectory(), "fuzz-findings");
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard sends an option without a value to the usage message, and ++i steps over the
        // value so it isn't read as an option.
        case "--seconds" when i + 1 < args.Length:
            seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seed" when i + 1 < args.Length:
            seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--out" when i + 1 < args.Length:
            outDir = Path.GetFullPath(args[++i]);
            break;
        default:
            Console.Error.WriteLine("usage: Windlark.Fuzz [--seconds N] [--seed N] [--out DIR]");
            return 2;
    }
}

var scratch = Path.Combine(Path.GetTempPath(), "windlark-fuzz-" + Environment.ProcessId);
var random = new Random(seed);
var mutator = new Mutator(random);
var findings = new Findings(outDir);
var targets = new FuzzTargets(scratch, findings);
var watchdog = new Watchdog(TimeSpan.FromSeconds(10), findings);
Console.WriteLine($"Fuzzing the loaders for {seconds.ToString(CultureInfo.InvariantCulture)} s with seed {seed}; findings go to {outDir}.");

var clock = Stopwatch.StartNew();
long tried = 0;
var perTarget = new long[3];
try
{
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        // Takes the targets in rotation, so their counts differ by at most one: input 7 gives 7 %
        // 3 = 1, the player master.
        int which = (int)(tried % 3);
        switch (which)
        {
            case 0:
            {
                var (main, backup) = targets.PrefsInput(mutator, random);
                watchdog.Watch("prefs.json", main);
                targets.RunPrefs(main, backup);
                break;
            }
            case 1:
            {
                var input = mutator.Mutate(targets.MasterSeed, targets.CatalogueSeed);
                watchdog.Watch(PlayerMaster.DefaultAssetName, input);
                targets.RunMaster(input);
                break;
            }
            default:
            {
                var input = mutator.Mutate(targets.CatalogueSeed, targets.MasterSeed);
                watchdog.Watch(StageInfoRepository.DefaultAssetName, input);
                targets.RunCatalogue(input);
                break;
            }
        }
        watchdog.Done();
        tried++;
        perTarget[which]++;
        if (tried % 20000 == 0) Console.WriteLine($"{clock.Elapsed.TotalSeconds:F0} s: {tried} inputs, {findings.Summary}");
    }
}
finally
{
    // Stops and joins the watchdog thread before the clean-up, which therefore can't be reported
    // as a hang. A scratch directory that fails to delete with an IOException doesn't change the
    // result.
    watchdog.Dispose();
    try
    {
        Directory.Delete(scratch, recursive: true);
    }
    catch (IOException)
    {
    }
}

Console.WriteLine($"Inputs tried: {tried} in {clock.Elapsed.TotalSeconds:F0} s (prefs.json {perTarget[0]}, player-master.json {perTarget[1]}, stage-catalogue.json {perTarget[2]}).");
Console.WriteLine($"Outcomes: {targets.Outcomes}.");
Console.WriteLine($"Findings: {findings.Summary}.");
return findings.Any ? 1 : 0;
