/*
 * Pins down the exact JSON text JsonMapper writes and the values it reads back, and checks
 * Sha256Hex against known digests. The nested classes are the fixtures: their field order,
 * initializers and attributes are what the expected strings depend on. SampleGarland and
 * SampleJson are a matched pair, object and text, so a change to one of the sample's record types
 * has to be carried into both. Whole strings are compared, so key order, spacing, escaping and
 * number format all count.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine.Device;

namespace Velmora.Engine.Tests.Device;

public class JsonMapperTests
{
    public class BalloonRecord
    {
        public Vector3 position;
        public float rotation;
        /// <summary>
        /// The non-zero initializer lets a test tell a default that was kept from a struct that was
        /// merely zeroed.
        /// </summary>
        public Vector3 scale = Vector3.One;
    }

    public class BlockRecord
    {
        public string? color;
        public int material;
        public List<BalloonRecord> balloons = [];
    }

    public class GarlandRecord
    {
        public List<BlockRecord> blocks = [];
        public bool mirrored;
        public Vector2 lastPosition;
        public string? note;
        /// <summary>
        /// A plain property holding a value: its absence from SampleJson shows that properties are
        /// skipped unless they opt in.
        /// </summary>
        public string Hidden { get; set; } = "not written";
        /// <summary>
        /// Kept out of the JSON by the attribute. The value is 5 rather than 0 so that a read can
        /// show the initializer survived.
        /// </summary>
        [NonSerialized]
        public int cache = 5;
    }

    public class FrameBase
    {
        public string? version;
    }

    public class Frame : FrameBase
    {
        public string? name;
        public int[]? elements;
        /// <summary>
        /// The attribute opts this property in; it is written after the fields of both the base and
        /// the derived class.
        /// </summary>
        [JsonInclude]
        public string Included { get; set; } = "yes";
    }

    private static GarlandRecord SampleGarland() => new()
    {
        blocks =
        [
            new BlockRecord
            {
                // The first block fills every field, while the second has a null colour and no
                // balloons, to cover the empty forms.
                color = "#FF0000",
                material = 2,
                balloons = [new BalloonRecord { position = new Vector3(0.1f, -1.5f, 2f), rotation = 33.3f }],
            },
            new BlockRecord { color = null, material = 0 },
        ],
        mirrored = true,
        lastPosition = new Vector2(1f / 3f, 100f),
        note = "Añadir <globos> & 'cintas' \"ya\"\\\n\t€ 🎈",
    };

    /// <summary>
    /// The expected text holds the less obvious rules: a null string becomes "", 1f / 3f becomes
    /// 0.33333334, and 2f becomes 2. In the note only the quote, backslash, newline and tab are
    /// escaped; the angle brackets, ampersand, apostrophes, accents and emoji stay as they are.
    /// </summary>
    private const string SampleJson =
        "{\"blocks\":[{\"color\":\"#FF0000\",\"material\":2,\"balloons\":[{\"position\":{\"x\":0.1,\"y\":-1.5,\"z\":2},\"rotation\":33.3,\"scale\":{\"x\":1,\"y\":1,\"z\":1}}]}," +
        "{\"color\":\"\",\"material\":0,\"balloons\":[]}],\"mirrored\":true,\"lastPosition\":{\"x\":0.33333334,\"y\":100}," +
        "\"note\":\"Añadir <globos> & 'cintas' \\\"ya\\\"\\\\\\n\\t€ 🎈\"}";

    [Fact]
    public void A_nested_record_is_written_compactly_by_its_public_fields_in_declaration_order()
    {
        Assert.Equal(SampleJson, JsonMapper.ToJson(SampleGarland()));
    }

    [Fact]
    public void The_output_is_the_same_under_a_comma_decimal_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would turn 0.1 into 0,1, which is not a JSON number, so both
            // writing and reading must ignore the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(SampleJson, JsonMapper.ToJson(SampleGarland()));
            Assert.Equal(0.1f, JsonMapper.FromJson<GarlandRecord>(SampleJson)!.blocks[0].balloons[0].position.X);
        }
        finally
        {
            // Restored even when an assertion fails, so that code running later on this thread
            // does not inherit the German culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Reading_back_what_was_written_gives_the_same_record()
    {
        var read = JsonMapper.FromJson<GarlandRecord>(SampleJson)!;

        // The record classes have no value equality, so the whole graph is compared through its
        // text and a few values are then checked directly.
        Assert.Equal(SampleJson, JsonMapper.ToJson(read));
        Assert.Equal(new Vector3(0.1f, -1.5f, 2f), read.blocks[0].balloons[0].position);
        // A null colour does not survive the trip: it was written as "" and comes back as "",
        // though the text stays identical.
        Assert.Equal("", read.blocks[1].color);
        Assert.Equal(1f / 3f, read.lastPosition.X);
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_missing_keys_keep_their_defaults()
    {
        var read = JsonMapper.FromJson<GarlandRecord>(
            "{\"extra\":{\"deep\":[1,2,{\"a\":null}]},\"blocks\":[{\"Color\":\"#00FF00\",\"balloons\":[{\"position\":{\"x\":4,\"w\":9}}]}],\"lastPosition\":{\"y\":2.5}}")!;

        var block = Assert.Single(read.blocks);
        Assert.Null(block.color); // keys are case-sensitive: "Color" is not "color"
        Assert.Equal(0, block.material);
        // Only x was given, so y and z stay 0, and the unknown "w" is skipped.
        Assert.Equal(new Vector3(4f, 0f, 0f), block.balloons[0].position);
        Assert.Equal(Vector3.One, block.balloons[0].scale);
        Assert.Equal(new Vector2(0f, 2.5f), read.lastPosition);
        Assert.False(read.mirrored);
        Assert.Equal(5, read.cache);

        // A list the JSON leaves out or sets to null reads as an empty list.
        Assert.Empty(JsonMapper.FromJson<BlockRecord>("{\"balloons\":null}")!.balloons);
        // Frame.elements has no initializer, so this empty array has to come from the mapper and
        // not from the class.
        Assert.Empty(JsonMapper.FromJson<Frame>("{}")!.elements!);
    }

    [Fact]
    public void Base_fields_come_first_properties_only_when_included_and_null_lists_are_empty_arrays()
    {
        var frame = new Frame { version = "1", name = null, elements = null };
        Assert.Equal("{\"version\":\"1\",\"name\":\"\",\"elements\":[],\"Included\":\"yes\"}", JsonMapper.ToJson(frame));
        // With the static type object, the mapper still has to write the fields of the runtime
        // type.
        Assert.Equal("{\"version\":\"1\",\"name\":\"\",\"elements\":[],\"Included\":\"yes\"}", JsonMapper.ToJson((object)frame));
    }

    public class GenericFrame<T>
    {
        public string? version;
        public string? name;
        public List<T> elements = [];
    }

    [Fact]
    public void A_generic_frame_reads_and_writes_its_elements_in_order()
    {
        const string json = "{\"version\":\"2\",\"name\":\"ui\",\"elements\":[{\"color\":\"#FFFFFF\",\"material\":1,\"balloons\":[]}]}";
        var frame = JsonMapper.FromJson<GenericFrame<BlockRecord>>(json)!;
        Assert.Equal("#FFFFFF", frame.elements[0].color);
        Assert.Equal(json, JsonMapper.ToJson(frame));
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f, "1")]
    [InlineData(-0.0001234f, "-0.0001234")]
    [InlineData(123456.79f, "123456.79")]
    [InlineData(1e20f, "1E+20")]
    public void Floats_are_written_in_their_shortest_round_trip_form(float value, string expected)
    {
        Assert.Equal("{\"position\":{\"x\":0,\"y\":0,\"z\":0},\"rotation\":" + expected + ",\"scale\":{\"x\":1,\"y\":1,\"z\":1}}",
            JsonMapper.ToJson(new BalloonRecord { rotation = value }));
        // Compared without a tolerance: the short text must parse back to the very same float.
        Assert.Equal(value, JsonMapper.FromJson<BalloonRecord>("{\"rotation\":" + expected + "}")!.rotation);
    }

    public class SearchHit
    {
        public string? element_id;
        public string? id;
    }

    [Fact]
    public void A_number_where_a_string_is_expected_is_read_as_its_text()
    {
        var hit = JsonMapper.FromJson<SearchHit>("{\"element_id\":1234,\"id\":\"abc\"}")!;
        Assert.Equal("1234", hit.element_id);
        Assert.Equal("abc", hit.id);
    }

    /// <summary>
    /// The cases are empty input, a truncated document, a string for a bool, an object for a list,
    /// and text that is not JSON. ThrowsAny also accepts subclasses of JsonException, which
    /// System.Text.Json uses for syntax errors.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"blocks\":[")]
    [InlineData("{\"mirrored\":\"yes\"}")]
    [InlineData("{\"blocks\":{}}")]
    [InlineData("not json")]
    public void Malformed_input_throws_a_json_exception(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonMapper.FromJson<GarlandRecord>(json));
    }

    [Fact]
    public void The_json_null_literal_is_no_record()
    {
        // The literal null is valid JSON, so it gives a null result rather than an exception.
        Assert.Null(JsonMapper.FromJson<GarlandRecord>("null"));
    }

    [Fact]
    public void Utf8_bytes_with_a_byte_order_mark_are_accepted()
    {
        // EF BB BF is the UTF-8 byte order mark, put in front of otherwise ordinary output.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(JsonMapper.ToJsonBytes(SampleGarland())).ToArray();
        Assert.Equal(SampleJson, JsonMapper.ToJson(JsonMapper.FromJson<GarlandRecord>(bytes)));
    }

    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    public void Sha256_gives_64_lower_case_hex_digits(string text, string expected)
    {
        // A SHA-256 digest has 32 bytes, hence 64 hex digits; the string, byte array and stream
        // overloads must agree on it.
        Assert.Equal(expected, Sha256Hex.Of(text));
        Assert.Equal(expected, Sha256Hex.Of(System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.Equal(expected, Sha256Hex.Of(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text))));
    }
}
