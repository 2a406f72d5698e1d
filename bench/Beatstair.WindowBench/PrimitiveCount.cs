using Beatstair.Engine;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.UI;

namespace Beatstair.WindowBench;

/// <summary>How much the game draws in a frame: active cubes and spheres (other shapes count as cubes, they
/// cost the same to a bare loop), and active texts with their characters. Averaged over the sampled frames.</summary>
public sealed class PrimitiveCount
{
    private readonly List<Text> _texts = new();
    private long _cubes, _spheres, _strings, _characters;
    private int _samples;

    public int Cubes => Average(_cubes);
    public int Spheres => Average(_spheres);
    public int Strings => Average(_strings);
    public int CharactersPerString => _strings == 0 ? 0 : (int)(_characters / _strings);

    public void Sample(World world)
    {
        var meshes = world.Rendering.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var mesh = meshes[i];
            if (!mesh.IsActiveAndEnabled) continue;
            if (mesh.Shape == PrimitiveShape.Sphere) _spheres++;
            else _cubes++;
        }
        world.FindObjectsOfType(_texts);
        foreach (var text in _texts)
        {
            if (!text.IsActiveAndEnabled || text.Value.Length == 0) continue;
            _strings++;
            _characters += text.Value.Length;
        }
        _texts.Clear();
        _samples++;
    }

    private int Average(long total) => _samples == 0 ? 0 : (int)Math.Round((double)total / _samples);
}
