using System.Numerics;
using TessaCommon.Presentation;
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>
/// The course camera's fitter and the points of the start framing it keeps in view below the HUD's top band: the
/// run-up's full width where the character stands, the character's head and the take-off edge ahead. A portrait or
/// landscape window shows them all as they are; a very tall, narrow one widens the view until the run-up fits across.
/// </summary>
internal static class CourseFraming
{
    /// <summary>The band the HUD's balance, distance and progress bar cover at the top, in reference canvas units.</summary>
    public const float HudTopBand = 280f;

    public const float RunUpHalfWidth = 2.25f;
    private const float CharacterHeight = 2f;

    public static PerspectiveCameraFitter Attach(Camera camera)
    {
        var root = new GameObject("FramingLocators");
        var fitter = camera.GameObject.AddComponent<PerspectiveCameraFitter>();
        fitter._drawCamera = camera;
        fitter._fitMethod = PerspectiveCameraFitter.FitMethod.FieldOfView;
        fitter._uiTopOffset = HudTopBand;
        fitter._locators =
        [
            Locator(root, "RunUpLeft", new Vector3(-RunUpHalfWidth, 0, 0)),
            Locator(root, "RunUpRight", new Vector3(RunUpHalfWidth, 0, 0)),
            Locator(root, "CharacterHead", new Vector3(0, CharacterHeight, 0)),
            Locator(root, "TakeOffEdge", new Vector3(0, 0, CourseLayout.RunUpEnd)),
        ];
        return fitter;
    }

    private static Transform Locator(GameObject root, string name, Vector3 position)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(root.Transform, false);
        t.LocalPosition = position;
        return t;
    }
}
