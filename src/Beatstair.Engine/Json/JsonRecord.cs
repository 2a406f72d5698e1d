using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Beatstair.Engine.Json;

/// <summary>JSON for plain records. A record's public fields (and non-public ones marked
/// [Serialized]) are written in declaration order, base class fields first; properties never are.
/// Floats are written as the shortest text that reads back the same, with ".0" on whole numbers;
/// enums as integers; a null string as "", a null list as [], a null nested record as an object of a
/// new instance's values. Reading overwrites only the keys present and passes over unknown ones.
/// Safe to call from any thread.</summary>
public static class JsonRecord
{
    private static readonly JsonWriterOptions Compact = new()
    {
        // Records are files and messages, never embedded in a web page, so "&" and "<" stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonWriterOptions Pretty = Compact with { Indented = true, IndentSize = 4, NewLine = "\n" };

    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 64 };

    /// <summary>The record as JSON: with no whitespace at all, or with <paramref name="pretty"/> one
    /// member per line indented by four spaces, "\n" breaks and no final break.</summary>
    /// <exception cref="ArgumentException">The value is not a record (a list, an array or a single value
    /// at the top: wrap it in a record).</exception>
    public static string ToJson(object record, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        ValueCodec codec = RootCodec(record.GetType());
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, pretty ? Pretty : Compact))
        {
            codec.Write(writer, record, arrayItem: false);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the record as <see cref="ToJson"/> gives it to <paramref name="output"/>, without making
    /// the whole text a string first (a report of a million entries is hundreds of megabytes).</summary>
    public static void WriteJson(TextWriter output, object record, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(record);
        ValueCodec codec = RootCodec(record.GetType());
        using var stream = new TextWriterStream(output);
        using (var writer = new Utf8JsonWriter(stream, pretty ? Pretty : Compact))
        {
            codec.Write(writer, record, arrayItem: false);
        }
        stream.Finish();
    }

    /// <summary>A new T with the keys of the text written over the values its constructor gave;
    /// default when the text is null or empty.</summary>
    /// <exception cref="ArgumentException">The text's top value is not an object.</exception>
    /// <exception cref="JsonRecordException">The text is not valid JSON, or a value does not fit its field.</exception>
    public static T? FromJson<T>(string? json) where T : new()
    {
        object? result = FromJson(json, typeof(T));
        return result is T record ? record : default;
    }

    /// <inheritdoc cref="FromJson{T}(string?)"/>
    public static object? FromJson(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ValueCodec codec = RootCodec(type);
        if (string.IsNullOrWhiteSpace(json)) return null;
        return Read(json, codec, current: null);
    }

    /// <summary>Writes the keys of the text over the target's fields; fields whose keys are absent
    /// keep their values. A boxed struct is changed in its box. Null or empty text changes nothing.</summary>
    /// <exception cref="ArgumentException">The text's top value is not an object.</exception>
    /// <exception cref="JsonRecordException">The text is not valid JSON, or a value does not fit its
    /// field; fields read before the fault keep their new values.</exception>
    public static void FromJsonOverwrite(string? json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ValueCodec codec = RootCodec(target.GetType());
        if (string.IsNullOrWhiteSpace(json)) return;
        Read(json, codec, target);
    }

    /// <summary>As <see cref="FromJsonOverwrite(string?, object)"/>, but a top-level field whose value does not
    /// fit (a fraction for a whole number, a string for a number, text that is not valid Unicode) is passed
    /// over: it keeps its value and its fault is added to <paramref name="passedOver"/>, and the read goes on.
    /// (A nested record is read in place, so one passed over keeps what was read of it before its fault.)</summary>
    /// <exception cref="ArgumentException">The text's top value is not an object.</exception>
    /// <exception cref="JsonRecordException">The text is not valid JSON; fields read before the fault keep
    /// their new values.</exception>
    public static void FromJsonOverwrite(string? json, object target, List<JsonRecordException> passedOver)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(passedOver);
        ValueCodec codec = RootCodec(target.GetType());
        if (string.IsNullOrWhiteSpace(json)) return;
        Read(json, codec, target, passedOver);
    }

    /// <summary>Says how fields of type T are written and read, for types the record rules do not
    /// cover. Register before the first use of records holding such fields; a later registration
    /// replaces the earlier one.</summary>
    public static void RegisterConverter<T>(JsonFieldConverter<T> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        RecordTypes.AddConverter(typeof(T), new ConverterCodec<T>(converter));
    }

    private static ValueCodec RootCodec(Type type)
    {
        ValueCodec? codec = RecordTypes.CodecFor(type);
        if (codec is not { IsObject: true })
            throw new ArgumentException($"{type} is not a record; only classes and structs with fields are written to JSON (wrap lists and single values in a record)", nameof(type));
        return codec;
    }

    private static object? Read(string json, ValueCodec codec, object? current, List<JsonRecordException>? passedOver = null)
    {
        byte[] rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(json));
        try
        {
            int length = Encoding.UTF8.GetBytes(json, rented);
            ReadOnlySpan<byte> text = rented.AsSpan(0, length);
            List<ReadFailure>? faults = passedOver is null ? null : new();
            try
            {
                return ReadRoot(text, codec, current, faults);
            }
            catch (ReadFailure f)
            {
                throw f.ToException(text);
            }
            finally
            {
                if (faults != null)
                    foreach (ReadFailure f in faults) passedOver!.Add(f.ToException(text));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static object? ReadRoot(ReadOnlySpan<byte> text, ValueCodec codec, object? current, List<ReadFailure>? passedOver)
    {
        var reader = new Utf8JsonReader(text, ReaderOptions);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject) throw new ArgumentException("JSON must represent an object type.");
            object? result;
            if (passedOver != null && codec is RecordCodec record && current != null)
            {
                record.ReadMembers(ref reader, current, passedOver);
                result = current;
            }
            else
            {
                result = codec.Read(ref reader, current);
            }
            if (reader.Read()) throw ReadFailure.At(ref reader, "more text after the top object");
            return result;
        }
        catch (JsonException e)
        {
            throw ReadFailure.From(e);
        }
        catch (InvalidOperationException e)
        {
            // A registered converter reading a string that is not valid Unicode.
            throw ReadFailure.BadText(ref reader, e);
        }
    }
}

/// <summary>UTF-8 bytes written on to a text writer as characters, a piece at a time.</summary>
internal sealed class TextWriterStream(TextWriter output) : Stream
{
    private readonly Decoder _decoder = Encoding.UTF8.GetDecoder();
    private char[] _chars = new char[4096];

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer) => Decode(buffer, flush: false);

    /// <summary>Writes out what a split character left pending.</summary>
    public void Finish() => Decode([], flush: true);

    private void Decode(ReadOnlySpan<byte> bytes, bool flush)
    {
        int needed = _decoder.GetCharCount(bytes, flush);
        if (needed > _chars.Length) _chars = new char[Math.Max(needed, _chars.Length * 2)];
        int count = _decoder.GetChars(bytes, _chars, flush);
        output.Write(_chars, 0, count);
    }

    public override void Flush() => output.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
