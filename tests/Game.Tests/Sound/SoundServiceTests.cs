/*
 * Flies scripted attempts in a headless host and checks what the game asks its audio output to
 * play. xUnit builds a new instance for each test, so the constructor loads the course afresh,
 * puts the recorder in Audio.Output and hooks listeners that note game events with their frames.
 * FlyAttempt then plays one attempt to its result, and the tests match the noted frames against
 * the recorder's plays and loop volumes. The audio output, the shared user info and the clock are
 * static, so the order of setup and teardown matters.
 */
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Windlark.Game.Simulation;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Game.Tests.Sound;

/// <summary>Scripted attempts on the real course, with a recorder in place of the audio device.</summary>
public sealed class SoundServiceTests : IDisposable
{
    /// <summary>
    /// Each frame lasts 0.02 s, so 50 frames make a second. The GUID gives each test its own data
    /// directory, so saved progress does not carry over.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 0.02f, dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")));
    private readonly RecordingAudioOutput _audio = new();
    private readonly List<(string Event, int Frame)> _events = new();
    private readonly Player _player;
    private readonly GameView _view;

    public SoundServiceTests()
    {
        // The shared user info is static and could still hold an earlier test's profile, so it is
        // dropped before the scene loads.
        UserInfoRepository.ForgetSharedInstance();
        // The recorder goes in before LoadScene: effects are readied while the course is built,
        // and Prepared must catch them.
        Audio.Output = _audio;
        GameScenes.RegisterAll();
        _host.LoadScene(CourseTestScene.Name);
        _player = GameObject.FindObjectOfType<Player>()!;
        _view = GameObject.FindObjectOfType<GameView>()!;
        _player.OnJump.AddListener(perfect => Note(perfect ? "perfect jump" : "jump"));
        // Failure and success are both noted as "landing", so a test can ask for that frame
        // without knowing how the attempt ended.
        _player.OnFail.AddListener(_ => Note("landing"));
        _player.OnSuccess.AddListener(() => Note("landing"));
        foreach (var ring in GameObject.FindObjectsOfType<Ring>()) ring.OnPassed.AddListener(() => Note("ring"));
        foreach (var t in GameObject.FindObjectsOfType<Trampoline>()) t.OnBounce.AddListener(() => Note("bounce"));
        foreach (var b in GameObject.FindObjectsOfType<BonusBoard>()) b.OnPassed.AddListener(() => Note("bonus"));
        _host.RunFrames(5);
    }

    public void Dispose()
    {
        _host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
    }

    /// <summary>
    /// Tests compare this frame number directly with the recorder's, so both must follow
    /// Time.FrameCount.
    /// </summary>
    private void Note(string e) => _events.Add((e, Time.FrameCount));

    /// <summary>
    /// First throws when no such event was noted, so a missing event fails the test here.
    /// </summary>
    private int FrameOf(string e) => _events.First(x => x.Event == e).Frame;

    private int Count(string e) => _events.Count(x => x.Event == e);

    /// <summary>Taps to start and flies with the scripted pilot (or never presses) until the attempt ends; the gliding frames.</summary>
    private List<int> FlyAttempt(bool pilot)
    {
        var glidingFrames = new List<int>();
        // With pilot false, Act is not called: nothing presses after the opening tap, and the
        // take-off is an ordinary jump.
        var flyer = new ScriptedPilot(_host.Input, _player);
        _host.Input.Tap();
        _host.RunFrames(3);
        bool ended = _host.RunUntil(() =>
        {
            if (pilot) flyer.Act();
            // A glide seen now is booked under the next frame number; the wind test looks up loop
            // volumes by these numbers.
            if (_player.IsGliding) glidingFrames.Add(Time.FrameCount + 1);
            return _view.Result != ResultKind.None;
        }, 6000);
        // RunUntil gives up after 6000 frames, 120 s at this step, and an attempt without a result
        // fails here.
        Assert.True(ended, "the attempt ended");
        _host.Input.Release();
        return glidingFrames;
    }

