using Windlark.Engine;

namespace Windlark.Service.Sdk;

/// <summary>Analytics SDK B: progression events with a type, an environment and a stage text; custom events of a name and a value.</summary>
public sealed class AnalyticsSdkB : AnalyticsComponent
{
    public const string SdkObjectName = "AnalyticsSdkB";

    private static AnalyticsSdkB? s_instance;

    protected override string SdkName => SdkObjectName;

    /// <exception cref="InvalidOperationException">No component of the SDK exists.</exception>
    public static void Initialize() => Initialize(s_instance, SdkObjectName);

    protected override void Awake()
    {
        base.Awake();
        s_instance = this;
    }


    public static void ProgressionEvent(AnalyticsSdkBType type, string environment, string stage) =>
        Send(s_instance, SdkObjectName, new AnalyticsEvent("progression", "type", TypeText(type), environment, stage));

    public static void CustomEvent(string name, string value) =>
        Send(s_instance, SdkObjectName, new AnalyticsEvent("custom", null, null, name, value));

    private static string TypeText(AnalyticsSdkBType type) => type switch
    {
        AnalyticsSdkBType.Started => "started",
        AnalyticsSdkBType.Completed => "completed",
        AnalyticsSdkBType.Failed => "failed",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}
