/*
 * Pins down how JSON text maps to classes with public fields, and how bad text is reported. The
 * nested classes serve as sample shapes: one test converts a filled record both ways, one reads
 * text whose fields do not all match, and one feeds unusable text to both the trying and the
 * throwing call.
 */
using Quenvale.Host.Platform;

namespace Quenvale.Host.Tests.Platform;

public sealed class JsonMapperTests
{
    public sealed class ResponseGetOrvel
    {
        /// <summary>
        /// These initial values are what a field keeps when the text has no match for it.
        /// </summary>
        public string type = "";
        public bool success;
        public float data;
        public List<Entry> items = new();
    }

    public sealed class Entry
    {
        public string Name = "";
        public int Count;
    }

    [Fact]
    public void A_record_with_public_fields_and_floats_round_trips_exactly()
    {
        var record = new ResponseGetOrvel { type = "getOrvel", success = true, data = 12.9f, items = [new Entry { Name = "a", Count = 3 }] };

        var json = JsonMapper.ToJson(record);
        var back = JsonMapper.FromJson<ResponseGetOrvel>(json);

        Assert.Contains("\"type\":\"getOrvel\"", json, StringComparison.Ordinal);
        // Must be the shortest form of the float; widened to double first, it would print as
        // 12.8999996….
        Assert.Contains("\"data\":12.9", json, StringComparison.Ordinal);
        Assert.Equal(BitConverter.SingleToInt32Bits(12.9f), BitConverter.SingleToInt32Bits(back.data));
        Assert.True(back.success);
        Assert.Equal(("a", 3), (back.items[0].Name, back.items[0].Count));
    }

    [Fact]
    public void Names_match_as_declared_unknown_fields_are_ignored_and_missing_ones_keep_their_default()
    {
        var back = JsonMapper.FromJson<ResponseGetOrvel>("{\"Type\":\"wrong case\",\"success\":true,\"extra\":{\"deep\":[1,2]}}");

        // `Type` differs from `type` in case, so it counts as an unknown field, just like `extra`.
        Assert.Equal("", back.type);
        Assert.True(back.success);
        Assert.Equal(0f, back.data);
    }

    [Theory]
    [InlineData("{\"type\": \"x\", ")]
    [InlineData("not json")]
    [InlineData("{\"data\": \"twelve\"}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData(null)]
    public void A_malformed_document_gives_a_clear_error_instead_of_throwing(string? json)
    {
        // `[]` and `null` are valid JSON but hold no object, so they must fail like broken text.
        Assert.False(JsonMapper.TryFromJson<ResponseGetOrvel>(json, out var value, out var error));
        Assert.Null(value);
        Assert.Contains("ResponseGetOrvel", error, StringComparison.Ordinal);

        var thrown = Assert.Throws<JsonMapperException>(() => JsonMapper.FromJson<ResponseGetOrvel>(json));
        Assert.Equal(error, thrown.Message);
    }
}
