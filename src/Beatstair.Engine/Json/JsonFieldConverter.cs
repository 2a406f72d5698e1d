using System.Text.Json;

namespace Beatstair.Engine.Json;

/// <summary>How fields of one type outside the record rules (a reference to a loaded picture, say)
/// are written and read. Registered with <see cref="JsonRecord.RegisterConverter{T}"/>.</summary>
public abstract class JsonFieldConverter<T>
{
    /// <summary>Writes exactly one JSON value for <paramref name="value"/>, which may be null.</summary>
    public abstract void Write(Utf8JsonWriter writer, T? value);

    /// <summary>Reads the value whose first token the reader is on and leaves the reader on its last
    /// token (<c>reader.Skip()</c> does that for a value to be ignored). <paramref name="current"/> is
    /// the field's value before reading, for a converter that wants to keep it.</summary>
    public abstract T? Read(ref Utf8JsonReader reader, T? current);
}
