/*
 * Checks the extension helpers for lists, sequences, dictionaries and currency text, mostly by
 * comparing a result with a hand-worked value. Random picks from lists and shuffles draw from the
 * shared GameRandom, so tests that compare draws seed it with InitState first. Picks from a plain
 * sequence follow the clock instead: they repeat until the host steps. Currency text depends on
 * the current culture, which its test swaps and restores.
 */
using System.Globalization;
using TessaCommon.Extensions;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Kit;

public sealed class CollectionHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The separator also follows the last element, so three items give three separators and an
    /// empty list gives none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, "1, 2, 3, ")]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 7 }, "7, ")]
    public void Joined_text_ends_every_element_with_the_separator(int[] items, string text)
    {
        Assert.Equal(text, items.ToList().JoinToString());
    }

    [Fact]
    public void An_element_without_a_value_adds_only_the_separator()
    {
        Assert.Equal("a, , b, ", new List<string?> { "a", null, "b" }.JoinToString());
    }

    /// <summary>
    /// The index is that of the last element kept: 1 leaves "ab". A negative index or one at or
    /// past the end removes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, "ab")]
    [InlineData(-1, "abcd")]
    [InlineData(-5, "abcd")]
    [InlineData(0, "a")]
    [InlineData(2, "abc")]
    [InlineData(3, "abcd")]
    [InlineData(9, "abcd")]
    public void Removing_after_an_index_keeps_the_elements_up_to_it(int index, string kept)
    {
        var list = "abcd".ToList();
        list.RemoveAfterAt(index);
        Assert.Equal(kept, new string(list.ToArray()));
    }

    [Fact]
    public void A_later_repeat_of_a_kept_element_is_kept()
    {
        // Removal goes by value, not position. With "a" kept, the "a" at index 3 equals it and
        // survives while b, c and b go, leaving "aa".
        var list = "abcab".ToList();
        list.RemoveAfterAt(0);
        Assert.Equal("aa", new string(list.ToArray()));
    }

    [Fact]
    public void Clone_copies_and_remove_last_ignores_an_empty_list()
    {
        var source = new List<int> { 1, 2, 3 };
        var copy = source.Clone();
        copy.RemoveLast();
        Assert.Equal(new[] { 1, 2 }, copy);
        Assert.Equal(new[] { 1, 2, 3 }, source);
        var empty = new List<int>();
        empty.RemoveLast();
        Assert.Empty(empty);
    }

    [Fact]
    public void A_random_pick_of_an_empty_list_fails_and_of_one_element_draws_nothing()
    {
        var e = Assert.Throws<IndexOutOfRangeException>(() => new List<int>().Random());
        Assert.Equal("List is Empty", e.Message);
        // The OrDefault form returns the type's default, 0 for int, where Random throws.
        Assert.Equal(0, new List<int>().RandomOrDefault());

        GameRandom.InitState(7);
        // Records the first draw after seed 7. Had the pick from one element used a draw, the
        // value read after reseeding would be the second one.
        var expectedNext = GameRandom.Value;
        GameRandom.InitState(7);
        Assert.Equal("only", new List<string> { "only" }.Random());
        Assert.Equal(expectedNext, GameRandom.Value);
    }

    [Fact]
    public void Random_picks_and_shuffles_reach_every_element_and_repeat_with_the_seed()
    {
        var list = Enumerable.Range(0, 5).ToList();
        var seen = new HashSet<int>();
        // With five equally likely elements, 200 picks miss a given one with a chance of 0.8^200,
        // so the check is practically certain to pass.
        for (int i = 0; i < 200; i++) seen.Add(list.Random());
        Assert.Equal(list, seen.Order());

        var orders = new HashSet<string>();
        for (int i = 0; i < 400; i++)
        {
            var shuffled = new List<int> { 0, 1, 2 };
            shuffled.Shuffle();
            // Sorting back to 0, 1, 2 shows that a shuffle neither loses nor duplicates an
            // element.
            Assert.Equal(new[] { 0, 1, 2 }, shuffled.Order());
            orders.Add(string.Concat(shuffled));
        }
        // Three elements have 3! = 6 orders, and all must turn up.
        Assert.Equal(6, orders.Count);

        GameRandom.InitState(3);
        var first = Enumerable.Range(0, 10).ToList();
        first.Shuffle();
        GameRandom.InitState(3);
        var second = Enumerable.Range(0, 10).ToList();
        second.Shuffle();
        Assert.Equal(first, second);
    }

    [Fact]
    public void Random_picks_of_any_sequence()
    {
        // The cast selects the sequence helper, which checks for null itself and names its
        // parameter.
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => ((IEnumerable<int>)null!).Random()).ParamName);
        Assert.Throws<ArgumentNullException>(() => ((IEnumerable<int>)null!).RandomOrDefault());
        // An empty sequence fails with a different exception type from an empty list, so callers
        // cannot catch both as IndexOutOfRangeException.
        Assert.Throws<ArgumentOutOfRangeException>(() => Enumerable.Empty<int>().Random());
        Assert.Null(Enumerable.Empty<string>().RandomOrDefault());
        Assert.Equal(4, Enumerable.Repeat(4, 3).Random());
        // Where gives a lazy sequence without a ready count, which the pick has to cope with.
        Assert.InRange(Enumerable.Range(10, 3).Where(x => x > 0).Random(), 10, 12);
    }

    [Fact]
    public void Sequence_picks_within_one_clock_tick_are_the_same_and_differ_over_time()
    {
        // Typed as a sequence: an array or list would pick the list helpers, which draw from the shared generator.
        IEnumerable<int> many = Enumerable.Range(0, 1000).ToArray();
        var picks = new HashSet<int>();
        for (int frame = 0; frame < 20; frame++)
        {
            int first = many.Random();
            Assert.Equal(first, many.Random());
            Assert.Equal(first, many.RandomOrDefault());
            picks.Add(first);
            _host.Step();
        }
        // Twenty picks out of 1000 may coincide now and then, so more than ten different ones is
        // enough.
        Assert.True(picks.Count > 10, $"{picks.Count} different picks in 20 frames");
    }

    [Fact]
    public void Adding_a_present_key_keeps_the_first_value()
    {
        var dictionary = new Dictionary<string, int>();
        Assert.True(dictionary.AddSafe("k", 1));
        // False reports that the key was taken; unlike Dictionary.Add, nothing is thrown.
        Assert.False(dictionary.AddSafe("k", 2));
        Assert.Equal(1, dictionary["k"]);
    }

    /// <summary>
    /// Fractions are rounded away: 12.7 gives 13, and "1234,6" with a decimal comma gives 1.235,
    /// where the point groups thousands. Empty text comes back empty.
    /// </summary>
    [Theory]
    [InlineData(",", ".", "1000", "1,000")]
    [InlineData(",", ".", "12.7", "13")]
    [InlineData(",", ".", "1234567.4", "1,234,567")]
    [InlineData(",", ".", "-2500", "-2,500")]
    [InlineData(",", ".", "999", "999")]
    [InlineData(".", ",", "1234,6", "1.235")]
    [InlineData(",", ".", "", "")]
    public void Currency_text_groups_thousands_in_the_current_culture(string group, string point, string input, string text)
    {
        // The invariant culture is read-only, so its separators can be changed only on a clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberGroupSeparator = group;
        culture.NumberFormat.NumberDecimalSeparator = point;
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            Assert.Equal(text, input.FormatCurrency());
        }
        finally
        {
            // Restored even when the assertion fails, since later code in the same context would
            // otherwise format with these separators.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("12x")]
    public void Currency_text_of_something_else_fails(string input)
    {
        var e = Assert.Throws<ArgumentException>(() => input.FormatCurrency());
        Assert.Equal("value", e.ParamName);
        // Only the start is compared because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("Input string is not a valid decimal value.", e.Message);
        // Null is passed through as null and does not count as invalid text.
        Assert.Null(((string?)null).FormatCurrency());
    }
}
