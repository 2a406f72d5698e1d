using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using Beatstair.Engine.Maths;

namespace Beatstair.Engine.Json;

/// <summary>A small struct of floats written as an object of named numbers, such as a vector
/// {"x":..,"y":..,"z":..} or a colour {"r","g","b","a"}. Reading starts from the present value, so
/// an absent component keeps it.</summary>
internal abstract class FloatGroupCodec(params string[] names) : ValueCodec
{
    private readonly JsonEncodedText[] _names = Array.ConvertAll(names, n => JsonEncodedText.Encode(n));

    public override bool ReadsOverCurrent => true;
    public override bool IsObject => true;

    protected abstract void Split(object? value, Span<float> parts);
    protected abstract object Join(ReadOnlySpan<float> parts);

    public override void Write(Utf8JsonWriter writer, object? value, bool arrayItem)
    {
        Span<float> parts = stackalloc float[_names.Length];
        Split(value, parts);
        Span<byte> text = stackalloc byte[JsonNumbers.MaxLength];
        writer.WriteStartObject();
        for (int i = 0; i < parts.Length; i++)
        {
            writer.WritePropertyName(_names[i]);
            FloatingCodec.WriteSingle(writer, parts[i], text, arrayItem: false);
        }
        writer.WriteEndObject();
    }

    public override object? Read(ref Utf8JsonReader reader, object? current)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Mismatch(ref reader, "an object");
        Span<float> parts = stackalloc float[_names.Length];
        Split(current, parts);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int index = Find(ref reader);
            reader.Read();
            if (index < 0) reader.Skip();
            else
            {
                try { parts[index] = FloatingCodec.ReadSingle(ref reader); }
                catch (ReadFailure f) { throw f.InField(_names[index].Value); }
            }
        }
        return Join(parts);
    }

    private int Find(ref Utf8JsonReader reader)
    {
        for (int i = 0; i < _names.Length; i++)
            if (JsonText.Equals(ref reader, _names[i].EncodedUtf8Bytes)) return i;
        return -1;
    }
}

internal sealed class Vector2Codec() : FloatGroupCodec("x", "y")
{
    protected override void Split(object? value, Span<float> parts)
    {
        // Null or another type counts as the zero vector, so components missing from a list item
        // become 0.
        var v = value is Vector2 given ? given : default;
        parts[0] = v.X; parts[1] = v.Y;
    }

    protected override object Join(ReadOnlySpan<float> parts) => new Vector2(parts[0], parts[1]);
}

internal sealed class Vector3Codec() : FloatGroupCodec("x", "y", "z")
{
    protected override void Split(object? value, Span<float> parts)
    {
        var v = value is Vector3 given ? given : default;
        parts[0] = v.X; parts[1] = v.Y; parts[2] = v.Z;
    }

    protected override object Join(ReadOnlySpan<float> parts) => new Vector3(parts[0], parts[1], parts[2]);
}

internal sealed class Color4Codec() : FloatGroupCodec("r", "g", "b", "a")
{
    protected override void Split(object? value, Span<float> parts)
    {
        // With no present colour, all four components start from the default, so an absent "a"
        // reads as whatever default(Color4) holds.
        var c = value is Color4 given ? given : default;
        parts[0] = c.R; parts[1] = c.G; parts[2] = c.B; parts[3] = c.A;
    }

    protected override object Join(ReadOnlySpan<float> parts) => new Color4(parts[0], parts[1], parts[2], parts[3]);
}

/// <summary>List&lt;T&gt; and T[] as a JSON array; null is written as [] and read from null as empty.
/// Reading always makes a new list.</summary>
/// <param name="containerType">The field's own type, List&lt;T&gt; or T[]: made from that type, so no
/// generic type is put together at run time.</param>
internal sealed class ListCodec(Type containerType, ValueCodec element) : ValueCodec
{
    private const int FlushBytes = 256 * 1024;

    public ValueCodec Element => element;

    public override void Write(Utf8JsonWriter writer, object? value, bool arrayItem)
    {
        writer.WriteStartArray();
        if (value is IList items)
        {
            for (int i = 0; i < items.Count; i++)
            {
                element.Write(writer, items[i], arrayItem: true);
                // A writer on a stream holds everything until flushed; a long list goes out as it is written.
                if (writer.BytesPending > FlushBytes) writer.Flush();
            }
        }
        writer.WriteEndArray();
    }

