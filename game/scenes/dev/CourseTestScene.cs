using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>
/// The course played without the game's screens, until the flow lands: a tap starts the run, the attempt's earnings
/// are booked on the profile, the course is prepared again a few seconds after the landing.
/// </summary>
public static class CourseTestScene
{
    public const string Name = "course-test";

    public static void Build(Scene scene)
    {
        var course = GameCourse.Build(PlayerMaster.Load());
        var driver = new GameObject("CourseTestDriver").AddComponent<CourseTestDriver>();
        driver._view = course.View;
        driver._hud = CourseTestHud.Build(course.View, UserInfoRepository.GetOrCreateInstance());
        // Its plain HUD has no word for a perfect take-off: the course says it.
        GameObject.FindObjectOfType<TakeOffCallout>()!._announcePerfect = true;
    }
}
