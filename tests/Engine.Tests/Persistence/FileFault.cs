namespace Windlark.Engine.Tests.Persistence;

/// <summary>What <see cref="FaultyFileSystem"/> does at the chosen step.</summary>
public enum FileFault
{
    /// <summary>The process dies there: a write stops halfway, anything else does not happen, and nothing runs after it.</summary>
    Crash,

    /// <summary>The step fails with an I/O error the first time only.</summary>
    ErrorOnce,

    /// <summary>The step fails with an I/O error every time it comes round.</summary>
    ErrorAlways,
}
