namespace Beatstair.Engine.Json;

/// <summary>JSON text that is not valid, or whose value does not fit the record's field.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string problem, string key, long line, long column, Exception? inner = null)
        : base(Describe(problem, key, line, column), inner)
    {
        Problem = problem;
        Key = key;
        Line = line;
        Column = column;
    }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    /// <summary>The path of the field being read, e.g. "m_Data[2].m_time"; empty at the top level.</summary>
    public string Key { get; }

    /// <summary>1-based line of the text where the fault was found.</summary>
    public long Line { get; }

    /// <summary>1-based position in that line, counted in UTF-8 bytes.</summary>
    public long Column { get; }

    private static string Describe(string problem, string key, long line, long column) =>
        key.Length == 0
            ? $"JSON error at line {line}, column {column}: {problem}"
            : $"JSON error in '{key}' at line {line}, column {column}: {problem}";
}
