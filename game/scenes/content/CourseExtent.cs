using TessaCommon.Domain;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>How far the course must reach and how many objects of each kind it must hold for a catalogue's records.</summary>
internal readonly record struct CourseExtent(float FarthestGoalZ, int WindZones, int Trampolines, int SkyTrampolines, int BonusBoards,
    int Headwinds, int StormClouds, int Rings)
{
    /// <summary>The scene's own course, grown to what any record of <paramref name="stages"/> places, and <paramref name="alsoFor"/> (a level made past the catalogue's end).</summary>
    /// <remarks><see cref="Rings"/> is the most rings any record places; the scene's own rings come on top as far as the goal reaches.</remarks>
    public static CourseExtent For(StageInfoRepository? stages, StageInfo? alsoFor = null)
    {
        float goal = CourseLayout.GoalZ;
        int wind = CourseLayout.WindZones.Length, bonus = CourseLayout.BonusBoards.Length;
        int ground = 0, sky = 0, headwinds = 0, stormClouds = 0, rings = 0;
        foreach (var t in CourseLayout.Trampolines)
        {
            if (t.InSky) sky++;
            else ground++;
        }
        if (stages is null) return new CourseExtent(goal, wind, ground, sky, bonus, 0, 0, 0);
        foreach (var stage in alsoFor is null ? stages : stages.Append(alsoFor))
        {
            if (!StageLayout.HasPlacements(stage)) continue;
            goal = MathF.Max(goal, stage.GoalPoint.Translation.Z);
            wind = Math.Max(wind, stage.WindZones?.Length ?? 0);
            ground = Math.Max(ground, stage.Trampolines?.Length ?? 0);
            sky = Math.Max(sky, stage.SkyTrampolines?.Length ?? 0);
            bonus = Math.Max(bonus, stage.BonusBoards?.Length ?? 0);
            headwinds = Math.Max(headwinds, stage.Headwinds?.Length ?? 0);
            stormClouds = Math.Max(stormClouds, stage.StormClouds?.Length ?? 0);
            rings = Math.Max(rings, stage.Rings?.Length ?? 0);
        }
        return new CourseExtent(goal, wind, ground, sky, bonus, headwinds, stormClouds, rings);
    }
}
