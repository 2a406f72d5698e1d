namespace Beatstair.Engine.Storage;

internal enum PreferenceKind : byte
{
    Int,
    Float,
    String,

    /// <summary>A value of another JSON type (true, null, a number out of an int's range, a list), kept as its
    /// JSON text and written back as it was, but never read.</summary>
    Foreign,
}

/// <summary>One stored value and its type.</summary>
internal readonly struct PreferenceValue
{
    private PreferenceValue(PreferenceKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public PreferenceKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? Text { get; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
    public static PreferenceValue OfForeign(string json) => new(PreferenceKind.Foreign, 0, 0f, json);
}
