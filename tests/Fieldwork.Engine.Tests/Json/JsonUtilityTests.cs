/*
 * Checks the text that JsonUtility writes and how it reads good, odd and broken input. Most tests
 * write a record, read it back and compare, or feed in handwritten text and look at the fields.
 * Two kinds of bad input are kept apart throughout: a value of the wrong type affects only its own
 * member or element, while text that isn't valid JSON rejects the whole document with a warning,
 * which the tests collect through LogCapture.
 */
using Fieldwork.Engine.Tests.Storage;

namespace Fieldwork.Engine.Tests.Json;

public sealed class JsonUtilityTests
{
    [Fact]
    public void Records_are_written_compactly_in_declaration_order()
    {
        var map = new SerializableDetailMap { width = 2, height = 2, flatData = new[] { 1, 0, 0, 3 } };
        string inner = JsonUtility.ToJson(map);
        Assert.Equal("{\"width\":2,\"height\":2,\"flatData\":[1,0,0,3]}", inner);

        // The first JSON text becomes a string value in the second, so each of its quotes is
        // escaped again in the expected text.
        var outer = new GrassCutSaveData { layersJson = { inner } };
        Assert.Equal("{\"layersJson\":[\"{\\\"width\\\":2,\\\"height\\\":2,\\\"flatData\\\":[1,0,0,3]}\"]}", JsonUtility.ToJson(outer));

        var bundle = new BundleData { position = new Vector3(1, 2.5f, -3), rotation = Quaternion.Identity };
        Assert.Equal("{\"position\":{\"x\":1,\"y\":2.5,\"z\":-3},\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}", JsonUtility.ToJson(bundle));

        // Inherited fields come before those of the derived class.
        Assert.Equal("{\"baseField\":1,\"derivedField\":2}", JsonUtility.ToJson(new DerivedRecord()));
    }

    [Fact]
    public void Only_public_writable_fields_of_supported_types_are_written()
    {
        // The expected text ends at small. The property, the NonSerialized, readonly and static
        // fields, the dictionary, the two-dimensional array and the field of type object leave no
        // trace, not even a null.
        string json = JsonUtility.ToJson(new Everything());
        Assert.Equal(
            "{\"i\":1,\"f\":0.5,\"b\":false,\"s\":\"dflt\",\"kind\":3,\"ints\":[1,2],\"names\":[],\"inner\":{\"a\":5,\"label\":\"inner\"}," +
            "\"point\":{\"px\":0,\"py\":0},\"pos\":{\"x\":0,\"y\":0,\"z\":0},\"rot\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}," +
            "\"uv\":{\"x\":0,\"y\":0},\"v4\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0},\"inners\":[],\"points\":[],\"d\":0,\"big\":0,\"small\":0}",
            json);
    }

    [Fact]
    public void Nested_records_vectors_lists_and_enums_round_trip()
    {
        // The values sit at the edges: a control character, an emoji outside the basic plane,
        // negative zero, a float close to the maximum, and the smallest or largest integers.
        var e = new Everything
        {
            i = -42, f = 0.1f, b = true, s = "tab\there \"quoted\" \\ \u0001 🌿 é", kind = Kind.Rock,
            ints = new[] { int.MinValue, 0, int.MaxValue }, names = { "a", "", "c" },
            inner = new Inner { a = 9, label = "x" }, point = new Point { px = 1.5f, py = -2f },
            pos = new Vector3(1e-7f, -0f, 3.4e38f), rot = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            uv = new Vector2(0.25f, 0.75f), v4 = new Vector4(1, 2, 3, 4),
            inners = { new Inner { a = 1 }, new Inner { a = 2, label = "two" } },
            points = new[] { new Point { px = 7 } }, d = 0.1, big = long.MinValue, small = 255,
        };

        string json = JsonUtility.ToJson(e);
        var back = JsonUtility.FromJson<Everything>(json)!;

        // Equal texts cover all written fields at once. They can't show a value that was already
        // lost in the first writing, so the checks below compare with the object itself.
        Assert.Equal(json, JsonUtility.ToJson(back));
        Assert.Equal(e.s, back.s);
        Assert.Equal(Kind.Rock, back.kind);
        Assert.Equal(e.ints, back.ints);
        Assert.Equal(e.names, back.names);
        Assert.Equal(e.rot, back.rot);
        Assert.Equal(e.pos, back.pos);
        Assert.Equal(new[] { 1, 2 }, back.inners.Select(x => x.a));
        Assert.Equal("inner", back.inners[0].label);
        Assert.Equal(7f, back.points[0].px);
        Assert.Equal(long.MinValue, back.big);
        Assert.Equal(0.1, back.d);
    }

