using Windlark.Engine;
using Windlark.Game.Domain;

namespace Windlark.Game.Simulation;

/// <summary>A moment of a recorded session worth a picture: its name and the frame that shows it.</summary>
public sealed record SessionMoment(string Name, int Frame);

/// <summary>
/// One whole session from a fresh profile, played headless by the person pilot at 60 frames a second and
/// written down as a pointer script: the start-only shop, the run, the first attempt's tutorial, the glide, the
/// fail screen, the shop with its items and the hand, a purchase, and on until the first cleared level's goal, its
/// success screen and level 2's shop. Played in the window with the same frame step, the script shows the same session.
/// </summary>
public static class SessionRecording
{
    public const float FrameStep = 1f / 60f;
    private const int MaxAttempts = 30;

    public static (string Script, IReadOnlyList<SessionMoment> Moments) Record(string dataDirectory)
    {
        using var host = new HeadlessHost(frameStep: FrameStep, dataDirectory: dataDirectory);
        Windlark.Engine.Application.IsDevelopmentBuild = false;
        TessaCommon.Domain.UserInfoRepository.ForgetSharedInstance();
        PlayerPrefs.DeleteAll();
        var recorder = PointerRecorder.Start(FrameStep);
        var game = new GameSceneDriver(host);
        var master = PlayerMaster.Load();
        var moments = new List<SessionMoment>();
        void Moment(string name, float afterSeconds)
        {
            host.RunSeconds(afterSeconds);
            moments.Add(new SessionMoment(name, Time.FrameCount));
        }

        Moment("01-shop-start-only", 0.8f);
        bool boughtShown = false;
        for (int attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            game.TapStart();
            // A person's hands: the session a new player would play, to the first cleared goal in a handful of attempts.
            // These seeds make the first take-off a perfect one, whose glide the session's pictures show.
            var pilot = new PersonPilot(host.Input, game.Player, FrameStep, seed: attempt + 2);
            bool runShown = attempt > 1, tutorialShown = attempt > 1, glideShown = attempt > 1;
            while (game.State == "_gameState")
            {
                pilot.Act();
                host.Step();
                if (!runShown && game.Player.CurrentState?.Name == "_runningState" && game.Player.Position.Z > 4f)
                {
                    runShown = true;
                    moments.Add(new SessionMoment("02-run", Time.FrameCount));
                }
                if (!tutorialShown && Time.TimeScale == 0 && game.Scope._gameUIView._tapCircleAnimation.ActiveSelf)
                {
                    tutorialShown = true;
                    Moment("03-first-tutorial", 0.6f);
                }
                if (tutorialShown && !glideShown && Time.TimeScale == 1 && game.Player.CurrentState?.Name == "_glidingState")
                {
                    glideShown = true;
                    Moment("04-glide", 0.8f);
                }
            }
            if (host.Input.IsHeld) host.Input.Release();
            if (game.State == "_successState")
            {
                // The character down on the goal's stage under the confetti, then the success screen that waits for it.
                var celebration = GameObject.FindObjectOfType<Presentation.GoalCelebration>()!;
                Moment("08-goal", 1.4f);
                host.RunUntil(() => !celebration.IsPlaying, 600);
                Moment("08-success", 1.0f);
                game.WaitForShop();
                Moment("09-level-2-shop", 1.2f);
                break;
            }
            if (attempt == 1) Moment("05-fail", 1.2f);
            game.TapRetry();
            game.WaitForShop();
            if (attempt == 1) Moment("06-shop-items-hand", 1.0f);
            bool bought = false;
            while (game.TapBuy(game.CheapestUpgrade(master).Item)) bought = true;
            if (bought && !boughtShown)
            {
                boughtShown = true;
                Moment("07-purchase", 0.4f);
            }
        }
        return (recorder.Script, moments);
    }
}
