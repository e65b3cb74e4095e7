using Xunit;

namespace Windlark.Engine.Tests.Loop;

/// <summary>The runtime's cast cache, grown to its full size before play.</summary>
public sealed class CastCacheReserveTests
{
    // Where the runtime's table can no longer be found (a runtime that renamed it), its size reads 0 and the fill does
    // nothing: play would grow the cache again, on whichever thread casts at that moment.
    [Fact]
    public void A_scene_with_colliders_leaves_the_cast_cache_at_its_full_size()
    {
        using var host = new HeadlessHost();
        new GameObject("Ground").AddComponent<BoxCollider>();
        host.RunFrames(1);

        Assert.Equal(CastCacheReserve.FullTableLength, CastCacheReserve.TableLength);
    }
}