    /// <summary>
    /// The literal 16777217 is 2^24 + 1, which a float can't hold, so the value is already 16777216
    /// before it is written. NaN and the infinities are quoted because JSON has no number for them.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(-0f, "-0")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(16777217f, "16777216")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void Floats_are_written_shortest_and_read_back_exactly(float value, string text)
    {
        var p = new Point { px = value, py = 2 };
        string json = JsonUtility.ToJson(p);
        Assert.Equal("{\"px\":" + text + ",\"py\":2}", json);
        var back = JsonUtility.FromJson<Point>(json);
        // Comparing bits tells -0 from 0, which compare as equal floats, and works for NaN too.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.px));
    }

    [Fact]
    public void Missing_unknown_and_mistyped_members_keep_the_defaults()
    {
        // Unknown members are skipped with all their nested content, and a number for a string or
        // a string for an array leaves the default in place. The enum is read by name here,
        // although it is written as a number.
        var e = JsonUtility.FromJson<Everything>(
            "{ \"zzz\": {\"a\": [1, {\"b\": null}, \"s\"]}, \"i\" : 7, \"s\": 5, \"ints\": \"no\", \"f\": 1.5e2, " +
            "\"inner\": {\"label\": \"only label\"}, \"names\": [\"a\", 3, null], \"small\": 300, \"kind\": \"Rock\" }")!;
        Assert.Equal(7, e.i);
        Assert.Equal(150f, e.f);
        Assert.Equal("dflt", e.s);
        Assert.Equal(new[] { 1, 2 }, e.ints);
        Assert.Equal(Quaternion.Identity, e.rot);
        Assert.Equal(5, e.inner.a);
        Assert.Equal("only label", e.inner.label);
        // A mistyped element keeps its place in the list: the number 3 becomes null, while a JSON
        // null becomes an empty string.
        Assert.Equal(new[] { "a", null, "" }, e.names);
        // 300 doesn't fit into a byte and is not wrapped round to 44; the field stays at 0.
        Assert.Equal(0, e.small);
        Assert.Equal(Kind.Rock, e.kind);

        // A null leaves a usable object: inner has its defaults, and ints is empty instead of
        // keeping its initial 1 and 2. The 1.5 leaves i at 1, which is also its default, so this
        // doesn't show any rounding.
        var n = JsonUtility.FromJson<Everything>("{\"inner\":null,\"ints\":null,\"i\":1.5}")!;
        Assert.NotNull(n.inner);
        Assert.Equal(5, n.inner.a);
        Assert.Empty(n.ints);
        Assert.Equal(1, n.i);
    }

    /// <summary>
    /// Besides broken JSON, the cases include null, blank text, and [1,2] and 42, which are valid
    /// JSON but have no object at the root. All are treated alike.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"i\":}")]
    [InlineData("{\"i\":1,}")]
    [InlineData("{'i':1}")]
    [InlineData("{\"i\":01}")]
    [InlineData("{\"i\":1} trailing")]
    [InlineData("{\"s\":\"unterminated}")]
    [InlineData("{\"s\":\"bad \\q escape\"}")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("{\"i\":NaN}")]
    public void Invalid_text_gives_null_and_a_warning(string? text)
    {
        using var log = new LogCapture();
        Assert.Null(JsonUtility.FromJson<Everything>(text));
        Assert.Null(JsonUtility.FromJson(text!, typeof(Everything)));
        // A struct can't be null, so invalid text gives its zero value, and only the warning tells
        // this from a record full of zeros.
        Assert.Equal(default, JsonUtility.FromJson<Point>(text));
        Assert.Contains(log.At(LogLevel.Warning), m => m.StartsWith("JsonUtility:"));
    }

