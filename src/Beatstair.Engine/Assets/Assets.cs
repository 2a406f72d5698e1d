using System.Buffers.Binary;
using System.Text;
using Beatstair.Engine.Audio;

namespace Beatstair.Engine.Assets;

/// <summary>A text resource. The text can be released and is read again on the next use.</summary>
public sealed class TextAsset
{
    private readonly Func<byte[]> _reload;
    private byte[]? _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes, Func<byte[]>? reload = null)
    {
        Name = name;
        _bytes = bytes;
        _reload = reload ?? (() => bytes);
    }

    public string Name { get; }

    public byte[] Bytes => _bytes ??= _reload();

    /// <summary>The bytes decoded as UTF-8, with a byte-order mark dropped.</summary>
    public string Text => _text ??= Decode(Bytes);

    public bool IsLoaded => _bytes is not null;

    internal void Release()
    {
        _bytes = null;
        _text = null;
    }

    private static string Decode(byte[] b)
    {
        var span = b.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Name;
}

/// <summary>A picture (PNG): its size is read from the header; the renderer uploads it when first drawn.</summary>
public sealed class Picture
{
    private readonly Func<byte[]> _reload;
    private byte[]? _bytes;

    public Picture(string name, byte[] bytes, Func<byte[]>? reload = null)
    {
        Name = name;
        _bytes = bytes;
        _reload = reload ?? (() => bytes);
        (Width, Height) = ReadPngSize(bytes);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Bytes => _bytes ??= _reload();

    /// <summary>Renderer-owned state (a GPU texture).</summary>
    public object? BackendData { get; set; }

    /// <summary>A 1x1 stand-in for missing pictures.</summary>
    public static Picture Blank { get; } = new("blank", []);

    private static (int, int) ReadPngSize(byte[] b)
    {
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G')
            return (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16, 4)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20, 4)));
        return (1, 1);
    }

    internal void Release() => _bytes = null;

    public override string ToString() => Name;
}

/// <summary>A resource loaded in the background: done from the next frame on.</summary>
public sealed class ResourceRequest : IAsyncOperation
{
    private readonly long _frame;
    private readonly Func<object?> _load;
    private object? _asset;
    private bool _loaded;

    internal ResourceRequest(long frame, Func<object?> load)
    {
        _frame = frame;
        _load = load;
    }

    public bool IsDone => World.Current is null || World.Current.Time.FrameCount > _frame;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset, or none when it was not found or is of another kind.</summary>
    public object? Asset
    {
        get
        {
            if (!_loaded)
            {
                _loaded = true;
                _asset = _load();
            }
            return _asset;
        }
    }
}
