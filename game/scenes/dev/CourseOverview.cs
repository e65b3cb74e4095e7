using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>Lays the stored level's course out once it is awake and frames it from the overview's fixed camera point.</summary>
public class CourseOverview : Behaviour
{
    [SceneReference] internal GameView _view = null!;
    [SceneReference] internal StageInfoRepository _stages = null!;
    [SceneReference] internal Camera _camera = null!;
    [SceneReference] internal Text _title = null!;

    protected override void Start()
    {
        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        _view.Draw(Domain.StageGenerator.StageFor(_stages, info.Level));
        _camera.GetComponent<CourseCamera>()!.Enabled = false;
        _camera.FarClipPlane = 1500f;
        _camera.Transform.Position = CourseOverviewScene.CameraPosition;
        _camera.Transform.LookAt(CourseOverviewScene.LookAt);
        // The fog suits the chase camera; from out here it would hide the course.
        RenderSettings.FogStart = 600f;
        RenderSettings.FogEnd = 1400f;
        _title.Value = string.Create(CultureInfo.InvariantCulture, $"LEVEL {info.DisplayLevel}  ·  goal {_view.CourseDistance:F0} m");
    }
}
