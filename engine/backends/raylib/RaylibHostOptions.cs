using System.Globalization;

namespace Windlark.Engine.Raylib;

/// <summary>How the window host opens and runs. <see cref="Parse"/> reads the command-line options.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool Resizable { get; set; } = true;

    public string Title { get; set; } = "Windlark";

    /// <summary>A PNG for the window's icon (title bar, task bar); null or a missing file keeps the system's.</summary>
    public string? IconPath { get; set; }

    /// <summary>Four-sample anti-aliasing for smooth edges; by default only where a graphics card draws.</summary>
    public AntialiasingMode Antialiasing { get; set; } = AntialiasingMode.Auto;

    /// <summary>
    /// A choice of anti-aliasing that is still being read (the player's stored setting, read from disk on a worker),
    /// in place of <see cref="Antialiasing"/>: asked only once a first window is open, hidden and without anti-aliasing
    /// as the automatic choice opens it, so the read never holds up the window. Only a choice that wants
    /// anti-aliasing there opens the window again.
    /// </summary>
    public Func<AntialiasingMode>? StoredAntialiasing { get; set; }

    /// <summary>The frame-time corner and the stutter log from the start (the <c>--dev</c> option); the player's setting can also turn them on.</summary>
    public bool ShowFrameTime { get; set; }

    /// <summary>Open the audio device; off plays silently without trying (the <c>--mute</c> option).</summary>
    public bool Sound { get; set; } = true;

    /// <summary>Open in borderless fullscreen (F11 or Alt+Enter toggles it at run time).</summary>
    public bool FullScreen { get; set; }

    /// <summary>Without a screenshot: stop after this many frames (null runs until the window closes).</summary>
    public int? MaxFrames { get; set; }

    /// <summary>When set, a PNG of frame <see cref="ScreenshotFrames"/> is written here and the host stops.</summary>
    public string? ScreenshotPath { get; set; }

    public int ScreenshotFrames { get; set; } = 60;

    /// <summary>PNGs written on the way, at these frames, without stopping: the moments of one scripted session.</summary>
    public IReadOnlyList<(int Frame, string Path)> ScreenshotSeries { get; set; } = [];

    /// <summary>A pointer script played over the real pointer (see <see cref="PointerScript"/>).</summary>
    public PointerScript? Pointer { get; set; }

    /// <summary>The frame step of the fixed clock: the headless host's default, so a window run and a headless run see the same frames.</summary>
    public const float FixedClockStep = 1f / 60f;

    /// <summary>
    /// Seconds per frame instead of the wall clock, for reproducible runs; real time then counts these frames too.
    /// Null for real time.
    /// </summary>
    public float? FixedFrameStep { get; set; }

    /// <summary>The data directory (log, saves); null for the default.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>When set, the wall time of each frame (from its start to the end of its drawing) is added here.</summary>
    public List<double>? FrameTimes { get; set; }

    /// <summary>Frames after which allocation is measured until the end of the run.</summary>
    public int AllocationWarmupFrames { get; set; } = 10;

    /// <summary>
    /// Whether frames on the fixed clock run as fast as they are drawn rather than at the target frame rate: a
    /// measured run sees the same frames either way, only sooner.
    /// </summary>
    public bool Unpaced { get; set; }

    /// <summary>
    /// Reads <c>--screenshot FILE</c>, <c>--frames N</c>, <c>--pointer SCRIPT</c>, <c>--size WxH</c>,
    /// <c>--fixed-step SECONDS</c>, <c>--data-dir DIR</c>, <c>--no-aa</c>; other arguments are left to the caller.
    /// A screenshot or pointer-script run steps frames of 1/60 s unless told otherwise, so what it shows does not depend
    /// on the machine's speed.
    /// </summary>
    public static RaylibHostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RaylibHostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"Option {args[i]} needs a value.");
                return args[++i];
            }

            switch (args[i])
            {
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    break;
                case "--frames":
                    var frames = Value();
                    if (!int.TryParse(frames, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new FormatException($"--frames '{frames}' is not a positive whole number.");
                    o.ScreenshotFrames = n;
                    break;
                case "--pointer":
                    o.Pointer = PointerScript.Parse(Value());
                    break;
                case "--size":
                    var size = Value();
                    var parts = size.Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
                        || w < 64 || h < 64)
                        throw new FormatException($"--size '{size}' is not WIDTHxHEIGHT in pixels (at least 64x64).");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--fixed-step":
                    var step = Value();
                    if (!float.TryParse(step, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0 || !float.IsFinite(s))
                        throw new FormatException($"--fixed-step '{step}' is not a positive number of seconds.");
                    o.FixedFrameStep = s;
                    break;
                case "--data-dir":
                    o.DataDirectory = Value();
                    break;
                case "--no-aa":
                    o.Antialiasing = AntialiasingMode.Off;
                    break;
            }
        }
        if (o.ScreenshotPath is not null || o.Pointer is not null) o.FixedFrameStep ??= FixedClockStep;
        return o;
    }
}
