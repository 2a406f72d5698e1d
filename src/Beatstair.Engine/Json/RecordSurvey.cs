using System.Buffers;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Beatstair.Engine.Maths;

namespace Beatstair.Engine.Json;

/// <summary>One record type as the codec sees it: the fields written, in order, the public fields it passes
/// over, and whether a sample with a distinct value in every field came back from JSON unchanged.</summary>
public sealed record RecordSurveyEntry(
    Type Type, IReadOnlyList<string> Fields, IReadOnlyList<string> PassedOver, string Sample, string? Fault)
{
    public bool RoundTrips => Fault is null;

    /// <summary>One line for comparing builds: name, fields in order, passed-over fields, the round trip.</summary>
    public override string ToString() =>
        $"{Type.FullName} [{string.Join(",", Fields)}]"
        + (PassedOver.Count > 0 ? $" passes over [{string.Join(",", PassedOver)}]" : "")
        + (Fault is null ? $" ok {Sample}" : $" FAULT {Fault}");
}

/// <summary>Finds the record types of an assembly and checks each through the codec, so a build that lost a
/// field, its order or a way to make a record or list shows it on every type at once.</summary>
public static class RecordSurvey
{
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The concrete, non-generic classes and structs of the assembly that are written as records
    /// with at least one field and no pointer; the types in <paramref name="excluded"/> and their derived types (scene
    /// pieces, say, which are never written) are left out, as are compiler-made types.</summary>
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Lists the types a trimmed build kept; give it an assembly the build roots whole.")]
    public static IEnumerable<Type> RecordTypesIn(Assembly assembly, params Type[] excluded)
    {
        var found = new List<Type>();
        foreach (Type type in assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute), false)
                || type.Name.Contains('<') || Array.Exists(excluded, e => e.IsAssignableFrom(type)) || HoldsPointers(type))
                continue;
            if (RecordTypes.CodecFor(type) is RecordCodec { Plan.Fields.Length: > 0 }) found.Add(type);
        }
        found.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return found;
    }

    /// <summary>A struct laid out for native calls (a pointer field) is never written as JSON.</summary>
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Reads the fields a trimmed build kept.")]
    private static bool HoldsPointers(Type type) =>
        Array.Exists(type.GetFields(DeclaredInstance), f => f.FieldType.IsPointer || f.FieldType.IsFunctionPointer);

    public static RecordSurveyEntry Survey(Type type)
    {
        if (RecordTypes.CodecFor(type) is not RecordCodec codec)
            throw new ArgumentException($"{type} is not a record", nameof(type));
        var fields = Array.ConvertAll(codec.Plan.Fields, f => f.Name);
        string sample = SampleText(codec, type);
        string? fault = null;
        try
        {
            object? read = JsonRecord.FromJson(sample, type);
            string back = read is null ? "" : JsonRecord.ToJson(read);
            if (back != sample) fault = $"came back as {back}";
        }
        catch (Exception e) when (e is JsonRecordException or ArgumentException or MissingMethodException
                                      or InvalidOperationException or NotSupportedException or TargetInvocationException)
        {
            fault = $"{e.GetType().Name}: {e.Message}";
        }
        return new RecordSurveyEntry(type, fields, PassedOver(type, fields), sample, fault);
    }

    /// <summary>Public instance fields, not readonly or constant, kept from JSON without being marked so:
    /// of a type the codec has no form for (a dictionary, a delegate, a list of lists, a type from outside
    /// the repository) or leading back to their own record.</summary>
    private static List<string> PassedOver(Type type, string[] written)
    {
        var result = new List<string>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (FieldInfo f in GetDeclaredFields(t))
            {
                if (!f.IsPublic || f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSerializedAttribute), false)
                    || f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsDefined(typeof(CompilerGeneratedAttribute), false))
                    continue;
                if (Array.IndexOf(written, f.Name) < 0) result.Add(f.Name);
            }
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification =
        "Asked only of record types and their bases, from the assemblies the native build roots whole.")]
    private static FieldInfo[] GetDeclaredFields(Type t) => t.GetFields(DeclaredInstance);

    /// <summary>Compact JSON giving every field a value of its own, distinct from its neighbours' and
    /// unlikely to be the constructor's; lists hold one element.</summary>
    private static string SampleText(RecordCodec codec, Type type)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            int counter = 0;
            WriteSample(writer, codec, type, ref counter);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteSample(Utf8JsonWriter writer, ValueCodec codec, Type type, ref int counter)
    {
        int n = ++counter;
        switch (codec)
        {
            case RecordCodec record:
                writer.WriteStartObject();
                foreach (FieldPlan field in record.Plan.Fields)
                {
                    writer.WritePropertyName(field.EncodedName);
                    WriteSample(writer, field.Codec, field.Info.FieldType, ref counter);
                }
                writer.WriteEndObject();
                break;
            case ListCodec list:
                writer.WriteStartArray();
                WriteSample(writer, list.Element, ElementType(type), ref counter);
                writer.WriteEndArray();
                break;
            case IntegerCodec:
                codec.Write(writer, (long)(n % 100 + 1), arrayItem: false);
                break;
            case FloatingCodec:
                codec.Write(writer, type == typeof(double) ? n + 0.25 : (object)(n + 0.5f), arrayItem: false);
                break;
            case BooleanCodec:
                codec.Write(writer, n % 2 == 1, arrayItem: false);
                break;
            case StringCodec:
                codec.Write(writer, $"s{n}", arrayItem: false);
                break;
            case Vector2Codec:
                codec.Write(writer, new Vector2(n, n + 0.5f), arrayItem: false);
                break;
            case Vector3Codec:
                codec.Write(writer, new Vector3(n, n + 0.5f, n + 0.25f), arrayItem: false);
                break;
            case Color4Codec:
                codec.Write(writer, new Color4(0.5f, 0.25f, 0.125f, n % 2 == 1 ? 1f : 0.75f), arrayItem: false);
                break;
            default:
                // A registered converter: its own form of the default value.
                codec.Write(writer, null, arrayItem: false);
                break;
        }
    }

    private static Type ElementType(Type listType) =>
        listType.IsArray ? listType.GetElementType()! : listType.GetGenericArguments()[0];
}
