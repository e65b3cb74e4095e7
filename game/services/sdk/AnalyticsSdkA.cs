/*
 * Gives game code static calls for SDK A while a component does the work. Awake stores the
 * component in s_instance, and Initialize and AddProgressionEvent pass that reference to the
 * inherited helpers, so Awake has to run first. A later component's Awake replaces the earlier
 * reference.
 */
using Windlark.Engine;

namespace Windlark.Service.Sdk;

/// <summary>Analytics SDK A: progression events with a status and one progression text.</summary>
public sealed class AnalyticsSdkA : AnalyticsComponent
{
    public const string SdkObjectName = "AnalyticsSdkA";

    private static AnalyticsSdkA? s_instance;

    protected override string SdkName => SdkObjectName;

    /// <exception cref="InvalidOperationException">No component of the SDK exists.</exception>
    public static void Initialize() => Initialize(s_instance, SdkObjectName);

    protected override void Awake()
    {
        base.Awake();
        s_instance = this;
    }


    public static void AddProgressionEvent(AnalyticsSdkAStatus status, string progression) =>
        Send(s_instance, SdkObjectName, new AnalyticsEvent("progression", "status", StatusText(status), progression));

    /// <summary>
    /// A value outside the enum throws here, before Send is called.
    /// </summary>
    private static string StatusText(AnalyticsSdkAStatus status) => status switch
    {
        AnalyticsSdkAStatus.Start => "start",
        AnalyticsSdkAStatus.Complete => "complete",
        AnalyticsSdkAStatus.Fail => "fail",
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, null),
    };
}
