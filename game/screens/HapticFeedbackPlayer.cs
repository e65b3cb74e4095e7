/*
 * Maps each feedback kind to a single vibration or a pattern, then picks the vibrator call by API
 * level: plain Vibrate below 26, effects from 26 on.
 */
namespace KorvelKit.Native;

/// <summary>The feedback table: what each kind of haptic feedback plays on a vibrator.</summary>
internal sealed class HapticFeedbackPlayer(IVibrator vibrator)
{
    /// <summary>The first level with vibration effects.</summary>
    internal const int EffectsApiLevel = 26;

    /// <summary>
    /// Pauses and vibrations alternate, pause first: start at once, 5 ms on, 100 off, 5 on, 110 ms
    /// in all.
    /// </summary>
    private static readonly long[] Success = [0, 5, 100, 5];
    private static readonly long[] Warning = [0, 5, 200, 5];
    private static readonly long[] Error = [0, 5, 50, 5, 50, 5];

    public void Play(NativeUtils.FeedbackType type)
    {
        // Without a default case, a value outside the enumeration plays nothing.
        switch (type)
        {
            case NativeUtils.FeedbackType.ImpactLight:
            case NativeUtils.FeedbackType.Selection:
                OneShot(1);
                break;
            case NativeUtils.FeedbackType.ImpactMedium:
                OneShot(5);
                break;
            case NativeUtils.FeedbackType.ImpactHeavy:
                OneShot(10);
                break;
            case NativeUtils.FeedbackType.NotificationSuccess:
                Pattern(Success);
                break;
            case NativeUtils.FeedbackType.NotificationWarning:
                Pattern(Warning);
                break;
            case NativeUtils.FeedbackType.NotificationError:
                Pattern(Error);
                break;
        }
    }

    private void OneShot(long milliseconds)
    {
        // ImpactMedium on level 25 calls Vibrate(5), on level 26 VibrateOneShot(5).
        if (vibrator.ApiLevel < EffectsApiLevel) vibrator.Vibrate(milliseconds);
        else vibrator.VibrateOneShot(milliseconds);
    }

    private void Pattern(long[] pattern)
    {
        // The vibrator receives the shared static array itself, so an implementation must not
        // modify it.
        if (vibrator.ApiLevel < EffectsApiLevel) vibrator.Vibrate(pattern, -1);
        else vibrator.VibrateWaveform(pattern, -1);
    }
}
