using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation.UI;
using static Windlark.Game.Scenes.ScreenStyle;

namespace Windlark.Game.Scenes;

/// <summary>
/// The canvas of the failing-saves notice: a quiet pill near the bottom, over every other screen and clear of the
/// debug strip of development builds.
/// </summary>
public static class SaveNoticeScreen
{
    public const int SortingOrder = 90;

    public static SaveNoticeView Build(UserInfoRepository repository)
    {
        var canvas = UiFactory.CreateCanvas("SaveNoticeCanvas", SortingOrder);
        var area = SafeArea(canvas.Transform);
        var pill = UiFactory.CreatePanel(area, "SaveNotice", Bottom, new Vector2(0, 216), new Vector2(560, 64), new Color(0.16f, 0.1f, 0.3f, 0.6f), 32);
        pill.RaycastTarget = false;
        Label(pill.Transform, "SaveNoticeText", SaveNoticeView.NoticeText, 34, Color.White, Centre, Vector2.Zero, new Vector2(540, 64));
        pill.GameObject.SetActive(false);
        var view = canvas.GameObject.AddComponent<SaveNoticeView>();
        view._repository = repository;
        view._notice = pill.GameObject;
        return view;
    }
}
