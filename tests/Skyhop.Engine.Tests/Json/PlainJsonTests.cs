/*
 * Pins down the exact JSON text PlainJson writes and what it accepts when reading. Many tests
 * serialize a small record, compare the whole text, then read it back; others feed in hand-written
 * JSON and check the fields or the exception. The two directions are not mirror images: writing
 * turns a null into an empty or default value, while reading leaves missing fields as a new record
 * has them. Field order, escapes and number formats are all part of the compared text, so a change
 * to any of them breaks these tests.
 */
using System.Text.Json;

namespace Skyhop.Engine.Tests.Json;

public class PlainJsonTests
{
    /// <summary>
    /// What a Request with only its name and time set looks like: the null AuthToken becomes "",
    /// the null Data becomes [], and GameSessionId shows its default "0".
    /// </summary>
    const string RequestJson = """{"AuthToken":"","GameSessionId":"0","EventName":"GetLeaderboard","EventTime":1500,"Data":[]}""";

    [Fact]
    public void Request_record_writes_base_fields_first_and_round_trips_byte_exact()
    {
        var written = PlainJson.Serialize(new Request { EventName = "GetLeaderboard", EventTime = 1500 });
        Assert.Equal(RequestJson, written);

        var read = PlainJson.Deserialize<Request>(RequestJson);
        Assert.Equal(("", "0", "GetLeaderboard", 1500L), (read.AuthToken, read.GameSessionId, read.EventName, read.EventTime));
        Assert.Empty(read.Data);
        // After reading, AuthToken is "" and Data is an empty array instead of null, yet both
        // forms write the same text.
        Assert.Equal(RequestJson, PlainJson.Serialize(read));
    }

    [Fact]
    public void Byte_arrays_are_arrays_of_numbers()
    {
        // The values sit on the edges where the number of digits changes, around 127 and 128, and
        // at both ends of a byte.
        var request = new Request { EventName = "x", Data = [0, 1, 9, 10, 99, 100, 127, 128, 255] };
        var json = PlainJson.Serialize(request);
        Assert.EndsWith("\"Data\":[0,1,9,10,99,100,127,128,255]}", json);
        Assert.Equal(request.Data, PlainJson.Deserialize<Request>(json).Data);
    }

