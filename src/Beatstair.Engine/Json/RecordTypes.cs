using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Beatstair.Engine.Maths;

namespace Beatstair.Engine.Json;

/// <summary>Decides how each type is written and keeps the answer. A record is a class with a
/// parameterless constructor, or a struct, from outside the platform's own namespaces; its fields go
/// to JSON when public or marked [Serialized], and not static, const, readonly or [NotSerialized].
/// Fields of any other type are passed over. Records come only from assemblies built in this repository
/// (they carry the <see cref="RootedMark"/> metadata): the native build roots each of those whole, so the
/// reflection below finds every field there as it does on the JIT.</summary>
internal static class RecordTypes
{
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, ValueCodec?> Codecs = new();
    private static readonly ConcurrentDictionary<Type, ValueCodec> Converters = new();
    private static readonly ConcurrentDictionary<Assembly, bool> Rooted = new();

    /// <summary>The assembly metadata key every project of the repository carries (Directory.Build.props).</summary>
    public const string RootedMark = "Beatstair.RootedForReflection";

    public static void AddConverter(Type type, ValueCodec codec)
    {
        Converters[type] = codec;
        // Plans built before may have passed the type over.
        Codecs.Clear();
    }

    /// <summary>The codec of a value of this type, or null when such values are passed over.</summary>
    public static ValueCodec? CodecFor(Type type)
    {
        if (Codecs.TryGetValue(type, out ValueCodec? known)) return known;
        ValueCodec? made = Make(type);
        return Codecs.GetOrAdd(type, made);
    }

    private static ValueCodec? Make(Type type)
    {
        if (Converters.TryGetValue(type, out ValueCodec? converter)) return converter;
        if (type.IsEnum) return new IntegerCodec(Type.GetTypeCode(Enum.GetUnderlyingType(type)), type);
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return new BooleanCodec();
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32
                or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                return new IntegerCodec(Type.GetTypeCode(type));
            case TypeCode.Single: return new FloatingCodec(isDouble: false);
            case TypeCode.Double: return new FloatingCodec(isDouble: true);
            case TypeCode.String: return new StringCodec();
        }
        if (type == typeof(Vector2)) return new Vector2Codec();
        if (type == typeof(Vector3)) return new Vector3Codec();
        if (type == typeof(Color4)) return new Color4Codec();
        if (ElementTypeOf(type) is Type element)
        {
            // Lists of lists are not written.
            ValueCodec? elementCodec = ElementTypeOf(element) == null ? CodecFor(element) : null;
            return elementCodec == null ? null : new ListCodec(type, elementCodec);
        }
        return IsRecord(type) ? new RecordCodec(BuildPlan(type)) : null;
    }

    private static RecordPlan BuildPlan(Type type)
    {
        var fields = new List<FieldPlan>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (FieldInfo field in SerializedFields(type))
        {
            // A field that leads back to its own record would nest without end.
            if (RecordTypeIn(field.FieldType) is Type nested && Reaches(nested, field.DeclaringType!, [])) continue;
            // A derived field hiding a base one of the same name would repeat the key.
            if (!names.Add(field.Name)) continue;
            if (CodecFor(field.FieldType) is ValueCodec codec) fields.Add(new FieldPlan(field, codec));
        }
        return new RecordPlan(type, [.. fields]);
    }

    /// <summary>Base class fields first, each class's in declaration order.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Only record types and their bases reach here, all from assemblies the native build roots whole (IsRecord).")]
    private static List<FieldInfo> SerializedFields(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var result = new List<FieldInfo>();
        foreach (Type t in chain)
        {
            FieldInfo[] declared = t.GetFields(DeclaredInstance);
            if (declared.Length > 1 && TokensReadable(declared[0]))
                Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo f in declared)
                if (IsSerialized(f)) result.Add(f);
        }
        return result;
    }

    // Process-wide on purpose: whether the runtime gives metadata tokens is the build's, not a world's.
    private static bool? _tokensReadable;

    /// <summary>The JIT gives metadata tokens, which follow declaration order whatever order reflection
    /// lists fields in. The native build keeps no tokens; its reflection lists a type's fields in the order
    /// of its metadata, which is declaration order (the release check compares every record's fields
    /// with the JIT build's).</summary>
    private static bool TokensReadable(FieldInfo any)
    {
        if (_tokensReadable is bool known) return known;
        bool readable;
        try { _ = any.MetadataToken; readable = true; }
        catch (InvalidOperationException) { readable = false; }
        _tokensReadable = readable;
        return readable;
    }

    private static bool IsSerialized(FieldInfo f) =>
        !f.IsInitOnly && !f.IsLiteral
        && (f.IsPublic || f.IsDefined(typeof(SerializedAttribute), inherit: false))
        && !f.IsDefined(typeof(NotSerializedAttribute), inherit: false)
        && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false)
        && !f.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false); // property backing fields

    private static Type? ElementTypeOf(Type type)
    {
        if (type.IsSZArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification =
        "Asked only of a type from an assembly the native build roots whole; the check comes first.")]
    private static bool IsRecord(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type.IsByRef || type.IsByRefLike || type.IsArray
            || type.IsInterface || type.IsAbstract || type.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(type) || Converters.ContainsKey(type))
            return false;
        string ns = type.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal))
            return false;
        if (!IsRooted(type.Assembly)) return false;
        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    private static bool IsRooted(Assembly assembly) =>
        Rooted.GetOrAdd(assembly, static a =>
        {
            foreach (var meta in a.GetCustomAttributes<AssemblyMetadataAttribute>())
                if (meta.Key == RootedMark) return true;
            return false;
        });

    /// <summary>The record type a field of this type holds, directly or as list elements.</summary>
    private static Type? RecordTypeIn(Type type)
    {
        Type inner = ElementTypeOf(type) ?? type;
        // Color4 is a struct of the engine but has its own codec.
        return IsRecord(inner) && inner != typeof(Color4) ? inner : null;
    }

    /// <summary>Whether a record of type <paramref name="from"/> can hold, at any depth, a record that
    /// is a <paramref name="target"/> (derived types count, since they carry the target's fields).</summary>
    private static bool Reaches(Type from, Type target, HashSet<Type> seen)
    {
        if (target.IsAssignableFrom(from)) return true;
        if (!seen.Add(from)) return false;
        foreach (FieldInfo f in SerializedFields(from))
            if (RecordTypeIn(f.FieldType) is Type next && Reaches(next, target, seen)) return true;
        return false;
    }
}
