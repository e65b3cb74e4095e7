using TessaCommon.Domain;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>How far the course must reach and how many objects of each kind it must hold for a catalogue's records.</summary>
internal readonly record struct CourseExtent(float FarthestGoalZ, int WindZones, int Trampolines, int SkyTrampolines, int BonusBoards)
{
    /// <summary>The scene's own course, grown to what any record of <paramref name="stages"/> places, and <paramref name="alsoFor"/> (a level made past the catalogue's end).</summary>
    public static CourseExtent For(StageInfoRepository? stages, StageInfo? alsoFor = null)
    {
        float goal = CourseLayout.GoalZ;
        int wind = CourseLayout.WindZones.Length, bonus = CourseLayout.BonusBoards.Length;
        int ground = 0, sky = 0;
        foreach (var t in CourseLayout.Trampolines)
        {
            if (t.InSky) sky++;
            else ground++;
        }
        if (stages is null) return new CourseExtent(goal, wind, ground, sky, bonus);
        foreach (var stage in alsoFor is null ? stages : stages.Append(alsoFor))
        {
            if (!StageLayout.HasPlacements(stage)) continue;
            goal = MathF.Max(goal, stage.GoalPoint.Translation.Z);
            wind = Math.Max(wind, stage.WindZones?.Length ?? 0);
            ground = Math.Max(ground, stage.Trampolines?.Length ?? 0);
            sky = Math.Max(sky, stage.SkyTrampolines?.Length ?? 0);
            bonus = Math.Max(bonus, stage.BonusBoards?.Length ?? 0);
        }
        return new CourseExtent(goal, wind, ground, sky, bonus);
    }
}
