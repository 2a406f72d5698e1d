/*
 * Fixes the exact text JsonRecord writes: number spelling, field order, escaping, layout, and what
 * is left out or refused. Most tests compare whole strings, so any change in spacing or number
 * form shows up here, and the number and string tests read the text back to prove nothing was
 * lost. ToJson returns the text and WriteJson sends it to a writer in pieces; the last test holds
 * the two to the same output.
 */
using Beatstair.Engine.Json;

namespace Beatstair.Engine.Tests.Json;

public class JsonRecordWriteTests
{
    /// <summary>
    /// A number written without a point or exponent gets ".0", so 3 becomes 3.0 and 1e7 becomes
    /// 10000000.0, while 1E+21 already has its exponent and stays as it is. Values JSON has no
    /// number for are written as quoted names.
    /// </summary>
    public static TheoryData<float, string> FloatTexts => new()
    {
        { 3f, "3.0" },
        { 0f, "0.0" },
        { -0f, "-0.0" },
        { 0.1f, "0.1" },
        { 47.5f, "47.5" },
        { -2.25f, "-2.25" },
        { 123.345f, "123.345" },
        { 1.5e-7f, "1.5E-07" },
        { 1e7f, "10000000.0" },
        { 16777216f, "16777216.0" },
        { 1e21f, "1E+21" },
        { float.MaxValue, "3.4028235E+38" },
        { float.Epsilon, "1E-45" },
        { float.NaN, "\"NaN\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { float.NegativeInfinity, "\"-Infinity\"" },
    };

