/*
 * Checks that a gamepad plays exactly like the pointer and the keyboard. Fly runs one scripted
 * attempt on a fresh headless host and returns its path, result and coins, so that a pointer run
 * and a pad run can be compared. The second test skips the scene and reads the engine's input
 * state after each button press and release.
 */
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class GamepadTests
{
    /// <summary>One attempt on the course test scene, held and let go by the same rules through the pointer or the pad.</summary>
    private static (List<Vector3> Path, ResultKind Result, float Coins) Fly(bool gamepad)
    {
        // A fixed frame step makes two runs repeatable, and a new data folder for each run keeps
        // one run's saved coins out of the next.
        using var host = new HeadlessHost(frameStep: 0.02f, dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")));
        UserInfoRepository.ForgetSharedInstance();
        try
        {
            GameScenes.RegisterAll();
            host.LoadScene(CourseTestScene.Name);
            var player = GameObject.FindObjectOfType<Player>()!;
            var view = GameObject.FindObjectOfType<GameView>()!;
            bool held = false;
            void Hold(bool down)
            {
                // Sends input just when the hold changes, so the script can call this on every
                // frame without pressing again.
                if (down == held) return;
                held = down;
                if (gamepad && down) host.Input.PressButton(GamepadButton.South);
                else if (gamepad) host.Input.ReleaseButton(GamepadButton.South);
                else if (down) host.Input.Press();
                else host.Input.Release();
            }

            host.RunFrames(5);
            Hold(true);
            host.Step();
            Hold(false);
            var path = new List<Vector3>();
            int frame = 0;
            Assert.True(host.RunUntil(() =>
            {
                frame++;
                var state = player.CurrentState?.Name;
                // Take off on the perfect section, then glide in bursts: 90 frames held, 40 let go.
                if (state == "_runningState") Hold(player.Position.Z >= CourseLayout.PerfectStart + 0.3f);
                else if (player.IsFlying) Hold(frame % 130 < 90);
                path.Add(player.Position);
                return view.Result != ResultKind.None;
            }, 6000));
            // The coins are read before the finally block drops the shared repository.
            return (path, view.Result, UserInfoRepository.GetOrCreateInstance().UserInfo.Coin);
        }
        finally
        {
            UserInfoRepository.ForgetSharedInstance();
        }
    }

    [Fact]
    public void A_scripted_gamepad_flies_the_same_attempt_as_the_same_pointer_script()
    {
        var pointer = Fly(gamepad: false);
        var pad = Fly(gamepad: true);

        // Two runs that both failed at once would also match, so the flight must first prove long
        // and far enough.
        Assert.True(pointer.Path.Count > 300, "a whole flight");
        Assert.True(pointer.Path[^1].Z > CourseLayout.RunUpEnd + 20f, "the glide carried the character on");
        Assert.Equal(pointer.Result, pad.Result);
        Assert.Equal(pointer.Coins, pad.Coins);
        Assert.Equal(pointer.Path, pad.Path);
    }

    [Theory]
    [InlineData(GamepadButton.South, Key.Space)]
    [InlineData(GamepadButton.Start, Key.Escape)]
    [InlineData(GamepadButton.DPadUp, Key.Up)]
    [InlineData(GamepadButton.DPadDown, Key.Down)]
    [InlineData(GamepadButton.DPadLeft, Key.Left)]
    [InlineData(GamepadButton.DPadRight, Key.Right)]
    public void Each_pad_button_presses_the_key_it_stands_for(GamepadButton button, Key key)
    {
        using var host = new HeadlessHost();
        host.Input.PressButton(button);
        host.Step();
        Assert.True(Engine.Input.GetKey(key));
        // South doubles as the left mouse button, which is how it can steer the flight; the other
        // pad buttons must leave it up.
        Assert.Equal(button == GamepadButton.South, Engine.Input.GetMouseButton(0));
        host.Input.ReleaseButton(button);
        host.Step();
        Assert.False(Engine.Input.GetKey(key));
        Assert.True(Engine.Input.GetKeyUp(key));
    }
}
