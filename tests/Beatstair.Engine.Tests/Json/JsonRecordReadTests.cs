/*
 * Fixes what JsonRecord does when it reads JSON into records: which values a field accepts, what
 * happens to keys that are missing, unknown or null, and how faults are reported. FromJson builds
 * a new record and FromJsonOverwrite fills an existing one; in both, keys that are absent leave
 * their fields alone. Faults in the text surface as JsonRecordException with the key's path, line
 * and column, unless the overwrite is given a list to collect values that do not fit. The
 * round-trip tests also go through ToJson, so a change to the written form can break them.
 */
using System.Numerics;
using Beatstair.Engine.Json;

namespace Beatstair.Engine.Tests.Json;

public class JsonRecordReadTests
{
    /// <summary>
    /// The nested record is filled in place as well: inner takes its count from the text but keeps
    /// the label its constructor gave.
    /// </summary>
    [Fact]
    public void Missing_keys_keep_the_values_the_constructor_gave()
    {
        var read = JsonRecord.FromJson<WithDefaults>("""{"a":1,"inner":{"count":2}}""")!;

        Assert.Equal(1, read.a);
        Assert.Equal("init", read.name);
        Assert.Equal(2.5f, read.speed);
        Assert.Equal([1, 2], read.items);
        Assert.Equal(Shade.Dark, read.shade);
        Assert.Equal(2, read.inner.count);
        Assert.Equal("ctor", read.inner.label);
    }

    [Theory]
    [InlineData("""{"x":{"deep":[1,{"a":[[],{}]}],"s":"}"},"a":3}""")]
    [InlineData("""{"a":3,"x":[{"a":99},[1,2,[3]],"]"]}""")]
    [InlineData("""{"unknown":null,"A":42,"a":3,"more":true,"num":-1.5e3}""")]
    [InlineData("""{"a":1,"a":3}""")]
    [InlineData("""{"\u0061":3}""")]
    [InlineData("""{"m_stars":5,"a":3,"m_clip":{"handle":12}}""")]
    public void Unknown_keys_are_passed_over_whatever_their_value(string json)
    {
        var read = JsonRecord.FromJson<WithDefaults>(json)!;

        Assert.Equal(3, read.a);
        Assert.Equal("init", read.name);
        Assert.Equal(9, read.inner.count);
    }

    /// <summary>
    /// A number is judged by its value and not by its spelling, so 1.5e1 is the whole number 15.
    /// The last two cases are the exact ends of the int range.
    /// </summary>
    [Theory]
    [InlineData("""{"i":2.0}""", 2)]
    [InlineData("""{"i":-7.000}""", -7)]
    [InlineData("""{"i":2E0}""", 2)]
    [InlineData("""{"i":1.5e1}""", 15)]
    [InlineData("""{"i":2147483647}""", int.MaxValue)]
    [InlineData("""{"i":-2147483648}""", int.MinValue)]
    public void Integer_fields_take_whole_numbers_in_any_form(string json, int expected)
    {
        Assert.Equal(expected, JsonRecord.FromJson<Numbers>(json)!.i);
    }

    [Fact]
    public void Numbers_of_every_field_type_are_read()
    {
        // 9007199254740993 is 2^53 + 1, which a double would round to ...992, so a long must not
        // be read by way of double. The byte and short values sit at the edge of their types, and
        // 1e-300 would become 0 as a float.
        var read = JsonRecord.FromJson<Numbers>("""{"l":9007199254740993,"b":255,"s":-32768,"f":2,"d":1e-300,"shade":7}""")!;

        Assert.Equal(9007199254740993L, read.l);
        Assert.Equal((byte)255, read.b);
        Assert.Equal(short.MinValue, read.s);
        Assert.Equal(2f, read.f);
        Assert.Equal(1e-300, read.d);
        // An enum keeps integers it does not define.
        Assert.Equal((Shade)7, read.shade);
    }

    /// <summary>
    /// JSON has no number form for these values, so they travel as strings. Only such names are let
    /// through: other text in a float field is a fault, as the "fast" case of the next test shows.
    /// </summary>
    [Theory]
    [InlineData("""{"f":"NaN"}""", float.NaN)]
    [InlineData("""{"f":"Infinity"}""", float.PositiveInfinity)]
    [InlineData("""{"f":"-Infinity"}""", float.NegativeInfinity)]
    public void Float_fields_read_the_named_values_they_write(string json, float expected)
    {
        Assert.Equal(expected, JsonRecord.FromJson<Numbers>(json)!.f);
    }

