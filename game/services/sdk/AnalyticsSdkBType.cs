/*
 * Progression steps for SDK B; each needs its text in AnalyticsSdkB.TypeText.
 */
namespace Windlark.Service.Sdk;

public enum AnalyticsSdkBType
{
    Started,
    Completed,
    Failed,
}
