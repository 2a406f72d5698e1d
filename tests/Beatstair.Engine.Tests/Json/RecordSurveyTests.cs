using Beatstair.Engine.Json;

namespace Beatstair.Engine.Tests.Json;

/// <summary>A field of a type from outside the repository's assemblies: the codec has no form for it.</summary>
public class WithForeignField
{
    public int kept = 1;
    public Xunit.FactAttribute foreign = new();
}

/// <summary>A record whose constructor fails, so no sample of it can be read back.</summary>
public class FailingConstructor
{
    public int value = 1;

    public FailingConstructor() => throw new InvalidOperationException("no");
}

public class RecordSurveyTests
{
    public static TheoryData<Type, string[], string[]> Surveys => new()
    {
        // Base fields first, the marked private one included; readonly, constant, static and marked fields left out.
        { typeof(DerivedRecord), ["id", "name", "secret", "age", "number"], [] },
        { typeof(AllKinds), ["i", "l", "sh", "by", "f", "d", "yes", "s", "none", "shade", "v2", "v3", "color", "ints", "floats", "inners", "nullList", "empty", "nested", "nullNested", "pair"], [] },
        // What the codec cannot write is named, not dropped unseen.
        { typeof(WithUnsupported), ["before", "after"], ["anything", "callback", "map", "nestedLists", "when"] },
        { typeof(WithForeignField), ["kept"], ["foreign"] },
        // Fields leading back to their own record.
        { typeof(Node), ["value"], ["children", "next"] },
        { typeof(Pair), ["a", "b"], [] },
    };

    [Theory]
    [MemberData(nameof(Surveys))]
    public void A_survey_lists_the_fields_written_in_order_and_those_passed_over_and_reads_a_sample_back(
        Type type, string[] fields, string[] passedOver)
    {
        RecordSurveyEntry entry = RecordSurvey.Survey(type);

        Assert.Equal(fields, entry.Fields);
        Assert.Equal(passedOver, entry.PassedOver);
        Assert.True(entry.RoundTrips, entry.ToString());
        // The sample gives every field a value of its own, so a field read into the wrong place shows.
        Assert.Equal(entry.Sample, JsonRecord.ToJson(JsonRecord.FromJson(entry.Sample, type)!));
    }

    [Fact]
    public void A_record_that_cannot_be_made_is_a_fault_with_its_reason()
    {
        RecordSurveyEntry entry = RecordSurvey.Survey(typeof(FailingConstructor));

        Assert.False(entry.RoundTrips);
        Assert.Contains("FAULT", entry.ToString());
        Assert.Contains(nameof(FailingConstructor), entry.ToString());
    }

    [Fact]
    public void The_types_of_an_assembly_that_are_records_are_found_and_others_are_not()
    {
        var found = RecordSurvey.RecordTypesIn(typeof(RecordSurveyTests).Assembly, typeof(BaseRecord)).ToList();

        Assert.Contains(typeof(AllKinds), found);
        Assert.Contains(typeof(Pair), found);
        // Excluded with what derives from it; generic definitions and types without fields are not records here.
        Assert.DoesNotContain(typeof(BaseRecord), found);
        Assert.DoesNotContain(typeof(DerivedRecord), found);
        Assert.DoesNotContain(typeof(Wrapper<>), found);
        Assert.DoesNotContain(typeof(RecordSurveyTests), found);
        Assert.Throws<ArgumentException>(() => RecordSurvey.Survey(typeof(List<int>)));
    }
}