    [Fact]
    public void Hostile_nesting_is_rejected_without_overflowing_the_stack()
    {
        using var log = new LogCapture();
        // The deep part belongs to an unknown member, so the depth limit must hold for skipped
        // content as well. In .NET a stack overflow can't be caught and would end the whole test
        // run.
        string deep = "{\"zzz\":" + new string('[', 100_000) + new string(']', 100_000) + "}";
        Assert.Null(JsonUtility.FromJson<Everything>(deep));
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("nesting too deep"));
    }

    [Fact]
    public void Overwrite_sets_present_members_and_leaves_the_object_alone_on_bad_text()
    {
        using var log = new LogCapture();
        var e = new Everything { i = 10, s = "keep", ints = new[] { 9 } };
        // Members missing from the text keep the object's current values, not those of a new
        // instance: s stays "keep" and doesn't return to "dflt".
        JsonUtility.FromJsonOverwrite("{\"i\":11,\"pos\":{\"x\":1,\"y\":2,\"z\":3},\"unknown\":true}", e);
        Assert.Equal(11, e.i);
        Assert.Equal("keep", e.s);
        Assert.Equal(new[] { 9 }, e.ints);
        Assert.Equal(new Vector3(1, 2, 3), e.pos);

        // The text breaks off only after two well-formed members. Since i must stay 11 and s must
        // stay "keep", nothing may reach the object from a text that fails later on.
        JsonUtility.FromJsonOverwrite("{\"i\":12,\"s\":\"half\",", e);
        Assert.Equal(11, e.i);
        Assert.Equal("keep", e.s);
        Assert.Contains(log.At(LogLevel.Warning), m => m.StartsWith("JsonUtility:"));

        // Boxing the struct first lets the call and the check share one box. Passing a Point
        // variable directly would change only a temporary copy. px is missing from the text and
        // stays 1.
        object boxed = new Point { px = 1, py = 1 };
        JsonUtility.FromJsonOverwrite("{\"py\":5}", boxed);
        Assert.Equal(new Point { px = 1, py = 5 }, (Point)boxed);
    }

    [Fact]
    public void Nulls_are_written_as_empty_values_and_self_referencing_records_terminate()
    {
        // Null strings and arrays come back empty, and a null record comes back as one with its
        // defaults, hence a = 5. A null therefore doesn't survive a round trip.
        var e = new Everything { s = null!, ints = null!, names = null!, inner = null! };
        var back = JsonUtility.FromJson<Everything>(JsonUtility.ToJson(e))!;
        Assert.Equal("", back.s);
        Assert.Empty(back.ints);
        Assert.Empty(back.names);
        Assert.Equal(5, back.inner.a);

        var chain = new Node { value = 1, next = new Node { value = 2 } };
        string json = JsonUtility.ToJson(chain);
        // The null at the end of the chain is written as a Node with value 0, which has a null
        // next of its own, and so on down to the depth limit. That is why only the start of the
        // text is compared.
        Assert.StartsWith("{\"value\":1,\"next\":{\"value\":2,\"next\":{\"value\":0,", json);
        Assert.Equal(2, JsonUtility.FromJson<Node>(json)!.next!.value);

        var loop = new Node { value = 1 };
        // A node that points to itself would never end, so the depth limit has to cut the output
        // off, and a warning reports it.
        loop.next = loop;
        using var log = new LogCapture();
        Assert.NotEmpty(JsonUtility.ToJson(loop));
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("nests deeper"));
    }

    [Fact]
    public void A_512_by_512_grid_round_trips_as_array_and_list()
    {
        // The fixed seed gives the same numbers within a run of the runtime, and the upper bound
        // is exclusive, so values go from -1000 to 999. That makes 262,144 elements, with negative
        // numbers of differing lengths.
        var rng = new System.Random(5);
        var map = new SerializableDetailMap { width = 512, height = 512, flatData = new int[512 * 512] };
        for (int k = 0; k < map.flatData.Length; k++) map.flatData[k] = rng.Next(-1000, 1000);
        var back = JsonUtility.FromJson<SerializableDetailMap>(JsonUtility.ToJson(map))!;
        Assert.Equal(map.flatData, back.flatData);

        var list = new IntListRecord { values = map.flatData.ToList() };
        Assert.Equal(list.values, JsonUtility.FromJson<IntListRecord>(JsonUtility.ToJson(list))!.values);
    }

    /// <summary>Integer arrays are read a whole array at a time when they hold plain integers; everything else
    /// takes the element-by-element rules, and members after the array are still read.</summary>
    [Theory]
    [InlineData("[]", new int[0])]
    [InlineData("[ ]", new int[0])]
    [InlineData("[0]", new[] { 0 })]
    [InlineData("[ 1 ,\n 2,\t-3 ]", new[] { 1, 2, -3 })]
    [InlineData("[-2147483648,2147483647]", new[] { int.MinValue, int.MaxValue })]
    [InlineData("[2147483648,1]", new[] { 0, 1 })]
    [InlineData("[1.5,2,1e2]", new[] { 0, 2, 100 })]
    [InlineData("[\"7\",null,true,[1],{\"a\":[2]},8]", new[] { 0, 0, 0, 0, 0, 8 })]
    [InlineData("null", new int[0])]
    public void Integer_arrays_read_whole_or_element_by_element_and_what_follows_is_read(string array, int[] expected)
    {
        // The array stands between two members, so a correct height shows that reading stopped
        // exactly at its end. An element that isn't a whole number within int range becomes 0 and
        // keeps its place: 2147483648 is one too large, 1.5 has a fraction and "7" is a string,
        // while 1e2 counts as 100.
        var map = JsonUtility.FromJson<SerializableDetailMap>("{\"width\":3,\"flatData\":" + array + ",\"height\":4}")!;
        Assert.Equal(expected, map.flatData);
        Assert.Equal((3, 4), (map.width, map.height));
        // The same text and expected values go through a List<int>, so arrays and lists must
        // follow the same rules.
        var list = JsonUtility.FromJson<IntListRecord>("{\"values\":" + array + "}")!;
        Assert.Equal(expected, list.values);
    }

    /// <summary>
    /// Each case breaks the grammar inside the array: a leading zero, a trailing comma, a missing
    /// comma, a lone minus sign or a missing bracket. Unlike a mistyped element, which turns into
    /// 0, this makes the whole result null, although the rest of the text is well formed.
    /// </summary>
    [Theory]
    [InlineData("[01]")]
    [InlineData("[1,]")]
    [InlineData("[1 2]")]
    [InlineData("[-]")]
    [InlineData("[1")]
    public void Malformed_integer_arrays_are_invalid_text(string array)
    {
        using var log = new LogCapture();
        Assert.Null(JsonUtility.FromJson<SerializableDetailMap>("{\"flatData\":" + array + ",\"height\":4}"));
        Assert.Contains(log.At(LogLevel.Warning), m => m.StartsWith("JsonUtility: invalid JSON"));
    }

    [Fact]
    public void Pretty_print_indents_and_reads_back()
    {
        var map = new SerializableDetailMap { width = 1, height = 2, flatData = new[] { 4, 5 } };
        string pretty = JsonUtility.ToJson(map, prettyPrint: true);
        // Each level is indented by four spaces, lines end in a bare \n on every platform, and
        // each array element gets its own line.
        Assert.Equal("{\n    \"width\": 1,\n    \"height\": 2,\n    \"flatData\": [\n        4,\n        5\n    ]\n}", pretty);
        // The record type doesn't define equality by value, so the compact texts of both objects
        // are compared instead.
        Assert.Equal(JsonUtility.ToJson(map), JsonUtility.ToJson(JsonUtility.FromJson<SerializableDetailMap>(pretty)!));
    }
}
