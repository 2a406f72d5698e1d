using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Beatstair.Engine.Json;

internal sealed class FieldPlan(FieldInfo info, ValueCodec codec)
{
    public FieldInfo Info { get; } = info;
    public ValueCodec Codec { get; } = codec;
    public string Name => Info.Name;
    public JsonEncodedText EncodedName { get; } = JsonEncodedText.Encode(info.Name);
}

/// <summary>The fields of one record type that go to JSON, in the order they are written.</summary>
internal sealed class RecordPlan
{
    private readonly Type _type;

    public RecordPlan(Type type, FieldPlan[] fields)
    {
        _type = type;
        Fields = fields;
    }

    public FieldPlan[] Fields { get; }

    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification =
        "A plan is made only for a record type, and records come only from the game's assemblies, which the native build roots whole (RecordTypes.IsRecord).")]
    public object Create() => Activator.CreateInstance(_type, nonPublic: true)!;

    /// <summary>The field whose name the reader's key is. Keys mostly come in field order, so the one
    /// after the last match is tried first.</summary>
    public int Find(ref Utf8JsonReader reader, int expected)
    {
        FieldPlan[] fields = Fields;
        if (expected < fields.Length && JsonText.Equals(ref reader, fields[expected].EncodedName.EncodedUtf8Bytes)) return expected;
        for (int i = 0; i < fields.Length; i++)
            if (i != expected && JsonText.Equals(ref reader, fields[i].EncodedName.EncodedUtf8Bytes)) return i;
        return -1;
    }
}
