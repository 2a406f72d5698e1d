namespace Beatstair.WindowBench;

/// <summary>What a pair of passes draws with: 4x multisampling or not, and the canvas (the game's screens; the
/// bare loop's rectangles and strings) or only the 3D scene. Dropping one at a time from both sides shows
/// what it costs.</summary>
public sealed record PassVariant(string Name, bool Multisample, bool Canvas)
{
    public static readonly PassVariant Full = new("full", Multisample: true, Canvas: true);
    public static readonly PassVariant NoMultisample = new("noMultisample", Multisample: false, Canvas: true);
    public static readonly PassVariant SceneOnly = new("sceneOnly", Multisample: true, Canvas: false);

    public static readonly PassVariant[] All = [Full, NoMultisample, SceneOnly];
}
