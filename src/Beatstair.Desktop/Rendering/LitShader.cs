/*
 * Compiles one GLSL program and feeds it the values that stay constant across a draw call. The
 * constructor looks up the uniform slots once. After that, a frame runs Begin, SetFrame once,
 * SetSurface before each batch, then End. InstanceBatch supplies the per-instance matrix and
 * colour through the two slot constants. Uniform writes go to whichever program is bound, so both
 * setters rely on Begin having run.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Raylib_cs;

namespace Beatstair.Desktop.Rendering;

/// <summary>The 3D scene's one shader: instanced transforms and colours, one directional light, ambient, a soft
/// highlight scaled by gloss, emission glow, an unlit switch and a little distance fog toward the background.
/// Lighting is worked out in the engine's own world space; only the view matrix turns it into GL's.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Vertex input slots of the per-instance data, clear of raylib's own attribute slots.</summary>
    public const uint InstanceModelLocation = 8;
    /// <summary>
    /// A mat4 input fills four consecutive slots, so the model takes 8 to 11 and the colour comes
    /// next. Both constants must match the layout numbers in the vertex source.
    /// </summary>
    public const uint InstanceColorLocation = 12;

    /// <summary>
    /// Normals go through the inverse transpose so that they stay perpendicular on unevenly scaled
    /// shapes: under scale (2, 1, 1) the normal (1, 1, 0) becomes (0.5, 1, 0), before normalising.
    /// The model matrix must be invertible for this.
    /// </summary>
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 color;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            worldNormal = transpose(inverse(mat3(instanceModel))) * vertexNormal;
            color = instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Emission and fog apply to unlit surfaces too, while alpha passes through untouched. fogRange
    /// holds start, end and strength: with 18, 60 and 0.45, a depth of 39 is halfway, giving a mix
    /// of 0.225. Gloss drives both the sharpness and the strength of the highlight: 0.5 gives
    /// exponent 44 and factor 0.25.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 color;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        uniform float orthographic;
        uniform float gloss;
        uniform float emission;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 rgb = color.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(worldNormal);
                vec3 toLight = -lightDirection;
                float diffuse = max(dot(n, toLight), 0.0);
                vec3 toEye = orthographic > 0.5 ? -cameraForward : normalize(cameraPosition - worldPosition);
                vec3 halfway = normalize(toLight + toEye);
                float highlight = gloss > 0.0 ? pow(max(dot(n, halfway), 0.0), mix(8.0, 80.0, gloss)) * gloss * 0.5 : 0.0;
                rgb = rgb * (ambientColor + lightColor * diffuse) + lightColor * highlight;
            }
            rgb += color.rgb * emission;
            float depth = dot(worldPosition - cameraPosition, cameraForward);
            float fog = clamp((depth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogRange.z;
            finalColor = vec4(mix(rgb, fogColor, fog), color.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _viewProjection, _lightDirection, _lightColor, _ambientColor, _cameraPosition, _cameraForward;
    private readonly int _orthographic, _gloss, _emission, _unlit, _fogColor, _fogRange;

    public LitShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the 3D scene shader did not compile on this GL driver");
        _viewProjection = Location("viewProjection");
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientColor = Location("ambientColor");
        _cameraPosition = Location("cameraPosition");
        _cameraForward = Location("cameraForward");
        _orthographic = Location("orthographic");
        _gloss = Location("gloss");
        _emission = Location("emission");
        _unlit = Location("unlit");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
    }

    /// <summary>
    /// GL gives -1 for a name that is not an active uniform and ignores writes to it, so a misspelt
    /// name shows up as a missing effect, not an error.
    /// </summary>
    private int Location(string name) => Raylib.GetShaderLocation(_shader, name);

    /// <summary>
    /// Has to be called again after anything that binds another program. Uniform values live in the
    /// program, so they survive the rebinding.
    /// </summary>
    public void Begin() => Rlgl.EnableShader(_shader.Id);

    public void End() => Rlgl.DisableShader();

    /// <summary>Per-frame values; <paramref name="viewProjection"/> in row-vector form (v * M).</summary>
    public void SetFrame(in Matrix4x4 viewProjection, Vector3 cameraPosition, Vector3 cameraForward, bool orthographic,
        Vector3 lightDirection, Color4 light, Color4 ambient, Color4 fog, Vector3 fogRange)
    {
        // GL reads matrices column by column; the transpose gives it the row-vector matrix's meaning.
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        // Must be unit length, as must cameraForward: the fragment shader uses both in dot
        // products without normalising them.
        Set(_lightDirection, lightDirection);
        Set(_lightColor, new Vector3(light.R, light.G, light.B));
        Set(_ambientColor, new Vector3(ambient.R, ambient.G, ambient.B));
        Set(_cameraPosition, cameraPosition);
        Set(_cameraForward, cameraForward);
        // Switches travel as 0 or 1 floats, which the shader compares with 0.5.
        Set(_orthographic, orthographic ? 1f : 0f);
        Set(_fogColor, new Vector3(fog.R, fog.G, fog.B));
        Set(_fogRange, fogRange);
    }

    /// <summary>
    /// The values hold until the next call, so a batch that skips this is drawn with the previous
    /// batch's surface.
    /// </summary>
    public void SetSurface(float gloss, float emission, bool unlit)
    {
        Set(_gloss, gloss);
        Set(_emission, emission);
        Set(_unlit, unlit ? 1f : 0f);
    }

    /// <summary>
    /// The parameter is a local copy on the stack, so its address can be taken without pinning.
    /// </summary>
    private static void Set(int location, float value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    private static void Set(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
