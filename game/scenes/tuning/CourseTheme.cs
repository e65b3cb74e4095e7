using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>
/// How the course looks on a stage: the sky, the light and time of day, the ground's stripes, the hills, the clouds
/// and what grows beside the course. The gimmicks, the goal and the run-up keep their own colours on every theme,
/// so the player reads them the same way everywhere.
/// </summary>
public sealed record CourseTheme
{
    public required string Name { get; init; }

    /// <summary>The sky's gradient from the top of the picture to the horizon, and below it.</summary>
    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    public required Color SkyBottom { get; init; }

    /// <summary>What far things fade into; close to the horizon, so the course melts into the sky.</summary>
    public required Color Fog { get; init; }

    /// <summary>The light every lit face gets whichever way it turns.</summary>
    public required Color Ambient { get; init; }

    public required Color Sun { get; init; }
    public required float SunIntensity { get; init; }
    /// <summary>The sun's height in degrees: low for a long evening light, high at midday.</summary>
    public required float SunPitch { get; init; }
    /// <summary>Where the light comes from, in degrees about the vertical: 0 from behind the start, 180 from ahead.</summary>
    public required float SunYaw { get; init; }

    /// <summary>The ground's two stripe colours, across the course.</summary>
    public required Color GroundLight { get; init; }
    public required Color GroundDark { get; init; }

    /// <summary>Three colours the hills beside the course take in turn.</summary>
    public required Color[] Hills { get; init; }

    public required Color Cloud { get; init; }

    /// <summary>The scenery pieces, each piece taking one of these; a style listed twice stands twice as often.</summary>
    public required SceneryStyle[] Scenery { get; init; }
}
