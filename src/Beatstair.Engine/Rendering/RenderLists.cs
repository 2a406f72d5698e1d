namespace Beatstair.Engine.Rendering;

/// <summary>What is visible now: renderers add themselves when enabled on an active object and leave when
/// disabled, so the renderer never walks the scene. The lists have room from the start for what a level
/// shows at once (a tile is a slab and four walls), so that pooled pieces switched on in play grow none.</summary>
public sealed class RenderLists
{
    public List<MeshRenderer> Meshes { get; } = new(1024);
    public List<SpriteRenderer> Sprites { get; } = new(64);
    public List<ParticleBurst> Particles { get; } = new(64);

    /// <summary>The scene's light, set by the scene that builds it.</summary>
    public RenderSettings Light { get; } = new();

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public List<Camera> Cameras { get; } = new(4);

    /// <summary>Width in canvas units of a text's first characters at its font; the renderer that draws this
    /// world sets it, and without it a field guesses half the font size per character.</summary>
    public Func<UI.Text, string, float>? MeasureTextWidth { get; set; }
}
