/*
 * Checks that a label fed characters reads back and draws the latest text, and that its UTF-8
 * buffer is reused without managed allocation. Text goes in through SetText or Value and comes out
 * through Value, the Utf8 buffer or the draw list. The allocation tests take the difference of the
 * current thread's allocation counter around the measured calls, so nothing else may allocate
 * between the two readings.
 */
using System.Text;
using Xunit;

namespace Windlark.Engine.Tests.Ui;

public sealed class TextSetTextTests : UiTestBase
{
    private Text Label(string text = "") => UiFactory.CreateText(UiFactory.CreateCanvas("canvas").Transform, "label", text);

    /// <summary>
    /// The order inside a sequence matters: shorter text after longer shows whether old bytes leak
    /// through, and "" between two texts shows that a label can go blank and return.
    /// </summary>
    public static TheoryData<string[]> Sequences => new()
    {
        { ["12.0"] },
        { ["12.0", "12.5", "100.0"] },
        { ["héllo wörld", "a"] },
        { ["a", "", "b"] },
        { [new string('x', 300), "short again"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Characters_set_without_a_string_read_back_and_draw_as_that_text(string[] texts)
    {
        var label = Label("start");
        foreach (var t in texts)
        {
            label.SetText(t.AsSpan());
            Assert.Equal(t, label.Value);
            var drawn = Draw();
            if (t.Length == 0)
            {
                Assert.Empty(drawn);
                continue;
            }
            var bytes = drawn[0].Utf8!;
            // The buffer can be longer than the text, so the drawn part ends at the first zero
            // byte.
            int end = Array.IndexOf(bytes, (byte)0);
            Assert.Equal(t, Encoding.UTF8.GetString(bytes, 0, end));
        }
    }

    [Fact]
    public void A_label_with_room_reserved_takes_its_first_text_without_allocating()
    {
        var label = Label();
        label.ReserveText(40);
        var text = "Best 1234 mi.".AsSpan();
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText(text);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, spent);
        // Value is read after the measurement, so a string it may build is not counted.
        Assert.Equal("Best 1234 mi.", label.Value);
    }

    [Fact]
    public void Mixing_strings_and_characters_keeps_the_latest_text()
    {
        var label = Label();
        label.SetText("one");
        label.Value = "two";
        Assert.Equal("two", label.Value);
        label.SetText("two");
        Assert.Equal("two", label.Value);
        label.SetText("three");
        label.Value = "three";
        Assert.Equal(Encoding.UTF8.GetBytes("three"), label.Utf8.AsSpan(0, 5).ToArray());
        Assert.Equal("three", label.Value);
    }

    [Fact]
    public void Equal_characters_keep_the_bytes_and_changing_ones_reuse_the_buffer_without_allocating()
    {
        var label = Label();
        label.SetText("0000");
        var bytes = label.Utf8;
        label.SetText("0000");
        Assert.Same(bytes, label.Utf8);

        // The same run once unmeasured first, so the measured one runs code already compiled and optimised: what
        // the runtime allocates on a method's first calls is not the label's doing.
        CountUp(label);
        long before = GC.GetAllocatedBytesForCurrentThread();
        CountUp(label);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("999", label.Value);
    }

    /// <summary>
    /// Formats 0 to 999 into stack memory, so no string is made per number, and builds the draw
    /// list each time to include drawing in the measurement. It leaves "999" in the label.
    /// </summary>
    private void CountUp(Text label)
    {
        Span<char> chars = stackalloc char[16];
        for (int i = 0; i < 1000; i++)
        {
            i.TryFormat(chars, out int n);
            label.SetText(chars[..n]);
            _ = Ui.BuildDrawList(540, 960);
        }
    }
}