    [Theory]
    [InlineData(true, "perfect-whoosh", "perfect jump")]
    [InlineData(false, "whoosh", "jump")]
    public void The_take_off_whooshes_on_its_frame_brighter_off_the_perfect_section(bool pilot, string clip, string jump)
    {
        FlyAttempt(pilot);

        // Matching both clip names proves that exactly one whoosh played, not one of each.
        var whoosh = Assert.Single(_audio.Plays, p => p.Clip is "whoosh" or "perfect-whoosh");
        Assert.Equal(clip, whoosh.Clip);
        Assert.Equal(FrameOf(jump), whoosh.Frame);
    }

    [Fact]
    public void Footsteps_sound_on_the_run_up_and_stop_at_the_take_off()
    {
        FlyAttempt(pilot: true);
        int takeOff = FrameOf("perfect jump");

        // If the loop was not recorded, the comparison with null is false and the assertion fails.
        Assert.True(_audio.LoopAt("run", takeOff - 1)?.Volume > 0.3f, "footsteps before the take-off");
        Assert.Equal(0f, _audio.LoopAt("run", takeOff + 30)!.Volume);
    }

    [Fact]
    public void Each_ring_pings_each_bounce_boings_each_gate_sounds_its_chord_and_the_landing_thuds_once()
    {
        FlyAttempt(pilot: true);

        Assert.True(Count("ring") > 0, "the scripted flight passes rings");
        // Whole sequences are compared, so a missing, extra or late ping fails. Bounces and
        // bonuses below may match as two empty lists; only rings are required to occur.
        Assert.Equal(_events.Where(e => e.Event == "ring").Select(e => e.Frame), _audio.PlaysOf("ring").Select(p => p.Frame));
        Assert.Equal(_events.Where(e => e.Event == "bounce").Select(e => e.Frame), _audio.PlaysOf("boing").Select(p => p.Frame));
        Assert.Equal(_events.Where(e => e.Event == "bonus").Select(e => e.Frame), _audio.PlaysOf("bonus-chord").Select(p => p.Frame));
        Assert.Equal(FrameOf("landing"), Assert.Single(_audio.PlaysOf("thud")).Frame);
        Assert.Empty(_audio.PlaysOf("fanfare"));
        Assert.Empty(_audio.PlaysOf("click"));
    }

    [Fact]
    public void Distance_coins_ping_but_never_closer_together_than_the_coin_interval()
    {
        FlyAttempt(pilot: true);

        var coins = _audio.PlaysOf("coin").ToList();
        // Without enough pings the loop below would have little or nothing to compare.
        Assert.True(coins.Count > 5, $"{coins.Count} coin pings");
        for (int i = 1; i < coins.Count; i++)
            Assert.True(coins[i].Time - coins[i - 1].Time >= SoundService.CoinInterval - 1e-4f, $"pings {coins[i - 1].Time} and {coins[i].Time}");
    }

