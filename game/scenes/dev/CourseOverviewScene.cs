using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>
/// A designer's look at a level: the course laid out from the stage catalogue's record for the stored level, seen
/// from one fixed point high beside it, so that two levels photographed the same way can be compared.
/// </summary>
public static class CourseOverviewScene
{
    public const string Name = "course-overview";

    /// <summary>The fixed camera point: beside the course, high up, looking across at the course's middle.</summary>
    public static readonly Vector3 CameraPosition = new(150f, 95f, 20f);

    public static readonly Vector3 LookAt = new(0f, -22f, 230f);

    public static void Build(Scene scene)
    {
        var stages = StageInfoRepository.Load();
        var course = GameCourse.Build(PlayerMaster.Load(), stages);
        var overview = new GameObject("CourseOverview").AddComponent<CourseOverview>();
        overview._view = course.View;
        overview._stages = stages;
        overview._camera = course.Cameras._worldCamera;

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
