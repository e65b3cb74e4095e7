namespace Windlark.Game.Presentation;

/// <summary>
/// A low storm-cloud slab: it presses the flying character down harder than the glide can lift, so the stretch under
/// it has to be flown low.
/// </summary>
/// <remarks><see cref="StormCloudPuffs"/> keeps its puffs round at any size.</remarks>
public sealed class StormCloud : AirStretch;
