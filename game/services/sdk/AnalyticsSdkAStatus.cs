/*
 * Progression steps for SDK A; each needs its text in AnalyticsSdkA.StatusText.
 */
namespace Windlark.Service.Sdk;

public enum AnalyticsSdkAStatus
{
    Start,
    Complete,
    Fail,
}
