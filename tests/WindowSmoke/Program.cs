using Windlark.Engine;
using Windlark.Engine.Raylib;
using Windlark.WindowSmoke;

// The window test scene: opens the real window host on a small course and, with --screenshot, photographs it.
// What it prints after the run (where the character and the button ended up, the button's colours, its clicks)
// is read by the window test. With --mesh-rewrite alone it checks how the backend rewrites a mesh's GPU buffers.
if (args is [MeshRewriteCheck.Option]) return MeshRewriteCheck.Run();

RaylibHostOptions options;
try
{
    options = RaylibHostOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("Usage: Windlark.WindowSmoke [--screenshot FILE] [--frames N] [--pointer \"0.5:down@270x860,0.6:up@270x860\"] [--size WxH] [--fixed-step S] [--data-dir DIR]");
    return 64;
}

options.DataDirectory ??= Path.Combine(Path.GetTempPath(), "windlark-window-smoke");
using var host = new RaylibHost(options);
int code = host.Run(SmokeScene.Name, () => SceneManager.Register(SmokeScene.Name, SmokeScene.Build));
var target = FollowCamera.LastTargetOnScreen;
var button = SmokeHud.LastButtonRect;
Console.WriteLine($"target-on-screen: {target.X:F0} {target.Y:F0}");
Console.WriteLine($"button-rect: {button.X:F0} {button.Y:F0} {button.Width:F0} {button.Height:F0}");
Console.WriteLine($"button-colors: normal {Rgb(SmokeHud.ButtonNormalColor)} clicked {Rgb(SmokeHud.ButtonClickedColor)}");
Console.WriteLine($"button-clicks: {SmokeHud.Clicks}");
Console.WriteLine($"steady-state-allocation: {host.SteadyStateAllocatedBytes} bytes over {host.MeasuredFrames} frames{host.AllocatingFramesText()}");
return code;

static string Rgb(Color c) => $"{Byte(c.R)} {Byte(c.G)} {Byte(c.B)}";

static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
