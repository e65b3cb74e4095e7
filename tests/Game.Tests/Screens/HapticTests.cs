/*
 * Tests which vibration call each kind of haptic feedback makes, and the button component that
 * plays one when tapped. The tests install a recording vibrator through NativeUtils.UseVibrator,
 * trigger feedback directly or by a tap, and compare the recorded calls as text. The installed
 * vibrator is static state, so Dispose removes it.
 */
using System.Numerics;
using KorvelKit.Native;
using TessaCommon;
using Windlark.Engine;
using Xunit;
using Kind = KorvelKit.Native.NativeUtils.FeedbackType;

namespace Windlark.Game.Tests.Screens;

public sealed class HapticTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    /// <summary>
    /// The button test taps at (270, 480), the middle of this size.
    /// </summary>
    public HapticTests() => Screen.SetSize(540, 960);

    public void Dispose()
    {
        NativeUtils.UseVibrator(null);
        _host.Dispose();
    }

    /// <summary>Writes down every call the way the device would receive it.</summary>
    private sealed class RecordingVibrator(int apiLevel) : IVibrator
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Chosen by each test, as the level decides which pair of calls is used.
        /// </summary>
        public int ApiLevel => apiLevel;

        public void Vibrate(long milliseconds) => Calls.Add($"vibrate {milliseconds}");

        public void Vibrate(long[] pattern, int repeat) => Calls.Add($"vibrate [{string.Join(",", pattern)}] {repeat}");

        public void VibrateOneShot(long milliseconds) => Calls.Add($"oneShot {milliseconds}");

        public void VibrateWaveform(long[] pattern, int repeat) => Calls.Add($"waveform [{string.Join(",", pattern)}] {repeat}");
    }

    /// <summary>
    /// From API level 26 on, the one-shot and waveform calls are expected, below it the plain
    /// vibrate ones with the same times: ImpactHeavy gives "oneShot 10" at 30 and "vibrate 10" at
    /// 25. A pattern alternates pause and vibration, so [0,5,100,5] is two pulses of 5 ms with 100
    /// ms between, and -1 means no repeat. The casts 7 and -1 expect no call.
    /// </summary>
    [Theory]
    [InlineData(Kind.ImpactLight, 30, "oneShot 1")]
    [InlineData(Kind.ImpactMedium, 30, "oneShot 5")]
    [InlineData(Kind.ImpactHeavy, 30, "oneShot 10")]
    [InlineData(Kind.Selection, 30, "oneShot 1")]
    [InlineData(Kind.NotificationSuccess, 30, "waveform [0,5,100,5] -1")]
    [InlineData(Kind.NotificationWarning, 26, "waveform [0,5,200,5] -1")]
    [InlineData(Kind.NotificationError, 30, "waveform [0,5,50,5,50,5] -1")]
    [InlineData(Kind.ImpactHeavy, 25, "vibrate 10")]
    [InlineData(Kind.ImpactLight, 21, "vibrate 1")]
    [InlineData(Kind.NotificationSuccess, 25, "vibrate [0,5,100,5] -1")]
    [InlineData((Kind)7, 30, null)]
    [InlineData((Kind)(-1), 21, null)]
    public void Each_kind_of_feedback_plays_its_vibration(Kind kind, int apiLevel, string? call)
    {
        var vibrator = new RecordingVibrator(apiLevel);
        NativeUtils.UseVibrator(vibrator);

        NativeUtils.HapticFeedback(kind);

        // The whole list is compared, so a second, unwanted call fails too.
        Assert.Equal(call is null ? Array.Empty<string>() : [call], vibrator.Calls);
    }

    [Fact]
    public void Without_a_vibrator_feedback_is_unsupported_and_does_nothing()
    {
        NativeUtils.UseVibrator(null);
        Assert.False(NativeUtils.IsHapticFeedbackSupported());
        // Must simply return; an exception here would fail the test.
        NativeUtils.HapticFeedback(Kind.ImpactHeavy);

        NativeUtils.UseVibrator(new RecordingVibrator(30));
        Assert.True(NativeUtils.IsHapticFeedbackSupported());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_default_haptic_button_plays_five_milliseconds_per_click_interactable_or_not(bool interactable)
    {
        var vibrator = new RecordingVibrator(30);
        NativeUtils.UseVibrator(vibrator);
        var canvas = UiFactory.CreateCanvas("Screen");
        var button = UiFactory.CreateButton(canvas.Transform, "Buy", Color.White);
        ((RectTransform)button.Transform).StretchToParent();
        button.GameObject.AddComponent<HapticButton>();
        // A button that is not interactable raises no click but must still vibrate, so the
        // vibration cannot depend on OnClick.
        button.Interactable = interactable;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Step();

        for (int i = 0; i < 2; i++)
        {
            _host.Input.Tap(new Vector2(270, 480));
            // A step after each tap lets it be handled before the next one, giving two separate
            // clicks.
            _host.Step();
        }

        // The same call as ImpactMedium makes at this API level.
        Assert.Equal(new[] { "oneShot 5", "oneShot 5" }, vibrator.Calls);
        Assert.Equal(interactable ? 2 : 0, clicks);
    }
}
