using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>
/// A designer's look at a level: the course laid out from the stage catalogue's record for the stored level, seen
/// from the side with every element it uses marked and named and the metres marked along the ground, so that two
/// levels photographed the same way can be compared.
/// </summary>
public static class CourseOverviewScene
{
    public const string Name = "course-overview";

    public static void Build(Scene scene)
    {
        var stages = StageInfoRepository.Load();
        var course = GameCourse.Build(PlayerMaster.Load(), stages);
        var overview = new GameObject("CourseOverview").AddComponent<CourseOverview>();
        overview._view = course.View;
        overview._stages = stages;
        overview._camera = course.Cameras._worldCamera;

        // Under the title, over the course's own world labels.
        overview._marks = UiFactory.CreateCanvas("OverviewMarkers", sortingOrder: 5);
        var canvas = UiFactory.CreateCanvas("OverviewLabels", sortingOrder: 10);
        var title = UiFactory.CreateText(canvas.Transform, "Level", "", 64);
        overview._title = title;
        title.Color = Color.White;
        title.OutlineColor = Color.FromHex("#4527A0");
        var rect = (RectTransform)title.Transform;
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0, -40);
        rect.SizeDelta = new Vector2(1000, 100);
    }
}
