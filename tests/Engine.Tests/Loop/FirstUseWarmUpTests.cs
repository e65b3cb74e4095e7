using Xunit;

namespace Windlark.Engine.Tests.Loop;

/// <summary>The worker that compiles first-use code ahead of play.</summary>
public sealed class FirstUseWarmUpTests
{
    // On its worker a failure would only be logged, and every path after it would go unwarmed.
    [Fact]
    public void Every_path_it_warms_runs_through_on_objects_of_its_own()
    {
        Assert.Null(Record.Exception(FirstUseWarmUp.WarmUp));
        Assert.Null(Record.Exception(FirstUseWarmUp.WarmUp));
    }
}
