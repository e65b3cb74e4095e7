/*
 * Checks that the labels standing in the world vanish while the fail card, success card, pause
 * overlay or settings are up, and return afterwards. WorldLabelsDrawn builds the UI's draw list
 * and picks out those labels, so the tests judge what would be drawn and not just a flag. Each
 * test also waits for a label to appear without a card, since an empty list alone would prove
 * little.
 */
using System.Text;
using System.Text.RegularExpressions;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using Xunit;

namespace Windlark.Game.Tests.Flow;

/// <summary>The world's labels never show with a screen's card over the course.</summary>
public sealed partial class WorldLabelCoverTests : GameFlowFixture
{
    private PauseController Pause => GameObject.FindObjectOfType<PauseController>()!;

    /// <summary>
    /// The flags' and gates' labels in what the window would draw now, where they are not fully transparent. They are
    /// told by their own text buffers: the fail card shows the same distances in the same unit.
    /// </summary>
    private List<string> WorldLabelsDrawn()
    {
        // Buffers are matched by reference, which works only while a draw item carries the same
        // array as its Text. A copied buffer would drop out of the result even when drawn.
        var own = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        foreach (var label in GameObject.FindObjectsOfType<WorldLabel>())
        {
            foreach (var text in label.GetComponentsInChildren<Text>()) own.Add(text.Utf8);
        }
        var list = Host.Runtime.GetSystem<UiSystem>().BuildDrawList(Screen.Width, Screen.Height);
        var drawn = new List<string>();
        foreach (var item in list.Items)
        {
            // An alpha of 0.05 or less counts as invisible, so a label at the very end of a fade
            // is not reported.
            if (item.Kind != UiDrawKind.Text || item.Utf8 is null || item.Color.A <= 0.05f || !own.Contains(item.Utf8)) continue;
            // The buffer may be longer than its text, so trailing zero characters are cut before
            // comparing with a label.
            drawn.Add(Encoding.UTF8.GetString(item.Utf8).TrimEnd('\0'));
        }
        return drawn;
    }

    /// <summary>
    /// Steps the host until a matching label is drawn or the frames run out, which gives labels
    /// time to fade in.
    /// </summary>
    private bool DrawnWithin(int frames, Func<string, bool> label) => Host.RunUntil(() => WorldLabelsDrawn().Any(label), frames);

    [Fact]
    public void The_landing_flags_label_stays_off_the_screen_while_the_fail_card_is_up_and_shows_again_at_the_shop()
    {
        FlyToFail();
        Assert.True(Host.RunUntil(() => Shown(Scope._failUIView), 300));
        // Single makes the test fail unless exactly one parentless flag has this title.
        var best = GameObject.FindObjectsOfType<LandingFlag>().Single(f => f._title == "BEST" && f.Transform.Parent is null);
        Host.RunSeconds(1f);
        // The flag has sprung up and its label would show in full, but for the card.
        var label = GameObject.FindObjectsOfType<WorldLabel>().Single(l => l.Name == "BestLandingLabel");
        Assert.Equal(1f, label.Visibility * label.Opacity);
        Assert.StartsWith("BEST ", best.Label, StringComparison.Ordinal);
        // Looks at 30 consecutive frames, so a label that flickers through for one of them is
        // caught too.
        for (int i = 0; i < 30; i++)
        {
            Assert.Empty(WorldLabelsDrawn());
            Host.Step();
        }

        Tap((RectTransform)Scope._failUIView._retry.Transform);
        Assert.False(Shown(Scope._failUIView));
        Assert.True(DrawnWithin(30, l => l == best.Label), "the best landing's label shows again at the shop");
    }

    [Fact]
    public void The_pause_overlay_and_the_settings_hide_the_labels_and_resuming_brings_them_back()
    {
        Assert.True(DrawnWithin(10, l => l.StartsWith('x')), "the first gate's value shows at the shop");

        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Assert.True(Pause.IsPaused);
        Assert.Empty(WorldLabelsDrawn());
        Tap((RectTransform)Pause._settingsButton.Transform);
        Host.Step();
        Assert.True(Pause.SettingsOpen);
        Assert.Empty(WorldLabelsDrawn());

        // The first Esc leaves the settings but stays paused, so the labels must remain hidden;
        // only the second resumes, and they must be back after that one step.
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Assert.True(Pause.IsPaused);
        Assert.Empty(WorldLabelsDrawn());
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Assert.False(Pause.IsPaused);
        Assert.NotEmpty(WorldLabelsDrawn());
    }

    [Fact]
    public void The_success_card_hides_the_labels_and_the_next_level_starts_with_them_shown()
    {
        FlyToGoal();
        // Kept from before the reload, to show below that the next level has its own layer, one
        // that does not inherit the covered state.
        var layer = GameObject.FindObjectOfType<WorldLabelLayer>()!;
        Assert.True(Host.RunUntil(() => Shown(Scope._successUIView), 300));
        Host.Step();
        Assert.True(layer.Covered);
        Assert.Empty(WorldLabelsDrawn());

        RunUntilReloaded(Presenter);
        var next = GameObject.FindObjectOfType<WorldLabelLayer>()!;
        Assert.NotSame(layer, next);
        Assert.False(next.Covered);
        Assert.True(DrawnWithin(10, l => l.StartsWith('x')), "the next level's gate values show");
    }
}
