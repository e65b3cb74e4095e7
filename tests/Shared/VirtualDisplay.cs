using System.Diagnostics;
using Xunit;

namespace Windlark.Tests.Shared;

/// <summary>
/// A virtual X display (Xvfb) of its own for one window program, for machines without a display.
/// </summary>
/// <remarks>
/// The server picks a free display number itself and reports it (<c>-displayfd</c>), so window tests running side by
/// side, in one test process or several, never race for a number the way <c>xvfb-run -a</c> does: there two servers
/// could pick the same number, and one program was left without a display. Each program gets a server of its own,
/// because windows sharing one would pass the keyboard focus between them, and a game loses its focus by pausing.
/// </remarks>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(30);
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name for <c>DISPLAY</c>, such as ":3".</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var xvfb = WindowProcess.FindOnPath("Xvfb");
        Assert.True(xvfb is not null, "The window test needs a display: set DISPLAY, or install Xvfb (the xvfb package; .ci/run does this).");
        var start = new ProcessStartInfo(xvfb!)
        {
            // -noreset: a server resets when its last client leaves and refuses connections meanwhile, so a program that
            // closes its window and opens another (a window made again with anti-aliasing) could find no display.
            ArgumentList = { "-displayfd", "1", "-noreset", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var server = Process.Start(start)!;
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        int display = 0;
        if (!number.Wait(s_startTimeout) || !int.TryParse(number.Result, out display))
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            Assert.Fail($"Xvfb did not report a display within {s_startTimeout.TotalSeconds} s: {errors.Result}");
        }
        return new VirtualDisplay(server, ":" + display);
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }
}
