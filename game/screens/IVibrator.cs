namespace KorvelKit.Native;

/// <summary>The device's vibrator service, in the terms of Android's, so that the feedback table can be played anywhere.</summary>
public interface IVibrator
{
    /// <summary>The device's API level ("SDK_INT"); effects exist from level 26 on.</summary>
    int ApiLevel { get; }

    /// <summary>One vibration of <paramref name="milliseconds"/>, below level 26.</summary>
    void Vibrate(long milliseconds);

    /// <summary>A pattern of pause, vibration, pause … in milliseconds, below level 26; <paramref name="repeat"/> −1 plays it once.</summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>One vibration as an effect ("createOneShot" with the default amplitude), from level 26 on.</summary>
    void VibrateOneShot(long milliseconds);

    /// <summary>A pattern as an effect ("createWaveform"), from level 26 on; <paramref name="repeat"/> −1 plays it once.</summary>
    void VibrateWaveform(long[] pattern, int repeat);
}
