/*
 * Checks that a lifetime scope hands the UI camera to the four screens and that each puts it on
 * its own canvas. The test builds the course and the screens in one batch, gives the course's
 * camera service a new UI camera, and passes service and views to a small scope that registers
 * them. After one step each canvas must refer to that very camera.
 */
using Windlark.Engine;
using Windlark.Game.Infrastructure;
using Windlark.Game.Presentation.UI;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Screens;

public sealed class CameraInjectionTests : Progress.ProgressFixture
{
    private sealed class ScreensScope : LifetimeScope
    {
        /// <summary>
        /// Both fields must be filled before Configure runs, since it registers whatever they hold
        /// then.
        /// </summary>
        public CameraService Cameras = null!;
        public Component[] Views = [];

        protected override void Configure(IContainerBuilder builder)
        {
            builder.RegisterComponent(Cameras);
            foreach (var view in Views)
            {
                // Each case gives RegisterComponent a variable of the view's concrete type, where
                // the loop variable is only a Component. A view of another type is skipped without
                // an error, so a new screen needs its own case.
                switch (view)
                {
                    case ShopUIView v: builder.RegisterComponent(v); break;
                    case GameUIView v: builder.RegisterComponent(v); break;
                    case SuccessUIView v: builder.RegisterComponent(v); break;
                    case FailUIView v: builder.RegisterComponent(v); break;
                }
            }
        }
    }

    [Fact]
    public void Every_screen_draws_with_the_ui_camera_the_scope_hands_it()
    {
        ShopUIView shop;
        GameUIView hud;
        SuccessUIView success;
        FailUIView fail;
        Camera uiCamera;
        using (SceneBuilding.Batch())
        {
            var course = GameCourse.Build(Windlark.Game.Domain.PlayerMaster.Load());
            uiCamera = new GameObject("UICamera").AddComponent<Camera>();
            // Set before the batch closes, so the service already holds this camera when the scope
            // hands it on.
            course.Cameras._uiCamera = uiCamera;
            shop = ShopScreen.Build();
            hud = HudScreen.Build(course.View);
            success = SuccessScreen.Build();
            fail = FailScreen.Build(course.View);
            var scope = new GameObject("Scope").AddComponent<ScreensScope>();
            scope.Cameras = course.Cameras;
            scope.Views = [shop, hud, success, fail];
        }
        Host.Step();

        Assert.Same(uiCamera, shop._canvas.WorldCamera);
        Assert.Same(uiCamera, hud._canvas.WorldCamera);
        Assert.Same(uiCamera, success._canvas.WorldCamera);
        Assert.Same(uiCamera, fail._canvas.WorldCamera);
        // Each view's canvas is the one on its own object, so the camera reaches what the screen draws.
        Assert.All(new Component[] { shop, hud, success, fail }, v => Assert.Same(v.GetComponent<Canvas>(), CanvasOf(v)));
    }

    /// <summary>
    /// The views are matched by type to reach the canvas field of each. An unlisted type throws
    /// rather than yielding null.
    /// </summary>
    private static Canvas CanvasOf(Component view) => view switch
    {
        ShopUIView v => v._canvas,
        GameUIView v => v._canvas,
        SuccessUIView v => v._canvas,
        FailUIView v => v._canvas,
        _ => throw new ArgumentException(view.GetType().Name),
    };
}
