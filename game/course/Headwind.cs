namespace Windlark.Game.Presentation;

/// <summary>
/// A stretch of air blowing against the flight: it pushes the flying character back along −z, so a slow glide through
/// it loses the distance a fast, low crossing keeps.
/// </summary>
/// <remarks><see cref="HeadwindStreaks"/> draws the wind in it.</remarks>
public sealed class Headwind : AirStretch;
