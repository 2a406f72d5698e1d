namespace Beatstair.Engine.Rendering;

/// <summary>What is visible now: renderers add themselves when enabled on an active object and leave when
/// disabled, so the renderer never walks the scene.</summary>
public sealed class RenderLists
{
    public List<MeshRenderer> Meshes { get; } = new();
    public List<SpriteRenderer> Sprites { get; } = new();
    public List<ParticleBurst> Particles { get; } = new();
}