    /// <summary>
    /// JSON has no literal for infinities or NaN, so they travel as quoted names. 16777217 has no
    /// exact float: the literal itself rounds to 16777216 before PlainJson sees it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(3.4028235E+38f, "3.4028235E+38")]
    [InlineData(-3.4028235E+38f, "-3.4028235E+38")]
    [InlineData(1E-45f, "1E-45")]
    [InlineData(1.17549435E-38f, "1.1754944E-38")]
    [InlineData(123456790f, "123456790")]
    [InlineData(16777217f, "16777216")]
    [InlineData(-0f, "-0")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    [InlineData(float.NaN, "\"NaN\"")]
    public void Floats_are_written_shortest_and_read_back_to_the_same_bits(float value, string expected)
    {
        // Only the start is compared, because Double holds the widened float, whose shortest text
        // can be longer: 0.1f becomes 0.10000000149011612.
        var json = PlainJson.Serialize(new Floats { Single = value, Double = value });
        Assert.StartsWith($"{{\"Single\":{expected},", json);

        var read = PlainJson.Deserialize<Floats>(json);
        // Comparing bits tells -0 from 0, which ordinary equality treats as the same value.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.Single));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(read.Double));
    }

    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(double.MaxValue, "1.7976931348623157E+308")]
    [InlineData(5E-324, "5E-324")]
    [InlineData(1E+21, "1E+21")]
    public void Doubles_are_written_shortest_and_read_back_to_the_same_bits(double value, string expected)
    {
        var json = PlainJson.Serialize(new Floats { Double = value });
        Assert.Equal($"{{\"Single\":0,\"Double\":{expected}}}", json);
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(PlainJson.Deserialize<Floats>(json).Double));
    }

    [Fact]
    public void Integer_literals_read_into_float_fields()
    {
        Assert.Equal(5f, PlainJson.Deserialize<Floats>("""{"Single":5}""").Single);
    }

    [Fact]
    public void Enumerations_are_their_numbers_whatever_the_underlying_type()
    {
        // The Offset value, -5000000000, does not fit in 32 bits, and Small must come out as 255,
        // not -1, so the writer has to respect each enum's underlying type.
        var flags = new Flags { Tier = Tier.Hardcore, Offset = Offset.Negative, Small = Small.B };
        var json = PlainJson.Serialize(flags);
        Assert.Equal("""{"Tier":7,"Offset":-5000000000,"Small":255}""", json);

        var read = PlainJson.Deserialize<Flags>(json);
        Assert.Equal((Tier.Hardcore, Offset.Negative, Small.B), (read.Tier, read.Offset, read.Small));
        Assert.Equal((Tier)3, PlainJson.Deserialize<Flags>("""{"Tier":3}""").Tier);
    }

    [Fact]
    public void Unknown_keys_are_skipped_and_keys_match_exactly()
    {
        // Unknown values must be skipped whole, nested objects and arrays included, or the known
        // keys after them would be misread. "authtoken" differs from AuthToken only in case and
        // counts as unknown, so AuthToken stays null.
        const string json = """
            {"extra":{"deep":[1,{"x":null}],"s":"t"},"authtoken":"lower","EventTime":7,"more":[[]],"GameSessionId":"abc","EventName":"E","tail":true}
            """;
        var read = PlainJson.Deserialize<Request>(json);
        Assert.Null(read.AuthToken);
        Assert.Equal(("abc", "E", 7L), (read.GameSessionId, read.EventName, read.EventTime));
    }

    [Fact]
    public void Missing_keys_and_nulls_leave_fields_as_a_new_record_has_them()
    {
        var read = PlainJson.Deserialize<Request>("""{"EventName":null,"EventTime":3}""");
        Assert.Equal("0", read.GameSessionId);
        Assert.Null(read.EventName);
        Assert.Null(read.Data);
        Assert.Equal(3, read.EventTime);

        // A nested record that is only partly given starts from its own defaults: time_show_ads
        // stays 30 while token_per_ads becomes 2.
        var board = PlainJson.Deserialize<Board>("""{"config":{"token_per_ads":2}}""");
        Assert.Equal((30, 2), (board.config.time_show_ads, board.config.token_per_ads));
        Assert.Null(board.rows);
    }

    [Fact]
    public void Nested_records_lists_arrays_and_maps_round_trip()
    {
        // Scores and counts are deliberately unsorted here, since the expected text keeps lists
        // and map entries in the order they were given.
        var board = new Board
        {
            status = "ok",
            config = new Config { time_show_ads = 60, token_per_ads = 5 },
            origin = new Point { X = -1, Y = 2 },
            rows = [new Row { id = 1, first_name = "Ann" }, new Row { id = 2, first_name = "Bo" }],
            more = [new Row { id = 3, first_name = "Cy" }],
            names = ["a", "b"],
            scores = [3, 1, 2],
            counts = new() { ["Level"] = 0, ["Hearts"] = 1, ["Location"] = 2 },
        };
        const string expected =
            """{"status":"ok","config":{"time_show_ads":60,"token_per_ads":5},"origin":{"X":-1,"Y":2},"rows":[{"id":1,"first_name":"Ann"},{"id":2,"first_name":"Bo"}],"more":[{"id":3,"first_name":"Cy"}],"names":["a","b"],"scores":[3,1,2],"counts":{"Level":0,"Hearts":1,"Location":2}}""";

        var json = PlainJson.Serialize(board);
        Assert.Equal(expected, json);
        // Writing the read copy again checks all nested values at once, without needing equality
        // on the records.
        Assert.Equal(expected, PlainJson.Serialize(PlainJson.Deserialize<Board>(json)));
    }

    [Fact]
    public void Values_without_a_value_are_written_in_the_shape_peers_expect()
    {
        // A null row is written just like a new Row, a null string as "", an unset list as [] and
        // an unset map as {}. The unset config appears with its default of 30, so null and default
        // cannot be told apart in the text.
        var json = PlainJson.Serialize(new Board { rows = [null!, new Row()], names = [null!] });
        Assert.Equal(
            """{"status":"","config":{"time_show_ads":30,"token_per_ads":0},"origin":{"X":0,"Y":0},"rows":[{"id":0,"first_name":""},{"id":0,"first_name":""}],"more":[],"names":[""],"scores":[],"counts":{}}""",
            json);
    }

    [Fact]
    public void Only_public_writable_instance_fields_are_written()
    {
        // Each number sits at a limit of its type; the largest uint and ulong would overflow if
        // they passed through signed types of the same width.
        var mixed = new Mixed { On = true, Tiny = -128, Port = 65535, Big = uint.MaxValue, Huge = ulong.MaxValue, Text = "t" };
        var json = PlainJson.Serialize(mixed);
        Assert.Equal($$"""{"On":true,"Tiny":-128,"Port":65535,"Big":4294967295,"Huge":18446744073709551615,"Text":"t"}""", json);

        var read = PlainJson.Deserialize<Mixed>(json);
        Assert.Equal((true, (sbyte)-128, (ushort)65535, uint.MaxValue, ulong.MaxValue), (read.On, read.Tiny, read.Port, read.Big, read.Huge));
        // Reading ignores this key as well: Skipped keeps its value 5 instead of taking 1.
        Assert.Equal(5, PlainJson.Deserialize<Mixed>("""{"Skipped":1}""").Skipped);
    }

    [Theory]
    [InlineData("quote \" and \\ backslash", """quote \" and \\ backslash""")]
    [InlineData("line\nfeed\ttab\u0001", """line\nfeed\ttab\u0001""")]
    [InlineData("base64+/= <b>&'`", "base64+/= <b>&'`")]
    [InlineData("café", """caf\u00E9""")]
    [InlineData("😀", """\uD83D\uDE00""")]
    public void Text_is_written_as_ascii_escaping_only_what_it_must(string text, string escaped)
    {
        var json = PlainJson.Serialize(new Row { first_name = text });
        Assert.Equal($$"""{"id":0,"first_name":"{{escaped}}"}""", json);
        Assert.All(json, c => Assert.True(c < 0x80));
        Assert.Equal(text, PlainJson.Deserialize<Row>(json).first_name);
    }

    /// <summary>
    /// Values are not converted between kinds: a quoted number, a fraction or 2147483648, one above
    /// the largest int, is refused for an int field. Trailing commas, text after the record, a
    /// wrong root, cut-off input and half a surrogate pair are refused as well.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"1"}""")]
    [InlineData("""{"id":1.5}""")]
    [InlineData("""{"id":2147483648}""")]
    [InlineData("""{"first_name":3}""")]
    [InlineData("""{"id":1,}""")]
    [InlineData("""{"id":1} x""")]
    [InlineData("""[1]""")]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("""{"first_name":"\uD83D"}""")]
    public void Malformed_or_mistyped_json_throws(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, whereas Throws would insist on
        // that exact type.
        Assert.ThrowsAny<JsonException>(() => PlainJson.Deserialize<Row>(json));
    }

    /// <summary>
    /// The base64 string is refused too, although System.Text.Json's own serializer uses that form
    /// for byte arrays.
    /// </summary>
    [Theory]
    [InlineData("""{"Data":[256]}""")]
    [InlineData("""{"Data":[-1]}""")]
    [InlineData("""{"Data":"AAE="}""")]
    public void Byte_arrays_accept_only_numbers_0_to_255(string json)
    {
        var e = Assert.ThrowsAny<JsonException>(() => PlainJson.Deserialize<Request>(json));
        // The message must name both record and field, so that a bad value can be found in a large
        // document.
        Assert.Contains("Request.Data", e.Message);
    }

    [Fact]
    public void A_record_holding_its_own_type_reads_and_writes_present_links()
    {
        var read = PlainJson.Deserialize<Node>("""{"Value":1,"Next":{"Value":2}}""");
        Assert.Equal((1, 2), (read.Value, read.Next.Value));
        // Reading leaves the absent link null, so the chain ends after two nodes.
        Assert.Null(read.Next.Next);

        // A missing link would be written as a new node forever: the depth limit stops it.
        Assert.Throws<InvalidOperationException>(() => PlainJson.Serialize(read));
    }

    [Fact]
    public void Unsupported_field_types_are_named()
    {
        // The record is left at its defaults, so it is the field's type and not its value that is
        // refused. The message names the record and the field.
        var e = Assert.Throws<NotSupportedException>(() => PlainJson.Serialize(new WithDate()));
        Assert.Contains("WithDate.When", e.Message);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_malformed_json()
    {
        // The byte 0xFF never occurs in UTF-8. The JSON around it is well formed, so only the
        // encoding can cause the failure.
        byte[] json = [.. "{\"first_name\":\""u8, 0xFF, .. "\"}"u8];
        Assert.ThrowsAny<JsonException>(() => PlainJson.Deserialize<Row>(json));
    }

    [Fact]
    public void Reading_by_type_and_from_utf8_bytes_agree()
    {
        var bytes = PlainJson.SerializeToUtf8Bytes(new Request { EventName = "GetLeaderboard", EventTime = 1500 });
        Assert.Equal(RequestJson, System.Text.Encoding.UTF8.GetString(bytes));
        Assert.Equal(1500, PlainJson.Deserialize<Request>(bytes).EventTime);
        // This overload takes the type at run time and its result needs a cast; it must agree with
        // the generic ones for text and bytes.
        Assert.Equal(1500, ((Request)PlainJson.Deserialize(RequestJson, typeof(Request))).EventTime);
    }
}