    /// <summary>
    /// A value too large must fail instead of wrapping or turning into infinity: 3000000000 is
    /// above int.MaxValue, 1e39 is above float.MaxValue of about 3.4e38, and 1e400 does not even
    /// fit a double. Null is refused for a number, unlike for strings, lists and nested records.
    /// </summary>
    [Theory]
    [InlineData("""{"i":"5"}""", "i", "expected a whole number, found a string")]
    [InlineData("""{"i":2.5}""", "i", "fraction")]
    [InlineData("""{"i":true}""", "i", "found true")]
    [InlineData("""{"i":null}""", "i", "found null")]
    [InlineData("""{"i":3000000000}""", "i", "out of range")]
    [InlineData("""{"b":256}""", "b", "out of range")]
    [InlineData("""{"b":-1}""", "b", "out of range")]
    [InlineData("""{"i":1e400}""", "i", "out of range")]
    [InlineData("""{"f":"fast"}""", "f", "expected a number")]
    [InlineData("""{"f":1e39}""", "f", "out of range")]
    [InlineData("""{"f":[1]}""", "f", "found an array")]
    [InlineData("""{"shade":1.5}""", "shade", "fraction")]
    public void Values_that_do_not_fit_their_field_name_the_key(string json, string key, string problem)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Numbers>(json));

        Assert.Equal(key, e.Key);
        Assert.Contains(problem, e.Problem);
        Assert.Contains($"'{key}'", e.Message);
    }

    /// <summary>
    /// The path grows with the nesting: a dot before a member and a zero-based index in brackets
    /// for a list element. In the inners case the first element is good and the second has false
    /// for its count, which gives inners[1].count.
    /// </summary>
    [Theory]
    [InlineData("""{"s":5}""", "s")]
    [InlineData("""{"yes":"true"}""", "yes")]
    [InlineData("""{"ints":{}}""", "ints")]
    [InlineData("""{"ints":[1,"x"]}""", "ints[1]")]
    [InlineData("""{"floats":[1,2,{}]}""", "floats[2]")]
    [InlineData("""{"nested":{"count":"x"}}""", "nested.count")]
    [InlineData("""{"nested":[]}""", "nested")]
    [InlineData("""{"inners":[{"count":1},{"count":false}]}""", "inners[1].count")]
    [InlineData("""{"v3":{"x":1,"z":"a"}}""", "v3.z")]
    [InlineData("""{"color":5}""", "color")]
    [InlineData("""{"pair":{"a":0.5}}""", "pair.a")]
    public void Mismatches_inside_nested_values_name_the_whole_path(string json, string key)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<AllKinds>(json));

        Assert.Equal(key, e.Key);
    }

    [Fact]
    public void Errors_give_the_line_and_column_of_the_bad_value()
    {
        // Line and column count from 1 and point at the value, not its key. On the third line four
        // spaces, "f", the colon and a space fill columns 1 to 9, so the opening quote of "slow"
        // is column 10.
        const string json = "{\n    \"i\": 1,\n    \"f\": \"slow\"\n}";

        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Numbers>(json));

        Assert.Equal("f", e.Key);
        Assert.Equal(3, e.Line);
        Assert.Equal(10, e.Column);
        Assert.Contains("line 3, column 10", e.Message);
    }

    /// <summary>
    /// Strict JSON is required even where the record itself is already complete: text after the
    /// closing brace, a trailing comma, a leading zero and a comment are all refused. Broken syntax
    /// inside an unknown key's value counts too.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("""{"i":}""")]
    [InlineData("""{"i":1,}""")]
    [InlineData("""{'i':1}""")]
    [InlineData("""{"i":01}""")]
    [InlineData("""{"i":1}{}""")]
    [InlineData("""{"i":1} x""")]
    [InlineData("""{"unknown":[1,2}""")]
    [InlineData("""{"nested":{"count":1""")]
    [InlineData("""{"i":1 // note""")]
    public void Invalid_json_gives_a_record_exception(string json)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<AllKinds>(json));

        Assert.True(e.Line >= 1 && e.Column >= 1, e.Message);
    }

    /// <summary>Escapes of half a surrogate pair, which no .NET string can hold: the reader throws
    /// InvalidOperationException for them, which callers of a parse never expect.</summary>
    [Theory]
    [InlineData("""{"s":"\ud800"}""", "s")]
    [InlineData("""{"s":"ok \udc00 then"}""", "s")]
    [InlineData("""{"i\ud800":1}""", "")]
    [InlineData("""{"nested":{"\ud800":1}}""", "nested")]
    [InlineData("""{"nested":{"label":"\ud83c"}}""", "nested.label")]
    [InlineData("""{"inners":[{},{"label":"\ud800x"}]}""", "inners[1].label")]
    [InlineData("""{"v3":{"\udfff":1}}""", "v3")]
    [InlineData("""{"f":"\ud800"}""", "f")]
    [InlineData("""{"unknown\ud800":[1,}""", "unknown\\ud800")]
    public void Text_that_is_not_valid_unicode_gives_a_record_exception(string json, string key)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<AllKinds>(json));

        // Bad text in a value gives that value's own path. A bad name gives the path of the object
        // around it, empty at the root and "nested" one level down. If the value behind such a
        // name is itself broken JSON, the key is the name as spelt in the text, escape included.
        Assert.Equal(key, e.Key);
        Assert.True(e.Line >= 1 && e.Column >= 1, e.Message);
    }

    [Fact]
    public void Bad_text_in_a_value_passed_over_unread_is_no_fault()
    {
        // The value of an unknown key is stepped over without being turned into a string, so its
        // half pair is never noticed. The same text under a known string field is a fault.
        var read = JsonRecord.FromJson<AllKinds>("""{"unknown":"\ud800","i":4}""")!;

        Assert.Equal(4, read.i);
    }

    [Theory]
    [InlineData("""{"i":2.5,"s":"kept","l":4}""", "i")]
    [InlineData("""{"i":"three","s":"kept","l":4}""", "i")]
    [InlineData("""{"s":"kept","ints":[1,"x",3],"l":4}""", "ints[1]")]
    [InlineData("""{"s":"kept","nested":{"count":1,"label":false},"l":4}""", "nested.label")]
    [InlineData("""{"none":"\ud800","s":"kept","l":4}""", "none")]
    [InlineData("""{"s":"kept","l":4,"yes":null}""", "yes")]
    [InlineData("""{"s":"kept","i\ud800":{"deep":[1]},"l":4}""", "")]
    public void A_tolerant_overwrite_passes_over_a_value_that_does_not_fit_and_reads_the_rest(string json, string key)
    {
        var target = new AllKinds();
        var passedOver = new List<JsonRecordException>();

        // With a list as third argument, a value that does not fit is recorded there and reading
        // goes on after it, where the two-argument form would throw.
        JsonRecord.FromJsonOverwrite(json, target, passedOver);

        var fault = Assert.Single(passedOver);
        Assert.Equal(key, fault.Key);
        // These two fields stand before, after or on both sides of the bad value, so the check
        // proves that reading picks up again at the right place.
        Assert.Equal(("kept", 4L), (target.s, target.l));
        // An untouched record supplies the expected defaults. The ints comparison shows that a
        // list with one bad element is left whole as it was: [1,"x",3] does not leave a 1 behind.
        var fresh = new AllKinds();
        Assert.Equal((fresh.i, fresh.yes, fresh.nested.label), (target.i, target.yes, target.nested.label));
        Assert.Equal(fresh.ints, target.ints);
    }

    [Fact]
    public void A_tolerant_overwrite_stops_at_text_that_is_not_json_keeping_what_came_before()
    {
        var target = new AllKinds();
        var passedOver = new List<JsonRecordException>();

        // Tolerance covers values of the wrong kind, not broken syntax. The text ends after "l":,
        // so the call throws, but the target already holds what was read up to there and the list
        // holds the earlier fault. A caller that catches this has a partly filled record.
        Assert.Throws<JsonRecordException>(() => JsonRecord.FromJsonOverwrite("""{"i":"x","s":"kept","l":""", target, passedOver));

        Assert.Equal("kept", target.s);
        Assert.Equal("i", Assert.Single(passedOver).Key);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("true")]
    public void A_root_that_is_not_an_object_is_refused(string json)
    {
        // Assert.Throws wants this exact type, so a wrong root is told apart from a fault inside
        // the record. The word null is a root of the wrong kind here, while missing or blank text
        // gives no record at all.
        var e = Assert.Throws<ArgumentException>(() => JsonRecord.FromJson<Numbers>(json));

        Assert.Equal("JSON must represent an object type.", e.Message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n")]
    public void No_text_gives_no_record(string? json)
    {
        Assert.Null(JsonRecord.FromJson<Numbers>(json));
        Assert.Null(JsonRecord.FromJson(json, typeof(Numbers)));
        // A struct cannot be null, so blank text gives its default value; a caller cannot tell
        // that from a record whose fields are all zero or null.
        Assert.Equal(default, JsonRecord.FromJson<StructRecord>(json));
    }

    [Fact]
    public void Nulls_read_as_the_empty_values_they_are_written_for()
    {
        var read = JsonRecord.FromJson<AllKinds>("""{"s":null,"ints":null,"floats":null,"nested":null}""")!;

        Assert.Equal("", read.s);
        Assert.Empty(read.ints);
        Assert.Empty(read.floats);
        // A null leaves the nested record its owner's constructor made, with a count of 5; a bare
        // new Inner would have 4.
        Assert.Equal(5, read.nested.count);
    }

    [Fact]
    public void Nested_lists_of_records_round_trip()
    {
        var original = new Wrapper<Beat>
        {
            m_Data =
            [
                new Beat { m_time = 0.1f, m_type = 1, m_offsets = [1.5f, -0f, 3e-8f], m_pos = new Vector3(1f, 2f, 3.25f), m_path = [new Vector2(0.3f, 7f)] },
                new Beat { m_time = 1234.5678f, m_type = -1 },
                new Beat(),
            ],
        };

        foreach (bool pretty in new[] { false, true })
        {
            string json = JsonRecord.ToJson(original, pretty);
            var back = JsonRecord.FromJson<Wrapper<Beat>>(json)!;

            Assert.Equal(original.m_Data.Count, back.m_Data.Count);
            for (int k = 0; k < original.m_Data.Count; k++)
            {
                Assert.Equal(original.m_Data[k].m_time, back.m_Data[k].m_time);
                Assert.Equal(original.m_Data[k].m_type, back.m_Data[k].m_type);
                Assert.Equal(original.m_Data[k].m_offsets, back.m_Data[k].m_offsets);
                Assert.Equal(original.m_Data[k].m_pos, back.m_Data[k].m_pos);
                Assert.Equal(original.m_Data[k].m_path, back.m_Data[k].m_path);
            }
            // Comparing the texts catches what the float comparisons above cannot: 0 and -0 are
            // equal as numbers, but a lost sign would change "-0.0" to "0.0".
            Assert.Equal(json, JsonRecord.ToJson(back, pretty));
        }
    }

    [Fact]
    public void Every_kind_of_field_round_trips()
    {
        var original = new AllKinds();
        string json = JsonRecord.ToJson(original);

        var back = (AllKinds)JsonRecord.FromJson(json, typeof(AllKinds))!;

        Assert.Equal(json, JsonRecord.ToJson(back));
        // Null does not survive the trip. It is written as an empty value and comes back as an
        // empty string or a real record, which is why the two JSON texts can still match.
        Assert.Equal("", back.none);
        Assert.NotNull(back.nullNested);
        Assert.Equal(original.color, back.color);
        Assert.Equal(original.pair, back.pair);
    }

    [Fact]
    public void Overwrite_changes_only_the_keys_present()
    {
        var target = new WithDefaults { a = 10, name = "mine" };
        // The reference is kept to show that the overwrite fills the existing nested record, so
        // others who hold it see the change. A list's contents are replaced instead: items ends as
        // [7], with nothing of the old [1, 2] left.
        Inner innerBefore = target.inner;

        JsonRecord.FromJsonOverwrite("""{"name":"theirs","inner":{"label":"changed"},"items":[7]}""", target);

        Assert.Equal(10, target.a);
        Assert.Equal("theirs", target.name);
        Assert.Equal([7], target.items);
        Assert.Same(innerBefore, target.inner);
        Assert.Equal(9, target.inner.count);
        Assert.Equal("changed", target.inner.label);
    }

    [Fact]
    public void Overwrite_of_a_boxed_struct_changes_the_box()
    {
        // The struct is boxed once, up front. Passing a struct variable straight to the call would
        // box a copy, and the changes would be lost with it.
        object boxed = new StructRecord { x = 1, label = "a" };

        JsonRecord.FromJsonOverwrite("""{"label":"b"}""", boxed);

        Assert.Equal(new StructRecord { x = 1, label = "b" }, (StructRecord)boxed);
    }

    [Fact]
    public void Derived_records_read_base_and_own_fields_by_exact_name()
    {
        // "Age" with 99 must not touch age, since names match by exact case. The text also names
        // skipped and frozen, yet they keep 12 and 11: fields that are not serialised cannot be
        // set from JSON either.
        var read = JsonRecord.FromJson<DerivedRecord>("""{"id":5,"name":"n","secret":1,"age":6,"number":0.5,"Age":99,"skipped":1,"frozen":2}""")!;

        Assert.Equal(5, read.id);
        Assert.Equal("n", read.name);
        Assert.Equal(1 + 8, read.Secret);
        Assert.Equal(6, read.age);
        Assert.Equal(0.5f, read.number);
        Assert.Equal(12, read.skipped);
        Assert.Equal(11, read.frozen);
    }

    [Fact]
    public void Unsupported_fields_are_left_alone_when_their_key_appears()
    {
        // The values under the unsupported keys are stepped over whatever their shape, so "after"
        // is still read and the map and the nested lists keep their constructor's contents.
        var read = JsonRecord.FromJson<WithUnsupported>("""{"before":3,"map":{"x":2},"when":"2021-01-01","nestedLists":[[2]],"after":4}""")!;

        Assert.Equal(3, read.before);
        Assert.Equal(4, read.after);
        Assert.Equal(1, read.map["k"]);
        Assert.Equal([[1]], read.nestedLists);
    }
}
