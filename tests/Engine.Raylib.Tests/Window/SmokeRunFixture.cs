using Xunit;

namespace Windlark.Engine.Raylib.Tests.Window;

/// <summary>
/// The untouched run of the window test scene, made once for the window tests: software GL is slow, and the click test
/// needs its button rect and its colours to compare against.
/// </summary>
public sealed class SmokeRunFixture : IDisposable
{
    public const int Frames = 30;

    private readonly Lazy<SmokeRun> _plain;

    public SmokeRunFixture()
    {
        Directory = Path.Combine(Path.GetTempPath(), "windlark-window-test-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        _plain = new Lazy<SmokeRun>(() => SmokeRun.Start(Directory, "plain", Frames));
    }

    public string Directory { get; }

    /// <summary>The scene run with no pointer input.</summary>
    public SmokeRun Plain => _plain.Value;

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
