namespace Beatstair.Studio.Catalogue;

/// <summary>A work folder beside the destination that takes the destination's place only when complete,
/// so a failed or interrupted pack never leaves half a catalogue behind.</summary>
internal sealed class StagedFolder : IDisposable
{
    private readonly string _destination;
    private bool _committed;

    private StagedFolder(string destination, string work)
    {
        _destination = destination;
        Path = work;
    }

    /// <summary>The work folder to fill.</summary>
    public string Path { get; }

    /// <summary>Creates an empty work folder beside <paramref name="destination"/> (a full path).
    /// Its name starts with a dot, so servers of the parent folder never serve it.</summary>
    public static StagedFolder Begin(string destination)
    {
        string parent = System.IO.Path.GetDirectoryName(destination)!;
        Directory.CreateDirectory(parent);
        string work = SiblingName(destination, "packing");
        Directory.CreateDirectory(work);
        return new StagedFolder(destination, work);
    }

    /// <summary>Puts the work folder in the destination's place; an older destination is removed afterwards.</summary>
    public void Commit()
    {
        string? previous = null;
        if (Directory.Exists(_destination))
        {
            previous = SiblingName(_destination, "previous");
            Directory.Move(_destination, previous);
        }
        try
        {
            Directory.Move(Path, _destination);
        }
        catch
        {
            if (previous is not null) Directory.Move(previous, _destination);
            throw;
        }
        _committed = true;
        if (previous is null) return;
        try
        {
            Directory.Delete(previous, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new catalogue is already in place; a hidden leftover is harmless and never served.
        }
    }

    public void Dispose()
    {
        if (!_committed && Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }

    private static string SiblingName(string destination, string purpose) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(destination)!,
            $".{System.IO.Path.GetFileName(destination)}.{purpose}-{Guid.NewGuid():N}");
}
