using Beatstair.Engine.Platform;
using Beatstair.Engine.UI;
using Raylib_cs;

namespace Beatstair.Desktop.Rendering;

/// <summary>The UI font in two weights, each rasterised once at a few sizes with bilinear filtering, so any
/// drawn size is at most a step away from an atlas and never blurs by much. Widths are measured from the
/// largest atlas, per unit of font size, and kept in a table: measuring allocates nothing.</summary>
internal sealed class UiFonts : IGlyphMeasure, IDisposable
{
    public const string RegularFile = "Roboto-Medium.ttf";
    public const string BoldFile = "Roboto-Black.ttf";

    private static readonly int[] AtlasSizes = [32, 64, 128];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string _fontsFolder;
    private Weight? _regular;
    private Weight? _bold;
    private SharedAtlas? _shared;

    public UiFonts(string fontsFolder)
    {
        _fontsFolder = fontsFolder;
    }

    /// <summary>Loads the atlases on first use (a window must be open by then).</summary>
    public void EnsureLoaded()
    {
        if (_regular is not null) return;
        _regular = Weight.Load(Path.Combine(_fontsFolder, RegularFile));
        _bold = File.Exists(Path.Combine(_fontsFolder, BoldFile)) ? Weight.Load(Path.Combine(_fontsFolder, BoldFile)) : _regular;
        Share();
    }

    /// <summary>The atlas to draw a text of the given height in pixels.</summary>
    public Font Pick(bool bold, float pixelSize) => Get(bold).Pick(pixelSize);

    /// <summary>Width of a character for a font size of 1.</summary>
    public float Advance(bool bold, int codepoint) => Get(bold).Advance(codepoint);

    private Weight Get(bool bold) => (bold ? _bold : _regular) ?? throw new InvalidOperationException("fonts are not loaded");

    /// <summary>Puts both weights' atlases on one texture (the shapes' too); the weights then free only their
    /// glyph data, the shared texture goes once.</summary>
    private void Share()
    {
        if (_regular is not { OwnsAtlases: true } regular || _bold is not { OwnsAtlases: true } bold) return;
        var fonts = ReferenceEquals(regular, bold) ? regular.Atlases : [.. regular.Atlases, .. bold.Atlases];
        _shared = SharedAtlas.Merge(fonts);
        if (_shared is null) return;
        regular.TakeShared(fonts, 0);
        if (!ReferenceEquals(regular, bold)) bold.TakeShared(fonts, regular.Atlases.Length);
    }

    public void Dispose()
    {
        if (_bold is not null && !ReferenceEquals(_bold, _regular)) _bold.Dispose();
        _regular?.Dispose();
        _regular = _bold = null;
        _shared?.Dispose();
        _shared = null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return list.ToArray();
    }

    private sealed unsafe class Weight : IDisposable
    {
        private const int TableSize = 0x2200;
        private readonly Font[] _atlases;
        private readonly float[] _advances = new float[TableSize];
        private readonly bool _ownsAtlases;
        private bool _sharesTexture;
        private float _fallbackAdvance;

        private Weight(Font[] atlases, bool ownsAtlases)
        {
            _atlases = atlases;
            _ownsAtlases = ownsAtlases;
            BuildAdvances(atlases[^1]);
        }

        public static Weight Load(string path)
        {
            if (!File.Exists(path))
            {
                Log.Error($"UI font '{path}' is missing; drawing with the built-in font");
                return new Weight([Raylib.GetFontDefault()], ownsAtlases: false);
            }
            var atlases = new Font[AtlasSizes.Length];
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                atlases[i] = Raylib.LoadFontEx(path, AtlasSizes[i], Codepoints, Codepoints.Length);
                Raylib.SetTextureFilter(atlases[i].Texture, TextureFilter.Bilinear);
            }
            return new Weight(atlases, ownsAtlases: true);
        }

        public Font Pick(float pixelSize)
        {
            for (int i = 0; i < _atlases.Length; i++)
                if (_atlases[i].BaseSize >= pixelSize) return _atlases[i];
            return _atlases[^1];
        }

        public bool OwnsAtlases => _ownsAtlases;

        public Font[] Atlases => _atlases;

        /// <summary>Takes the merged fonts (same glyphs, the shared texture) from <paramref name="first"/> on.</summary>
        public void TakeShared(Font[] merged, int first)
        {
            Array.Copy(merged, first, _atlases, 0, _atlases.Length);
            _sharesTexture = true;
        }

        public float Advance(int codepoint) =>
            codepoint >= 0 && codepoint < TableSize && _advances[codepoint] > 0f ? _advances[codepoint] : _fallbackAdvance;

        // The same rule the drawing uses: the glyph's advance, or its width when it has none.
        private void BuildAdvances(Font font)
        {
            float unit = 1f / font.BaseSize;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                float advance = (glyph.AdvanceX == 0 ? font.Recs[i].Width : glyph.AdvanceX) * unit;
                if (glyph.Value >= 0 && glyph.Value < TableSize) _advances[glyph.Value] = advance;
                if (glyph.Value == '?') _fallbackAdvance = advance;
            }
            if (_fallbackAdvance == 0f) _fallbackAdvance = 0.5f;
        }

        public void Dispose()
        {
            if (!_ownsAtlases) return;
            foreach (var f in _atlases)
            {
                if (!_sharesTexture)
                {
                    Raylib.UnloadFont(f);
                    continue;
                }
                Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                Raylib.MemFree(f.Recs);
            }
        }
    }
}
