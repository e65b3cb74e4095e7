/*
 * Checks the click stream that OnPointerClickAsObservable() gives a plain image: it is fed by a
 * PointerClickTrigger on the image's object, which pointer taps and calls to Click() both set off.
 * The tests follow the stream from subscription through clicks to its completion when the object
 * is destroyed.
 */
using R3;
using Xunit;

namespace Windlark.Engine.Tests.Ui;

public sealed class PointerClickTriggerTests : UiTestBase
{
    [Fact]
    public void Clicks_on_a_plain_image_become_a_stream_and_each_read_shares_one_trigger()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        // At half scale the image fills the 540 × 960 window, so both taps hit it.
        var image = Box(canvas.Transform, "background", 0, 0, 1080, 1920);
        int first = 0, second = 0;
        using var a = image.OnPointerClickAsObservable().Subscribe(_ => first++);
        using var b = image.OnPointerClickAsObservable().Subscribe(_ => second++);
        Host.Step();

        Tap(100, 100);
        Tap(300, 500);

        // Each subscriber hears both taps although the second call reused the trigger that the
        // first one added.
        Assert.Equal((2, 2), (first, second));
        Assert.Single(image.GameObject.GetComponents<PointerClickTrigger>());
    }

    [Fact]
    public void A_click_from_code_counts_only_while_the_object_is_shown()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var image = Box(canvas.Transform, "background", 0, 0, 100, 100);
        int clicks = 0;
        using var _ = image.OnPointerClickAsObservable().Subscribe(_ => clicks++);
        Host.Step();
        // The call above has already put the trigger on the object, so it is found here.
        var trigger = image.GetComponent<PointerClickTrigger>()!;

        trigger.Click();
        image.GameObject.SetActive(false);
        trigger.Click();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_stream_completes_when_the_image_is_destroyed()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var image = Box(canvas.Transform, "background", 0, 0, 100, 100);
        bool completed = false;
        // The second callback runs on completion. Destruction is followed by a step before the
        // check, so the stream may end within that frame.
        using var _ = image.OnPointerClickAsObservable().Subscribe(_ => { }, _ => completed = true);
        EngineObject.Destroy(image.GameObject);
        Host.Step();
        Assert.True(completed);
    }
}
