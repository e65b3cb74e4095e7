/*
 * Builds two scene objects, a recorder given the course's player and landing service, and a ribbon
 * given that recorder and a line mesh to draw with.
 */
using TessaCommon.Presentation;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>The best flight's recorder and its faint ribbon over the course, as an editor would hold them.</summary>
internal static class FlightRibbon
{
    private static readonly Color Tint = Color.FromHex("#FFF59D").WithAlpha(0.5f);

    /// <summary>
    /// The course must be built first, since its player and landing service are handed over here.
    /// </summary>
    public static BestFlightRibbon Build(CourseObjects course)
    {
        var path = new GameObject("BestFlightPath").AddComponent<BestFlightPath>();
        path._player = course.Player;
        path._landingPointService = course.Landing;

        // Renderer, line and ribbon share this object, added in that order because each is
        // assigned to the next.
        var go = new GameObject("BestFlightRibbon");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = SceneKit.Unlit("BestFlight", Tint);
        var line = go.AddComponent<LineMeshRenderer>();
        line._meshRenderer = renderer;
        var ribbon = go.AddComponent<BestFlightRibbon>();
        ribbon._path = path;
        ribbon._line = line;
        return ribbon;
    }
}