    [Theory]
    [MemberData(nameof(FloatTexts))]
    public void Floats_are_written_as_shortest_text_with_point_zero_and_read_back_bit_for_bit(float value, string text)
    {
        string json = JsonRecord.ToJson(new OneFloat { f = value });

        Assert.Equal("{\"f\":" + text + "}", json);
        float back = JsonRecord.FromJson<OneFloat>(json)!.f;
        // Bits are compared because -0.0 and 0.0 are equal as numbers, so a lost sign would
        // otherwise go unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    /// <summary>
    /// Doubles follow the same spelling rule at their own precision: a third needs sixteen digits
    /// here, and 5e-324, the smallest double above zero, must not be written as 0.
    /// </summary>
    public static TheoryData<double, string> DoubleTexts => new()
    {
        { 2.0, "2.0" },
        { 0.1, "0.1" },
        { -0.0, "-0.0" },
        { 1e21, "1E+21" },
        { 1.0 / 3.0, "0.3333333333333333" },
        { double.MaxValue, "1.7976931348623157E+308" },
        { 5e-324, "5E-324" },
        { double.NaN, "\"NaN\"" },
    };

    [Theory]
    [MemberData(nameof(DoubleTexts))]
    public void Doubles_are_written_as_shortest_text_with_point_zero_and_read_back_bit_for_bit(double value, string text)
    {
        string json = JsonRecord.ToJson(new OneDouble { d = value });

        Assert.Equal("{\"d\":" + text + "}", json);
        double back = JsonRecord.FromJson<OneDouble>(json)!.d;
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back));
    }

    [Fact]
    public void Base_fields_come_first_and_only_serialised_fields_are_written()
    {
        // Public and [Serialized] fields in declaration order, base class first; static, const,
        // readonly, [NotSerialized], [NonSerialized], unmarked private fields and properties stay out.
        Assert.Equal("""{"id":1,"name":"base","secret":7,"age":2,"number":3.0}""", JsonRecord.ToJson(new DerivedRecord()));
    }

    [Fact]
    public void Compact_form_has_no_whitespace_and_writes_nulls_as_empty_values()
    {
        // Null fields keep their key: none is written as "", nullList as [] and nullNested as a
        // new Inner with its defaults, count 4 and label "inner". Enums are written as their
        // number, and the long 9007199254740993 would end in 992 had it gone through a double.
        const string expected = """{"i":-3,"l":9007199254740993,"sh":-2,"by":255,"f":47.5,"d":0.1,"yes":true,"s":"a \"q\" \\ é & <b>","none":"","shade":2,"v2":{"x":1.0,"y":-2.0},"v3":{"x":0.0,"y":0.5,"z":3.0},"color":{"r":1.0,"g":0.25,"b":0.0,"a":1.0},"ints":[1,2],"floats":[0.0,1.5],"inners":[{"count":1,"label":"x"}],"nullList":[],"empty":[],"nested":{"count":5,"label":"n"},"nullNested":{"count":4,"label":"inner"},"pair":{"a":6,"b":7.0}}""";

        Assert.Equal(expected, JsonRecord.ToJson(new AllKinds()));
    }

    [Fact]
    public void Pretty_form_indents_by_four_spaces_one_member_per_line_without_final_break()
    {
        // The closing quotes set the margin of this raw string, so its indentation in the source
        // is cut off and only the JSON's own remains. Empty lists stay on one line as [].
        const string expected = """
            {
                "i": -3,
                "l": 9007199254740993,
                "sh": -2,
                "by": 255,
                "f": 47.5,
                "d": 0.1,
                "yes": true,
                "s": "a \"q\" \\ é & <b>",
                "none": "",
                "shade": 2,
                "v2": {
                    "x": 1.0,
                    "y": -2.0
                },
                "v3": {
                    "x": 0.0,
                    "y": 0.5,
                    "z": 3.0
                },
                "color": {
                    "r": 1.0,
                    "g": 0.25,
                    "b": 0.0,
                    "a": 1.0
                },
                "ints": [
                    1,
                    2
                ],
                "floats": [
                    0.0,
                    1.5
                ],
                "inners": [
                    {
                        "count": 1,
                        "label": "x"
                    }
                ],
                "nullList": [],
                "empty": [],
                "nested": {
                    "count": 5,
                    "label": "n"
                },
                "nullNested": {
                    "count": 4,
                    "label": "inner"
                },
                "pair": {
                    "a": 6,
                    "b": 7.0
                }
            }
            """;

        // A raw string takes its line breaks from the source file, which may be saved with CRLF,
        // while the writer puts out a bare \n on every platform.
        Assert.Equal(expected.ReplaceLineEndings("\n"), JsonRecord.ToJson(new AllKinds(), pretty: true));
    }

    [Fact]
    public void Floats_nested_in_lists_are_indented_in_the_pretty_form()
    {
        // The offsets lie four levels deep, through the wrapper, its list, the beat and the beat's
        // own list, so each number is indented by sixteen spaces.
        var wrapper = new Wrapper<Beat> { m_Data = [new Beat { m_time = 1f, m_offsets = [0.5f, 2f] }] };

        const string expected = """
            {
                "m_Data": [
                    {
                        "m_time": 1.0,
                        "m_type": 0,
                        "m_offsets": [
                            0.5,
                            2.0
                        ],
                        "m_pos": {
                            "x": 0.0,
                            "y": 0.0,
                            "z": 0.0
                        },
                        "m_path": []
                    }
                ]
            }
            """;

        Assert.Equal(expected.ReplaceLineEndings("\n"), JsonRecord.ToJson(wrapper, pretty: true));
    }

    [Fact]
    public void Strings_are_escaped_where_json_needs_it_and_otherwise_kept()
    {
        // Only the control characters, the quote and the backslash need escaping. The rest is
        // there because System.Text.Json's default encoder would also escape ü, 音, +, &, <, > and
        // ', which the expected text keeps as they are.
        var record = new StructRecord { x = 1, label = "line\nbreak\ttab \u0001 \"quote\" back\\slash ü 音 +&<>'" };

        string json = JsonRecord.ToJson(record);

        Assert.Equal("""{"x":1,"label":"line\nbreak\ttab \u0001 \"quote\" back\\slash ü 音 +&<>'"}""", json);
        Assert.Equal(record.label, JsonRecord.FromJson<StructRecord>(json).label);
    }

    [Fact]
    public void Fields_of_unsupported_types_are_passed_over()
    {
        Assert.Equal("""{"before":1,"after":2}""", JsonRecord.ToJson(new WithUnsupported()));
    }

    [Fact]
    public void Fields_that_lead_back_to_their_own_record_are_passed_over()
    {
        // The chain here is finite and could be written, yet next and children are still left out:
        // the field's type decides, not the value it holds. The CycleA and CycleB checks show the
        // same for a loop that runs through a second type.
        var node = new Node { value = 1, next = new Node { value = 2 }, children = [new Node()] };

        Assert.Equal("""{"value":1}""", JsonRecord.ToJson(node));
        Assert.Equal("""{"a":1}""", JsonRecord.ToJson(new CycleA { b = new CycleB() }));
        Assert.Equal("""{"b":2}""", JsonRecord.ToJson(new CycleB()));
    }

    /// <summary>
    /// Each of these would be valid inside a record or has a JSON form of its own, but the top
    /// level has to be an object with named fields, the same rule that reading applies to its root.
    /// </summary>
    public static TheoryData<object> NotRecords => new()
    {
        new List<int> { 1 },
        new[] { 1, 2 },
        5,
        "text",
        Shade.Light,
        new Dictionary<string, int>(),
    };

    [Theory]
    [MemberData(nameof(NotRecords))]
    public void A_list_or_single_value_at_the_top_is_refused(object value)
    {
        var e = Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(value));
        Assert.Contains("not a record", e.Message);
    }

    /// <summary>Written out piece by piece, a long record gives the same text as the whole string: characters of
    /// several bytes fall across the pieces' edges somewhere in a list this long.</summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    [InlineData(false, 40_000)]
    [InlineData(true, 40_000)]
    public void A_record_written_to_a_text_writer_is_its_json_text(bool pretty, int count)
    {
        var record = new Wrapper<Inner>();
        // Each label has zero to six é of two UTF-8 bytes, then a note sign of four bytes that is
        // a surrogate pair in .NET, then the number; i = 3 gives three é, the sign and 3. The
        // changing length shifts where the characters fall, so a piece's edge does not keep
        // landing on the same spot.
        for (int i = 0; i < count; i++) record.m_Data.Add(new Inner { count = i, label = new string('\u00e9', i % 7) + "\ud83c\udfb5" + i });
        var output = new StringWriter();

        JsonRecord.WriteJson(output, record, pretty);

        // A character split wrongly between two pieces would come out damaged or doubled and break
        // this equality. The count of 3 covers a short record, 40,000 a long one.
        Assert.Equal(JsonRecord.ToJson(record, pretty), output.ToString());
    }
}
