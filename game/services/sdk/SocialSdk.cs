using Windlark.Engine;

namespace Windlark.Service.Sdk;

/// <summary>
/// The social-network SDK, kept on this machine: initialising it completes on the next frame, on the main thread,
/// as the real one answers later; the app-activation event is only logged.
/// </summary>
public static class SocialSdk
{
    public static bool IsInitialized { get; private set; }

    /// <summary>How many times the app-activation event was sent in this run.</summary>
    public static int ActivationCount { get; private set; }

    /// <summary>How many times initialisation was asked for in this run.</summary>
    public static int InitializeCount { get; private set; }

    /// <summary>For tests: what the next initialisation does (call back ready, call back not ready, never call back).</summary>
    internal static SocialSdkAnswer NextAnswer { get; set; } = SocialSdkAnswer.Ready;

    public static void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        InitializeCount++;
        var answer = NextAnswer;
        if (answer == SocialSdkAnswer.Never) return;
        CallBackAsync(answer == SocialSdkAnswer.Ready, onInitComplete).Forget();
    }

    private static async Task CallBackAsync(bool ready, Action onInitComplete)
    {
        await FrameTask.NextFrame();
        IsInitialized = ready;
        onInitComplete();
    }

    public static void ActivateApp()
    {
        ActivationCount++;
        Log.Info("SocialSdk: app activated");
    }

    internal static void ForgetStart()
    {
        IsInitialized = false;
        ActivationCount = 0;
        InitializeCount = 0;
        NextAnswer = SocialSdkAnswer.Ready;
    }
}
