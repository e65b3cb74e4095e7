using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Simulation;

namespace Windlark.WindowBench;

/// <summary>
/// The benchmark's flight, played headless by the scripted player on the real game from a fresh profile and written
/// down as a pointer script: the loader, the shop, the run, the take-off (the first attempt's tutorial too), the glide
/// and the landing, the fail screen, the retry and the shop's purchases, attempt after attempt until the frames are up.
/// Played in the window on the same fixed clock and seed, the script flies the same session.
/// </summary>
internal static class Flight
{
    public static string Record(int frames, string dataDirectory)
    {
        using var host = new HeadlessHost(frameStep: RaylibFrameStep, dataDirectory: dataDirectory);
        Windlark.Engine.Application.IsDevelopmentBuild = false;
        var recorder = PointerRecorder.Start(RaylibFrameStep);
        var game = new GameSceneDriver(host);
        var master = PlayerMaster.Load();
        while (Time.FrameCount < frames)
        {
            game.TapStart();
            var pilot = new ScriptedPilot(host.Input, game.Player);
            while (game.State == "_gameState" && Time.FrameCount < frames)
            {
                pilot.Act();
                host.Step();
            }
            if (host.Input.IsHeld) host.Input.Release();
            // A cleared level's goal and success screen are seconds of their own; the fail screen is shown a second.
            if (game.State != "_failState") break;
            host.RunSeconds(1f);
            game.TapRetry();
            game.WaitForShop();
            while (game.TapBuy(game.CheapestUpgrade(master).Item))
            {
            }
            host.RunSeconds(0.5f);
        }
        return recorder.Script;
    }

    public const float RaylibFrameStep = Windlark.Engine.Raylib.RaylibHostOptions.FixedClockStep;
}
