namespace Windlark.Service.Sdk;

/// <summary>From the most verbose to silence.</summary>
public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Suppress,
}
