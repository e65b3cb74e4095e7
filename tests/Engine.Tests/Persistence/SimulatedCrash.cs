namespace Windlark.Engine.Tests.Persistence;

/// <summary>Thrown by <see cref="FaultyFileSystem"/> where the process would have died; nothing may catch it.</summary>
public sealed class SimulatedCrash : Exception
{
    public SimulatedCrash(string step) : base("crashed at " + step) { }
}
