using Windlark.Engine;
using Windlark.Engine.Raylib;
using Windlark.WindowSmoke;

// The window test scene: opens the real window host on a small course and, with --screenshot, photographs it.
RaylibHostOptions options;
try
{
    options = RaylibHostOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("Usage: Windlark.WindowSmoke [--screenshot FILE] [--frames N] [--pointer \"0.5:down,1.5:up\"] [--size WxH] [--fixed-step S] [--data-dir DIR]");
    return 64;
}

options.DataDirectory ??= Path.Combine(Path.GetTempPath(), "windlark-window-smoke");
using var host = new RaylibHost(options);
host.UiOverlay = SmokeHud.Draw;
int code = host.Run(SmokeScene.Name, () => SceneManager.Register(SmokeScene.Name, SmokeScene.Build));
var target = FollowCamera.LastTargetOnScreen;
Console.WriteLine($"target-on-screen: {target.X:F0} {target.Y:F0}");
Console.WriteLine($"steady-state-allocation: {host.SteadyStateAllocatedBytes} bytes over {host.MeasuredFrames} frames");
return code;
