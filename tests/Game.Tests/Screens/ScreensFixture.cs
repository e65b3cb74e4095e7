using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using Windlark.Game.Scenes;

namespace Windlark.Game.Tests.Screens;

/// <summary>The course with every screen built over it, as the game scene holds them, and the shop's presenter.</summary>
public abstract class ScreensFixture : Progress.ProgressFixture
{
    protected ScreensFixture()
    {
        Master = CreateMaster();
        Repository = UserInfoRepository.GetOrCreateInstance();
        using (SceneBuilding.Batch())
        {
            Course = GameCourse.Build(Master);
            Shop = ShopScreen.Build();
            Hud = HudScreen.Build(Course.View);
            Success = SuccessScreen.Build();
            Fail = FailScreen.Build(Course.View);
        }
        ShopPresenter = new ShopUIPresenter(Master, Repository, Shop);
        Host.Step();
    }

    protected PlayerMaster Master { get; }

    /// <summary>The upgrade tables the shop prices from; the game's own unless a test needs others.</summary>
    protected virtual PlayerMaster CreateMaster() => PlayerMaster.Load();

    protected UserInfoRepository Repository { get; }

    protected UserInfo Profile => Repository.UserInfo;

    protected CourseObjects Course { get; }

    protected ShopUIView Shop { get; }

    protected ShopUIPresenter ShopPresenter { get; }

    protected GameUIView Hud { get; }

    protected SuccessUIView Success { get; }

    protected FailUIView Fail { get; }

    /// <summary>A tap (down and up) at the centre of <paramref name="component"/>'s rectangle, through the engine's pointer handling.</summary>
    protected void Tap(Component component)
    {
        var r = ((RectTransform)component.Transform).GetScreenRect();
        var centre = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Input.Tap(centre);
        Host.Step();
    }
}
