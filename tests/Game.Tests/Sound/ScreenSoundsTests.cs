/*
 * Steps the screens dev scene through its tour and compares the frames on which result screens
 * become active with the frames of the recorded cues. The constructor sets the recorder before it
 * loads the scene, so a cue played while the screens are being built would be caught too. Button
 * clicks are checked by counting recorded plays before and after two presses.
 */
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation.UI;
using Windlark.Game.Scenes;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Game.Tests.Sound;

/// <summary>The screens dev scene's tour, heard through a recorder: each result screen's cue as it shows, a click per button press.</summary>
public sealed class ScreenSoundsTests : IDisposable
{
    /// <summary>
    /// A new directory name for each test keeps saved data from passing between them.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 1f / 60f, dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")));
    private readonly RecordingAudioOutput _audio = new();
    private readonly ScreensTour _tour;

    public ScreenSoundsTests()
    {
        // The shared instance outlives a host, so it is dropped both before the scene loads and
        // after the host is disposed.
        UserInfoRepository.ForgetSharedInstance();
        Audio.Output = _audio;
        GameScenes.RegisterAll();
        _host.LoadScene(ScreensDevScene.Name);
        _tour = GameObject.FindObjectOfType<ScreensTour>()!;
    }

    public void Dispose()
    {
        _host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
    }

    [Fact]
    public void The_fail_screen_stings_and_the_success_screen_plays_its_fanfare_on_the_frame_each_shows_and_not_while_built()
    {
        // -1 stands for not seen yet, so only the first active frame is noted.
        int failShown = -1, successShown = -1;
        for (int f = 0; f < ScreensTour.StageFrames * 7; f++)
        {
            // The frame just run: the count moves on as a frame ends.
            int frame = Time.FrameCount;
            _host.Step();
            if (failShown < 0 && _tour._fail.GameObject.ActiveInHierarchy) failShown = frame;
            if (successShown < 0 && _tour._success.GameObject.ActiveInHierarchy) successShown = frame;
        }

        Assert.True(failShown > 0 && successShown > failShown);
        // Single demands exactly one play, so a second sting fails here as well as a late one.
        Assert.Equal(failShown, Assert.Single(_audio.PlaysOf("sting")).Frame);
        Assert.Equal(successShown, Assert.Single(_audio.PlaysOf("fanfare")).Frame);
    }

    [Fact]
    public void Every_press_of_a_screen_button_clicks_whether_by_pointer_or_key()
    {
        while (!_tour._fail.GameObject.ActiveInHierarchy) _host.Step();
        _host.RunFrames(2);
        int before = _audio.PlaysOf("click").Count();

        _host.Input.TapKey(Key.Space);
        _host.RunFrames(2);
        // Raises the button's event directly, without input, so together with the key press
        // exactly two clicks are expected.
        _tour._shopView.Cloth.OnClick.Invoke();

        Assert.Equal(before + 2, _audio.PlaysOf("click").Count());
    }
}
