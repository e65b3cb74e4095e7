using Windlark.Engine;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class SafeAreaScreensTests : GameFlowFixture
{
    /// <summary>What fills the window on purpose: the dims behind the result screens, the shop's tap-anywhere ground, the tutorial's shade.</summary>
    private static readonly string[] s_backdrops = ["Dim", "Background", "HalfBlackBg"];

    // Windows and their safe areas as the window reports them: pixels from the top left.
    public static TheoryData<int, int, float, float, float, float> Windows() => new()
    {
        { 1080, 2340, 0, 0, 1080, 2340 },
        { 1080, 2340, 0, 140, 1080, 2100 }, // a notch at the top and a gesture bar at the bottom
        { 2340, 1080, 132, 0, 2076, 1017 }, // the same phone on its side
        { 1080, 2340, 0, 640, 1080, 1600 }, // the top quarter covered
    };

    private static void ShowAll(Transform t)
    {
        t.GameObject.SetActive(true);
        for (int i = 0; i < t.ChildCount; i++) ShowAll(t.GetChild(i));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_keeps_what_the_player_reads_inside_the_safe_area(int width, int height, float x, float y, float w, float h)
    {
        Screen.SetSize(width, height, (x, y, w, h));
        Host.LoadScene(GameSceneContent.Name);
        Host.Step();
        var scope = Scope;
        Component[] screens = [scope._shopUIView, scope._gameUIView, scope._failUIView, scope._successUIView];
        foreach (var screen in screens) ShowAll(screen.Transform);
        // The success banner has dropped in and settled; its fade-out is still to come.
        Host.RunSeconds(1.2f);

        var safe = new Rect(x - 0.5f, y - 0.5f, w + 1f, h + 1f);
        var outside = new List<string>();
        foreach (var screen in screens)
        {
            foreach (var graphic in screen.GetComponentsInChildren<Graphic>())
            {
                // Confetti flies where it likes.
                if (s_backdrops.Contains(graphic.Name) || graphic.Name == "Piece" || !graphic.GameObject.ActiveInHierarchy) continue;
                var r = ((RectTransform)graphic.Transform).GetScreenRect();
                if (r.X < safe.X || r.Y < safe.Y || r.X + r.Width > safe.X + safe.Width || r.Y + r.Height > safe.Y + safe.Height)
                    outside.Add($"{screen.Name}/{graphic.Name} at {r}");
            }
        }
        Assert.Empty(outside);
    }
}
