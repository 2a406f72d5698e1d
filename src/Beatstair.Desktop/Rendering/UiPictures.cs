using Beatstair.Engine.Assets;
using Beatstair.Engine.Platform;
using Raylib_cs;

namespace Beatstair.Desktop.Rendering;

/// <summary>Uploads each picture once, when first drawn, and keeps the texture in the picture's backend slot;
/// a picture that cannot be decoded is logged once and drawn as its plain colour.</summary>
internal sealed class UiPictures : IDisposable
{
    private readonly List<Picture> _uploaded = new();

    /// <summary>The picture's texture, or none for a picture without usable pixels.</summary>
    public Texture2D? Get(Picture picture)
    {
        if (picture.BackendData is UploadedPicture uploaded) return uploaded.Texture;
        if (picture.BackendData is UnusablePicture) return null;
        return Upload(picture);
    }

    private Texture2D? Upload(Picture picture)
    {
        var bytes = picture.Bytes;
        if (bytes.Length == 0)
        {
            picture.BackendData = UnusablePicture.Instance;
            return null;
        }
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib.IsImageValid(image))
        {
            Log.Error($"Picture '{picture.Name}' could not be decoded; drawing its colour instead");
            picture.BackendData = UnusablePicture.Instance;
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Pictures are never tiled; with the default repeat, filtering at one edge would blend in the
        // opposite edge (a gradient's transparent end would show a line of its opaque one).
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        picture.BackendData = new UploadedPicture(texture);
        _uploaded.Add(picture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var picture in _uploaded)
        {
            if (picture.BackendData is UploadedPicture u) Raylib.UnloadTexture(u.Texture);
            picture.BackendData = null;
        }
        _uploaded.Clear();
    }

    private sealed record UploadedPicture(Texture2D Texture);

    private sealed class UnusablePicture
    {
        public static readonly UnusablePicture Instance = new();
    }
}
