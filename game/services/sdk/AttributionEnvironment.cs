/*
 * Environment named by an AttributionConfig, which AttributionSdk.Start includes in its log line.
 */
namespace Windlark.Service.Sdk;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
