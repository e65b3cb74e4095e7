/*
 * Turns the argument list into one object that the start-up code and the commands read. Parse
 * works in two passes: a loop takes the arguments one by one and checks each value by itself, then
 * a row of tests checks which options may stand together, so their order on the command line
 * doesn't matter. Problems surface as ArgumentException, which the start-up code prints before
 * leaving with exit code 2. Nullable properties use null for "not given" and leave the default to
 * the reader.
 */
using System.Globalization;

namespace Windlark.App;

/// <summary>The command line of the game, parsed once at start-up. Unknown or malformed options are errors, never guesses.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Checked against the list of scenes by the start-up code, not here, and only when no command
    /// such as --simulate has taken over.
    /// </summary>
    public string? Scene { get; private set; }
    public bool Dev { get; private set; }
    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// The default depends on the reader: 600 frames for a headless run, 60 before a single
    /// screenshot, and no limit of its own for an ordinary window.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Kept as raw text; the start-up code parses it and reports a malformed script itself.
    /// </summary>
    public string? Pointer { get; private set; }
    /// <summary>
    /// Null means the default seed for a balance run and for deterministic runs (headless,
    /// scripted, photographed or measured); other runs then leave the generator unseeded here.
    /// </summary>
    public int? Seed { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool FullScreen { get; private set; }
    public bool Mute { get; private set; }
    /// <summary>On, off or auto for this run; null leaves it to the stored setting.</summary>
    public string? Antialiasing { get; private set; }
    /// <summary>
    /// The property has the same name as the type, so the type must be written App.CrashTest inside
    /// this class.
    /// </summary>
    public (App.CrashTest.Place Where, float At)? CrashTest { get; private set; }
    public bool Headless { get; private set; }
    public int? Simulate { get; private set; }
    public string? SimulatePlot { get; private set; }
    /// <summary>
    /// Pilot and Buying carry real defaults, so their values can't tell whether the option was
    /// given; Parse looks at the raw arguments for that.
    /// </summary>
    public string Pilot { get; private set; } = "scripted";
    public string Buying { get; private set; } = "cheapest";
    /// <summary>
    /// Both ends are included: 1-5 is five seeds, and a single seed is stored as a range with equal
    /// ends.
    /// </summary>
    public (int First, int Last)? Seeds { get; private set; }
    public int? UntilLevel { get; private set; }
    public (int Cloth, int Stamina, int Income)? Upgrades { get; private set; }
    /// <summary>The simulation prints its attempts as lines for a parent process that runs several seeds.</summary>
    public bool AttemptLines { get; private set; }
    public bool Heights { get; private set; }
    public string? WriteCatalogue { get; private set; }
    /// <summary>
    /// The start-up code points the resource root here before a simulation begins, and a run over
    /// several seeds passes the directory on to each child.
    /// </summary>
    public string? Assets { get; private set; }
    public int? TuneCatalogue { get; private set; }
    public bool Help { get; private set; }
    /// <summary>
    /// Empty, not null, when the option is absent, so readers can test Count directly.
    /// </summary>
    public IReadOnlyList<(int Frame, string Path)> Screenshots { get; private set; } = [];
    /// <summary>
    /// Besides choosing the first measured frame, a value here makes the run deterministic and
    /// unpaced.
    /// </summary>
    public int? MeasureFrom { get; private set; }
    public bool Session { get; private set; }
    public string? ExportSounds { get; private set; }
    /// <summary>With --dev: the course level (counted from 1) the stored profile is moved to at start-up.</summary>
    public int? Level { get; private set; }

    /// <summary>
    /// This is a string.Format pattern: {0} takes the scene names and {1} the default scene. A
    /// literal brace added to the text must be doubled, or formatting fails when help is asked for.
    /// </summary>
    private const string UsageText = """
        Usage: Windlark [options]

          --scene NAME         open this scene: {0} (default {1});
                               screens shows every screen in turn over the course (N skips ahead)
          --dev                development build: log each attempt and the final state of the character
          --level N            with --dev: put the stored profile on course level N (from 1) at start-up, to see
                               that level's course and theme in the window or the course overview
          --data-dir DIR       where saves and the log go (default: $XDG_DATA_HOME/windlark, or WINDLARK_DATA_DIR)
          --width W --height H window size in pixels (default 540 x 960)
          --fullscreen         start in borderless fullscreen (F11 or Alt+Enter toggles)
          --antialiasing MODE  on, off, or auto for this run (default: the settings screen's choice, auto at first:
                               on with a graphics card, off with software rendering)
          --mute               play without sound (no audio device is opened)
          --seed N             seed the random generator (default: a new seed each launch)
          --pointer SCRIPT     play a pointer script: "0.5:down,2.0:up" (seconds:down|up, optionally @XxY; seconds:key=NAME taps a key); runs on the fixed clock
          --frames N           stop after N frames
          --screenshot FILE    write a PNG of the window after --frames frames (default 60) and exit
          --screenshots LIST   write PNGs at these frames without stopping: "FRAME:FILE,FRAME:FILE"; ends after the last
          --measure-from N     count managed allocation in the window from frame N to the end, in fixed 1/60 s frames
          --headless           run without a window (with --frames)
          --session            play one whole session headless with the scripted player and print the pointer script
                               and screenshot list that show it in the window
          --export-sounds DIR  write every sound and the music as WAV files into DIR, with their levels
          --simulate N         run the balance simulation for N attempts and print the figures, per attempt and
                               per level (its goal distance and the attempts it took)
          --plot FILE          with --simulate: write the distance-per-attempt plot with each level's goal (SVG)
          --pilot NAME         with --simulate: who plays: person (a person's reactions, the one the balance is tuned
                               for), scripted (frame-perfect rules, the default), novice, masher
          --buy HABIT          with --simulate: cheapest (the default), cloth, stamina or income (that card only), none
          --seeds A-B          with --simulate: one session a seed, side by side on the machine's cores; prints each
                               level's attempts as median, fewest and most (--seed N plays one seed)
          --until-level N      with --simulate: stop when level N is reached
          --heights            with --seeds: print each level's median flight height every 20 m
          --upgrades C,S,I     with --simulate: start the profile at these Cloth, Stamina and Income levels
          --assets DIR         with --simulate: play with the assets in DIR (a retuned table or catalogue to try)
          --tune-catalogue N   N rounds of the person pilot over seeds 1-8 on the shipped catalogue, moving each level's
                               goal towards the attempts the curve asks for and each seldom met element to where its
                               level's flights go; writes the tuned catalogue beside the shipped one for review
          --write-catalogue FILE  write the stage catalogue's records as the level generator makes them, for the designer
                               to review and tune by hand before they replace game/assets/stage-catalogue.json
          --crash-test MODE    with --dev: fail on purpose on the main loop or a worker thread (main, worker, main@SECONDS),
                               or while the game starts (start)
          --help               show this text
        """;

    /// <summary>The help text, naming every scene the game has.</summary>
    public static string Usage(IReadOnlyList<string> scenes, string defaultScene) =>
        string.Format(CultureInfo.InvariantCulture, UsageText, string.Join(", ", scenes), defaultScene);

    /// <summary>
    /// Stops at the first problem, so a caller gets either a complete object or an exception. A
    /// repeated option overwrites the earlier one: "--seed 1 --seed 2" plays seed 2. An empty list
    /// yields the defaults.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current one and moves the loop's own index past it, so
            // the value isn't read again as an option. A following "--" counts as the next option:
            // "--plot --seed 3" is refused instead of writing to a file called "--seed". A single
            // dash passes, so "-5" gets through to the number check.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"Option {a} needs a value.");
                return args[++i];
            }
            // The minimum itself is allowed. Text that isn't a number, a value below the minimum
            // and one too large for an int all end in the same error, because TryParse returns
            // false on overflow. For --frames, "0" is refused and "1" accepted.
            int Int(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"Option {a} needs a whole number of at least {min}, not '{v}'.");
                return n;
            }
            switch (a)
            {
                case "--scene": c.Scene = Value(); break;
                case "--dev": c.Dev = true; break;
                case "--level": c.Level = Int(1); break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--frames": c.Frames = Int(1); break;
                case "--pointer": c.Pointer = Value(); break;
                case "--seed": c.Seed = Int(0); break;
                case "--width": c.Width = Int(64); break;
                case "--height": c.Height = Int(64); break;
                case "--fullscreen": c.FullScreen = true; break;
                case "--mute": c.Mute = true; break;
                case "--antialiasing":
                    c.Antialiasing = Value();
                    // The property is already set when this test fails, but the exception discards
                    // the whole object, so the bad value can't reach a reader.
                    if (c.Antialiasing is not ("on" or "off" or "auto")) throw new ArgumentException($"--antialiasing takes on, off or auto, not '{c.Antialiasing}'.");
                    break;
                case "--crash-test":
                    var mode = Value();
                    c.CrashTest = App.CrashTest.Parse(mode) ?? throw new ArgumentException($"--crash-test takes main, worker, main@SECONDS, worker@SECONDS or start, not '{mode}'.");
                    break;
                case "--headless": c.Headless = true; break;
                case "--simulate": c.Simulate = Int(1); break;
                case "--plot": c.SimulatePlot = Value(); break;
                case "--pilot":
                    c.Pilot = Value();
                    // The simulation's own list decides, so a pilot added there is accepted and
                    // named in the message without a change here. The comparison is exact, case
                    // included. The full type name is needed because Pilot alone means the
                    // property in this class.
                    if (Array.IndexOf(Windlark.Game.Simulation.Pilot.Names, c.Pilot) < 0)
                        throw new ArgumentException($"--pilot takes {string.Join(", ", Windlark.Game.Simulation.Pilot.Names)}, not '{c.Pilot}'.");
                    break;
                case "--buy":
                    c.Buying = Value();
                    if (Array.IndexOf(Windlark.Game.Simulation.BalanceSimulation.BuyingHabits, c.Buying) < 0)
                        throw new ArgumentException($"--buy takes {string.Join(", ", Windlark.Game.Simulation.BalanceSimulation.BuyingHabits)}, not '{c.Buying}'.");
                    break;
                case "--seeds": c.Seeds = ParseSeeds(Value()); break;
                // The lowest value is 2 because the run stops on reaching this level, and levels
                // count from 1.
                case "--until-level": c.UntilLevel = Int(2); break;
                case "--upgrades": c.Upgrades = ParseUpgrades(Value()); break;
                // Passed by SimulationChildren to its child processes and left out of the help
                // text. It switches the balance command to its machine-readable output.
                case "--attempt-lines": c.AttemptLines = true; break;
                case "--heights": c.Heights = true; break;
                case "--write-catalogue": c.WriteCatalogue = Value(); break;
                case "--assets": c.Assets = Value(); break;
                case "--tune-catalogue": c.TuneCatalogue = Int(0); break;
                case "--screenshots": c.Screenshots = ParseScreenshots(Value()); break;
                case "--measure-from": c.MeasureFrom = Int(1); break;
                case "--session": c.Session = true; break;
                case "--export-sounds": c.ExportSounds = Value(); break;
                case "--help" or "-h": c.Help = true; break;
                // Stray words end here too, such as a second value after an option that takes one.
                default: throw new ArgumentException($"Unknown option '{a}'. Try --help.");
            }
        }
        // The tests from here on need the finished object: --headless may come before or after
        // --screenshot.
        if (c.Screenshot is not null && c.Headless) throw new ArgumentException("--screenshot needs the window; drop --headless.");
        if (c.CrashTest is not null && !c.Dev) throw new ArgumentException("--crash-test goes with --dev.");
        if (c.Level is not null && !c.Dev) throw new ArgumentException("--level goes with --dev.");
        if (c.Screenshots.Count > 0 && (c.Headless || c.Screenshot is not null)) throw new ArgumentException("--screenshots needs the window and goes without --screenshot.");
        if (c.SimulatePlot is not null && c.Simulate is null) throw new ArgumentException("--plot goes with --simulate.");
        // Searches the arguments themselves because a default pilot or habit looks the same as a
        // chosen one. A value can't be mistaken for an option here, since Value refuses anything
        // that starts with "--".
        bool simulationOption = args.Any(a => a is "--pilot" or "--buy" or "--seeds" or "--until-level" or "--upgrades" or "--heights" or "--assets" or "--attempt-lines");
        if (simulationOption && c.Simulate is null) throw new ArgumentException("--pilot, --buy, --seeds and --until-level go with --simulate.");
        // A child process gets a single --seed, so this test also keeps it from starting children
        // of its own.
        if (c.Seeds is not null && c.Seed is not null) throw new ArgumentException("Give --seed or --seeds, not both.");
        return c;
    }

    private static (int, int, int) ParseUpgrades(string text)
    {
        var parts = text.Split(',');
        var levels = new int[3];
        // The length is tested first, which keeps the index within the three slots. Select runs
        // lazily: All pulls each part through TryParse, which writes its level into the array, and
        // stops at the first failure. On success all three slots are therefore filled.
        // NumberStyles.None admits digits only, so "5,3,1" passes while "5, 3,1" fails on the
        // space and "5,0,1" on the range.
        if (parts.Length == 3 && parts.Select((p, i) => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out levels[i]) && levels[i] is >= 1 and <= 1000).All(ok => ok))
            return (levels[0], levels[1], levels[2]);
        throw new ArgumentException($"--upgrades takes three levels from 1 to 1000, Cloth,Stamina,Income, such as 5,3,1, not '{text}'.");
    }

    private static (int, int) ParseSeeds(string range)
    {
        var parts = range.Split('-');
        // "1-5" gives (1, 5). Digits only means neither end is negative, so the subtraction can't
        // overflow. The difference must stay below 1000 because both ends count: "0-999" is 1000
        // seeds and passes, "0-1000" is refused.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var last) && first <= last && last - first < 1000)
            return (first, last);
        // A lone number such as "7" becomes (7, 7). Ranges refused above, such as "5-1" or
        // "1-2-3", fail here as well because the dash isn't a digit, and so reach the error.
        if (int.TryParse(range, NumberStyles.None, CultureInfo.InvariantCulture, out var one)) return (one, one);
        throw new ArgumentException($"--seeds takes a range such as 1-5 (at most 1000 seeds), not '{range}'.");
    }

    private static IReadOnlyList<(int Frame, string Path)> ParseScreenshots(string list)
    {
        var shots = new List<(int, string)>();
        // Blank entries are dropped, so a trailing comma does no harm. The split comes before the
        // path is looked at, so a file name can't contain a comma.
        foreach (var item in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Only the first colon separates, so the path may hold more of them: "60:C:\a.png"
            // gives frame 60 and "C:\a.png".
            int colon = item.IndexOf(':');
            // The position tests must precede the parse. They catch a missing colon (-1), an empty
            // frame (0) and an empty path, and keep AsSpan from being given a negative length.
            if (colon <= 0 || colon == item.Length - 1
                || !int.TryParse(item.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw new ArgumentException($"--screenshots: '{item}' is not FRAME:FILE with a frame of at least 1.");
            shots.Add((frame, item[(colon + 1)..]));
        }
        // A list of nothing but commas would otherwise return empty, which readers take to mean
        // that the option wasn't given.
        if (shots.Count == 0) throw new ArgumentException("--screenshots needs at least one FRAME:FILE.");
        return shots;
    }
}
