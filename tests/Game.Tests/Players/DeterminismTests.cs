using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Players;

public sealed class DeterminismTests
{
    // A tap starts the run; the press near the board's end takes off perfectly; a later press glides again.
    private const string Script = "0.3:down,0.36:up,4.7:down,6.4:up,7.0:down,8.2:up";

    private static (ulong Hash, int Holds, ResultKind Result, float EndZ) PlayAttempt()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        GameScenes.RegisterAll();
        host.LoadScene(SandboxScenes.Player);
        var player = GameObject.FindObjectOfType<Player>()!;
        int holds = 0;
        var result = ResultKind.None;
        float endZ = float.NaN;
        player.OnHold.AddListener(() => holds++);
        // The sandbox puts the character back at the start a while after it lands; note the end when it comes.
        player.OnFail.AddListener(z => (result, endZ) = (ResultKind.Fail, z));
        player.OnSuccess.AddListener(() => (result, endZ) = (ResultKind.Success, player.Position.Z));
        host.Input.Play(PointerScript.Parse(Script));

        ulong hash = 14695981039346656037UL;
        for (int frame = 0; frame < 700; frame++)
        {
            host.Step();
            var p = player.Position;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z])
            {
                hash ^= BitConverter.SingleToUInt32Bits(f);
                hash *= 1099511628211UL;
            }
        }
        return (hash, holds, result, endZ);
    }

    [Fact]
    public void The_same_scripted_attempt_flies_the_same_path_every_time()
    {
        var first = PlayAttempt();
        var second = PlayAttempt();

        Assert.True(first.Holds >= 2, $"The script glided {first.Holds} times.");
        Assert.NotEqual(ResultKind.None, first.Result);
        Assert.True(first.EndZ > SandboxScenes.PlatformEnd + 10f);
        Assert.Equal(first, second);
    }
}
