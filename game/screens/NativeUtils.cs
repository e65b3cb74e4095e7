namespace KorvelKit.Native;

/// <summary>
/// The device's native services. Haptic feedback plays through a vibrator that the platform's head installs with
/// <see cref="UseVibrator"/> (the Android head does); where none is installed, as on the desktop, feedback is not
/// supported and does nothing.
/// </summary>
public static class NativeUtils
{
    public enum FeedbackType
    {
        ImpactLight = 0,
        ImpactMedium = 1,
        ImpactHeavy = 2,
        NotificationSuccess = 3,
        NotificationWarning = 4,
        NotificationError = 5,
        Selection = 6,
    }

    private static HapticFeedbackPlayer? _plugin;

    public static bool IsHapticFeedbackSupported() => _plugin is not null;

    /// <summary>Plays the feedback on the device; does nothing where haptics are not supported.</summary>
    public static void HapticFeedback(FeedbackType type) => _plugin?.Play(type);

    /// <summary>Installs the device's vibrator (null removes it, as on a device without one).</summary>
    public static void UseVibrator(IVibrator? vibrator) => _plugin = vibrator is null ? null : new HapticFeedbackPlayer(vibrator);
}
