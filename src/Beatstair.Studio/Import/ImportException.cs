namespace Beatstair.Studio.Import;

/// <summary>An import was refused or failed; nothing of it was left in the data folder.</summary>
public sealed class ImportException : Exception
{
    public ImportException(string message) : base(message) { }

    public ImportException(string message, Exception inner) : base(message, inner) { }
}