    public override object? Read(ref Utf8JsonReader reader, object? current)
    {
        var items = new List<object?>();
        if (reader.TokenType != JsonTokenType.Null)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw Mismatch(ref reader, "an array");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                try { items.Add(element.Read(ref reader, null)); }
                catch (ReadFailure f) { throw f.AtIndex(items.Count); }
            }
        }
        IList result = containerType.IsArray
            ? Array.CreateInstanceFromArrayType(containerType, items.Count)
            : NewList(containerType);
        for (int i = 0; i < items.Count; i++)
        {
            if (containerType.IsArray) result[i] = items[i];
            else result.Add(items[i]);
        }
        return result;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification =
        "The list type is a field's type in a record; records come only from the game's assemblies, which the native build roots whole (RecordTypes.IsRecord), and the release check reads every record's lists back in the native build.")]
    private static IList NewList(Type listType) => (IList)Activator.CreateInstance(listType)!;
}

/// <summary>A record nested in a field or list. A null class is written as an object of the values a
/// new instance has, since the text has no null for records; a null in the text keeps the present value.</summary>
internal sealed class RecordCodec(RecordPlan plan) : ValueCodec
{
    public RecordPlan Plan => plan;
    public override bool ReadsOverCurrent => true;
    public override bool IsObject => true;

    public override void Write(Utf8JsonWriter writer, object? value, bool arrayItem)
    {
        value ??= plan.Create();
        writer.WriteStartObject();
        foreach (FieldPlan field in plan.Fields)
        {
            writer.WritePropertyName(field.EncodedName);
            field.Codec.Write(writer, field.Info.GetValue(value), arrayItem: false);
        }
        writer.WriteEndObject();
    }

    public override object? Read(ref Utf8JsonReader reader, object? current)
    {
        if (reader.TokenType == JsonTokenType.Null) return current ?? plan.Create();
        if (reader.TokenType != JsonTokenType.StartObject) throw Mismatch(ref reader, "an object");
        object target = current ?? plan.Create();
        ReadMembers(ref reader, target);
        return target;
    }

    /// <summary>Reads the object the reader is on into <paramref name="target"/>: keys matched by exact
    /// name, absent keys left alone, unknown keys passed over whatever their value. With
    /// <paramref name="passedOver"/>, a value that does not fit its field is passed over too and its fault
    /// added there (the field keeps what it held); text that is not valid JSON still fails the read.</summary>
    public void ReadMembers(ref Utf8JsonReader reader, object target, List<ReadFailure>? passedOver = null)
    {
        FieldPlan[] fields = plan.Fields;
        int expected = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int index;
            try { index = plan.Find(ref reader, expected); }
            catch (ReadFailure f) when (passedOver != null)
            {
                // A key that is not valid text names no field: its value is passed over like an unknown key's.
                passedOver.Add(f);
                index = -1;
            }
            if (index < 0)
            {
                Utf8JsonReader key = reader;
                try { reader.Read(); reader.Skip(); }
                catch (JsonException e) { throw ReadFailure.From(e).InField(JsonText.ForPath(ref key)); }
                continue;
            }

            FieldPlan field = fields[index];
            expected = index + 1;
            Utf8JsonReader atKey = reader;
            try
            {
                reader.Read();
                object? present = field.Codec.ReadsOverCurrent ? field.Info.GetValue(target) : null;
                field.Info.SetValue(target, field.Codec.Read(ref reader, present));
            }
            catch (ReadFailure f) when (passedOver != null && !f.IsSyntax)
            {
                // Back to the key, and over its whole value: the fault may lie deep inside it.
                reader = atKey;
                try { reader.Read(); reader.Skip(); }
                catch (JsonException e) { throw ReadFailure.From(e).InField(field.Name); }
                passedOver.Add(f.InField(field.Name));
            }
            catch (ReadFailure f) { throw f.InField(field.Name); }
            catch (JsonException e) { throw ReadFailure.From(e).InField(field.Name); }
        }
    }
}

/// <summary>A registered converter for a type outside the record rules.</summary>
internal sealed class ConverterCodec<T>(JsonFieldConverter<T> converter) : ValueCodec
{
    /// <summary>
    /// Lets the converter see the field's present value and keep it if it chooses; null or a value
    /// of another type reaches it as default(T).
    /// </summary>
    public override bool ReadsOverCurrent => true;

    public override void Write(Utf8JsonWriter writer, object? value, bool arrayItem) =>
        converter.Write(writer, value is T given ? given : default);

    public override object? Read(ref Utf8JsonReader reader, object? current) =>
        converter.Read(ref reader, current is T given ? given : default);
}
