/*
 * Prints a trace of the sandbox player under a scripted pointer; nothing is asserted, so it fails
 * only when something throws.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Windlark.Game.Tests.Player;

public sealed class SandboxSceneTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// A fresh GUID directory keeps runs from sharing saved data.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 1f / 60f, dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Debug_trace()
    {
        GameScenes.RegisterAll();
        _host.LoadScene(SandboxScenes.Player);
        var player = GameObject.FindObjectOfType<Presentation.Player>()!;
        _host.Input.Play(PointerScript.Parse("0.3:down,0.4:up,4.4:down,6.0:up"));
        // 600 frames at 1/60 s make 10 s, with a line every 0.25 s.
        for (int i = 0; i < 600; i++)
        {
            _host.Step();
            if (i % 15 == 0) output.WriteLine($"{i / 60f:F2}s {player.CurrentState?.Name} p={player.Position} v={player.Velocity} st={player.CurrentStamina:F2} res={player.Result}");
        }
    }
}