    [Fact]
    public void The_wind_blows_while_gliding_louder_and_higher_when_faster_and_dies_after_the_landing()
    {
        var gliding = FlyAttempt(pilot: true);
        Assert.NotEmpty(gliding);
        int landing = FrameOf("landing");

        // Past the fade-in of each glide, the wind is up.
        var settled = gliding.Where((f, i) => i >= 15 && gliding[i - 15] == f - 15).ToList();
        // A frame is settled when the entry 15 places back is exactly 15 frames older: an unbroken
        // glide from 100 to 115 admits 115, and a gap restarts the wait. Assert.All passes on an
        // empty list, hence this check.
        Assert.NotEmpty(settled);
        Assert.All(settled, f => Assert.True(_audio.LoopAt("wind", f)?.Volume > 0.1f, $"wind at frame {f}"));
        // It fades with a quarter-second constant: a second and a half silences even a glide's loudest roar.
        _host.RunFrames(90);
        Assert.Equal(0f, _audio.LoopAt("wind", Time.FrameCount)!.Volume);
        Assert.True(landing > gliding[0]);

        float slow = SoundService.WindAt(5f).Pitch, fast = SoundService.WindAt(30f).Pitch;
        Assert.True(fast > slow);
        var pitches = _audio.Entries.Where(e => e.Loop && e.Clip == "wind" && e.Volume > 0).Select(e => e.Pitch).ToList();
        Assert.True(pitches.Max() - pitches.Min() > 0.1f, $"the wind's pitch follows the flight's speed ({pitches.Min()}..{pitches.Max()})");
    }

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(4f, 20f)]
    [InlineData(10f, 34f)]
    public void Wind_volume_and_pitch_rise_with_speed_and_stay_in_range(float slower, float faster)
    {
        var a = SoundService.WindAt(slower);
        var b = SoundService.WindAt(faster);
        Assert.True(b.Volume > a.Volume && b.Pitch > a.Pitch);
        foreach (var w in new[] { a, b })
        {
            // Even at speed 0 the mapping gives at least 0.1, so the silence outside a glide has
            // to come from elsewhere in the service.
            Assert.InRange(w.Volume, 0.1f, 1f);
            Assert.InRange(w.Pitch, 0.5f, 2f);
        }
    }

    [Fact]
    public void A_stopped_game_clock_silences_the_wind_and_it_comes_back_when_the_clock_runs()
    {
        var flyer = new ScriptedPilot(_host.Input, _player);
        _host.Input.Tap();
        Assert.True(_host.RunUntil(() =>
        {
            flyer.Act();
            return _player.IsGliding && _audio.LoopAt("wind", Time.FrameCount)?.Volume > 0.15f;
        }, 3000));

        Time.TimeScale = 0f;
        _host.RunFrames(40);
        Assert.Equal(0f, _audio.LoopAt("wind", Time.FrameCount)!.Volume);
        // The glide is still on, so the silence comes from the stopped clock and not from a
        // landing.
        Assert.True(_player.IsGliding);

        Time.TimeScale = 1f;
        _host.RunFrames(20);
        Assert.True(_audio.LoopAt("wind", Time.FrameCount)!.Volume > 0.1f);
    }

    [Fact]
    public void Leaving_the_scene_leaves_no_loop_sounding()
    {
        _host.Input.Tap();
        _host.RunFrames(20);
        Assert.True(_audio.LoopAt("run", Time.FrameCount)!.Volume > 0);

        SceneManager.LoadSceneImmediate(SandboxScenes.Physics);
        _host.RunFrames(2);

        // The recorder outlives the scene, so a loop left running would still show its volume
        // here.
        Assert.Equal(0f, _audio.LoopAt("run", Time.FrameCount)!.Volume);
    }

    [Fact]
    public void Every_effect_is_readied_while_the_course_is_built_so_no_first_play_sets_one_up()
    {
        // The constructor has already built the course, so there is nothing to fly. Distinct
        // allows a clip to be readied more than once.
        Assert.Equal(SoundBank.Shared.All.Select(c => c.Name).Order(), _audio.Prepared.Distinct().Order());
    }

    [Fact]
    public void The_screens_calls_play_their_sounds()
    {
        var sounds = GameObject.FindObjectOfType<SoundService>()!;
        sounds.PlayClick();
        sounds.PlayFanfare();
        sounds.PlaySting();
        Assert.Equal(["click", "fanfare", "sting"], _audio.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void Without_an_audio_device_the_same_attempt_plays_silently_to_the_same_end()
    {
        var withSound = FlyAttempt(pilot: true);
        // Read before the first host is disposed and its scene replaced.
        float landedWithSound = _player.Position.Z;

        // The first host must be gone before the second starts. Dispose runs again after the test,
        // so disposing twice has to be harmless.
        _host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
        using var silent = new HeadlessHost(frameStep: 0.02f, dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")));
        Assert.Null(Audio.Output);
        GameScenes.RegisterAll();
        silent.LoadScene(CourseTestScene.Name);
        var player = GameObject.FindObjectOfType<Player>()!;
        var view = GameObject.FindObjectOfType<GameView>()!;
        var flyer = new ScriptedPilot(silent.Input, player);
        // The same 5 frames, tap and 3 frames as in the first attempt, so the input falls on the
        // same frames and the landings can be compared.
        silent.RunFrames(5);
        silent.Input.Tap();
        silent.RunFrames(3);
        Assert.True(silent.RunUntil(() =>
        {
            flyer.Act();
            return view.Result != ResultKind.None;
        }, 6000));
        Assert.Equal(landedWithSound, player.Position.Z, 3);
        Assert.NotEmpty(withSound);
    }
}
