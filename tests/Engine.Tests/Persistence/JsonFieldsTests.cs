/*
 * Pins how JsonFields writes an object's fields as JSON and reads them back. The nested types
 * start from values the tests know, so after a read a field filled from the text can be told from
 * one left as the constructor set it.
 */
using System.Text.Json;
using Xunit;

namespace Windlark.Engine.Tests.Persistence;

public sealed class JsonFieldsTests
{
    private class Base
    {
        private int _baseValue = 1;

        public int BaseValue => _baseValue;
    }

    private sealed class Record : Base
    {
        private string _name = "new";
        private float _score = 0.5f;
        public int Visible = 3;
        /// <summary>
        /// The attribute keeps this field out of the expected text, and 99 is still there after a
        /// read.
        /// </summary>
        [NonSerialized] private int _cache = 99;
        private Inner _inner = new();

        public string Name => _name;
        public float Score => _score;
        public int Cache => _cache;
        public Inner InnerValue => _inner;
        /// <summary>
        /// It has no setter and no field behind it, so "Derived":true in the text read below has to
        /// be skipped like an unknown name.
        /// </summary>
        public bool Derived => _score > 1;
        public int AutoProperty { get; set; } = 5;
    }

    private sealed class Inner
    {
        private bool _flag = false;

        public bool Flag => _flag;
    }

    [Fact]
    public void Fields_public_and_private_are_written_compact_in_declaration_order_base_first_and_properties_are_not()
    {
        Assert.Equal(
            "{\"_baseValue\":1,\"_name\":\"new\",\"_score\":0.5,\"Visible\":3,\"_inner\":{\"_flag\":false}}",
            JsonFields.Serialize(new Record()));
    }

    [Fact]
    public void Reading_fills_fields_keeps_constructor_values_for_missing_members_and_ignores_unknown_ones()
    {
        var r = JsonFields.Deserialize<Record>("{\"_name\":\"read\",\"_inner\":{\"_flag\":true},\"_unknown\":[1],\"Derived\":true}")!;

        Assert.Equal("read", r.Name);
        Assert.True(r.InnerValue.Flag);
        Assert.Equal(0.5f, r.Score);
        Assert.Equal(1, r.BaseValue);
        Assert.Equal(99, r.Cache);
    }

    [Fact]
    public void Null_and_empty_text_stand_for_no_object_and_bad_text_is_an_error()
    {
        Assert.Equal("", JsonFields.Serialize(null));
        Assert.Null(JsonFields.Deserialize<Record>(""));
        Assert.Throws<JsonException>(() => JsonFields.Deserialize<Record>("{\"_name\":"));
        // Well-formed JSON this time, but text where a float belongs; it throws the same exception
        // type as the cut-off text above.
        Assert.Throws<JsonException>(() => JsonFields.Deserialize<Record>("{\"_score\":\"high\"}"));
    }
}
