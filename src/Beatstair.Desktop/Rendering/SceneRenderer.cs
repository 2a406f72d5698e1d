/*
 * Each frame runs through Draw: it paints the background, groups the visible mesh renderers into
 * instance batches, then draws opaque batches, see-through batches, particles and sprites in that
 * order. Meshes and particles go to the GPU with the lit shader, while the background and sprites
 * pass through raylib's own batch, which is therefore flushed around changes of GL state. Batches
 * and their GPU buffers live on in a dictionary between frames; two lists name the ones in use
 * this frame. Culling, depth test and viewport are put back at the end, so 2D drawing can follow.
 * Construction and disposal both need a live GL context.
 */
using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Beatstair.Engine.Rendering.Material;

namespace Beatstair.Desktop.Rendering;

/// <summary>Draws the 3D scene through the main camera into the game's viewport: mesh renderers batched by
/// material and shape and drawn instanced with the lit shader, then see-through pieces, particles (additive)
/// and sprites as billboards.
///
/// The engine is left-handed (+X right, +Y up, +Z forward) and GL right-handed: the view matrix mirrors Z, so
/// model matrices, lights and positions stay in engine space and only the cull face is flipped.
///
/// Shapes, in local units: cube 1 x 1 x 1, sphere 1 across, cylinder 1 across and 2 high, plane 10 x 10 on
/// XZ facing +Y; all centred on the origin.</summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// Serves as both the sweep interval and the idle limit, so a batch goes after 601 to 1200 idle
    /// frames: last used in frame 600, it survives the sweep at 1200 (600 is not over 600) and goes
    /// at 1800.
    /// </summary>
    private const int UnusedBatchFrames = 600;

    /// <summary>Fog starts this far along the view and reaches its strongest (a light veil) at the end.</summary>
    private static readonly Vector3 FogRange = new(18f, 60f, 0.45f);

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly LitShader _shader = new();
    /// <summary>
    /// Indexed by the PrimitiveShape value, like _shapeBase, so a new shape needs room in both
    /// arrays and a mesh from the constructor.
    /// </summary>
    private readonly Mesh[] _meshes = new Mesh[4];
    private readonly Matrix4x4[] _shapeBase = new Matrix4x4[4];
    private readonly Mesh _particleMesh;
    private readonly EngineMaterial _defaultMaterial = new("default", Color4.White);
    /// <summary>
    /// Owns the batches. The lists below only refer to them, so buffers are released through this
    /// dictionary alone.
    /// </summary>
    private readonly Dictionary<BatchKey, InstanceBatch> _batches = new();
    private readonly List<(BatchKey Key, InstanceBatch Batch)> _opaque = new();
    private readonly List<(BatchKey Key, InstanceBatch Batch)> _seeThrough = new();
    private readonly InstanceBatch _particles = new();
    private readonly List<BatchKey> _stale = new();
    private readonly UiPictures _pictures = new();
    private Texture2D _white;
    private long _frame;

    /// <summary>
    /// The mesh generators and the texture load upload to the GPU, so the window must already be
    /// open.
    /// </summary>
    public SceneRenderer()
    {
        _meshes[(int)PrimitiveShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 14, 20);
        _meshes[(int)PrimitiveShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 2f, 20);
        _meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        for (int i = 0; i < _shapeBase.Length; i++) _shapeBase[i] = Matrix4x4.Identity;
        // raylib's cylinder stands on its base; ours is centred.
        _shapeBase[(int)PrimitiveShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -1f, 0f);
        _particleMesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var white = Raylib.GenImageColor(1, 1, Color.White);
        _white = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    public void Draw(World world, Viewport viewport)
    {
        // Counted up before Collect, so the first frame is 1 and a new batch, whose LastUsedFrame
        // is 0, is seen as not yet used this frame.
        _frame++;
        var camera = Camera.Main;
        var background = camera?.BackgroundColor ?? Color4.Black;
        Raylib.DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, ToColor(background));
        // The rectangle is only queued until this flush; left waiting, it would be drawn later,
        // over meshes that do not pass through the queue.
        Rlgl.DrawRenderBatchActive();
        if (camera is null) return;

        Collect(world);
        var cameraTransform = camera.Transform;
        // Row vectors: the view applies first, then the projection.
        var viewProjection = ViewMatrix(camera) * ProjectionMatrix(camera, viewport);

        BeginViewport(viewport);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        _shader.Begin();
        _shader.SetFrame(viewProjection, cameraTransform.Position + cameraTransform.DrawOffsetInWorld, cameraTransform.Forward, camera.Orthographic,
            Normalized(world.Rendering.Light.LightDirection), world.Rendering.Light.LightColor, world.Rendering.Light.AmbientColor, background, FogRange);

        DrawBatches(_opaque);
        if (_seeThrough.Count > 0)
        {
            // See-through pieces are still hidden by opaque ones in front, but write no depth, so
            // they do not block each other or the particles and sprites drawn after them.
            Rlgl.DisableDepthMask();
            DrawBatches(_seeThrough);
            Rlgl.EnableDepthMask();
        }
        DrawParticles(world);
        _shader.End();

        DrawSprites(world, viewProjection, cameraTransform.Right, cameraTransform.Up);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        EndViewport();
        ForgetUnusedBatches();
    }

    private void Collect(World world)
    {
        _opaque.Clear();
        _seeThrough.Clear();
        var meshes = world.Rendering.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            if (!renderer.IsActiveAndEnabled) continue;
            var material = renderer.SharedMaterial ?? _defaultMaterial;
            var color = Multiply(material.Color, renderer.Tint);
            if (color.W <= 0f) continue;
            // Alpha is material times tint, so one material can fill two batches in a frame: an
            // untinted piece at 1 is opaque, while one with tint alpha 0.5 is see-through.
            var key = new BatchKey(material, renderer.Shape, color.W < 0.999f);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new InstanceBatch();
                _batches[key] = batch;
            }
            // The first instance of the frame empties the batch and lists it once; later ones only
            // append. Without the check, last frame's instances would be drawn again.
            if (batch.LastUsedFrame != _frame)
            {
                batch.LastUsedFrame = _frame;
                batch.Clear();
                (key.SeeThrough ? _seeThrough : _opaque).Add((key, batch));
            }
            // The shape's own correction comes first, in local units, so the cylinder's span of 0
            // to 2 becomes -1 to 1 before the object's scale and rotation act on it.
            batch.Add(_shapeBase[(int)renderer.Shape] * renderer.Transform.DrawLocalToWorld, color);
        }
    }

    private void DrawBatches(List<(BatchKey Key, InstanceBatch Batch)> batches)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var (key, batch) = batches[i];
            _shader.SetSurface(key.Material.Gloss, key.Material.Emission, key.Material.Unlit);
            batch.Draw(_meshes[(int)key.Shape]);
        }
    }

    private void DrawParticles(World world)
    {
        var bursts = world.Rendering.Particles;
        _particles.Clear();
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (!burst.IsActiveAndEnabled) continue;
            var positions = burst.Positions;
            var sizes = burst.Sizes;
            var colors = burst.Colors;
            // The three arrays run in parallel, and sizes and colours must be at least as long as
            // positions. Positions are used as world positions; the burst's transform is not
            // applied.
            for (int i = 0; i < positions.Length; i++)
            {
                var model = Matrix4x4.CreateScale(sizes[i]) * Matrix4x4.CreateTranslation(positions[i]);
                _particles.Add(model, colors[i].ToVector4());
            }
        }
        // Leaving before the blend mode changes spares an empty frame the flushes.
        if (_particles.Count == 0) return;
        // Changing the blend mode flushes raylib's batch, which unbinds every shader: bind ours again after.
        Raylib.BeginBlendMode(BlendMode.Additive);
        _shader.Begin();
        Rlgl.DisableDepthMask();
        _shader.SetSurface(0f, 0.6f, unlit: true);
        _particles.Draw(_particleMesh);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private void DrawSprites(World world, in Matrix4x4 viewProjection, Vector3 right, Vector3 up)
    {
        var sprites = world.Rendering.Sprites;
        if (sprites.Count == 0) return;
        var savedModelView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        // The quads' corners are already in world space, so the model-view is identity and the
        // whole view-projection goes into the projection slot.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // rlgl keeps raylib's column-vector layout: the transpose of ours.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (!sprite.IsActiveAndEnabled) continue;
            var scale = sprite.Transform.LossyScale;
            // Built on the camera's axes, so the quad faces the camera whatever the sprite's own
            // rotation; width 2 at scale 1.5 gives 1.5 to each side.
            var halfRight = right * (sprite.Size.X * scale.X * 0.5f);
            var halfUp = up * (sprite.Size.Y * scale.Y * 0.5f);
            DrawQuad(TextureOf(sprite.Picture), sprite.Transform.Position + sprite.Transform.DrawOffsetInWorld, halfRight, halfUp, sprite.Color);
        }
        // Queued quads take the matrices and depth mask in force when they are flushed, so this
        // must come before those are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.SetMatrixProjection(savedProjection);
    }

    private static void DrawQuad(Texture2D texture, Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color4 tint)
    {
        var c = ToColor(tint);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Corners run top left, bottom left, bottom right, top right, with v = 0 at the picture's
        // top row.
        Vertex(centre - halfRight + halfUp, 0f, 0f);
        Vertex(centre - halfRight - halfUp, 0f, 1f);
        Vertex(centre + halfRight - halfUp, 1f, 1f);
        Vertex(centre + halfRight + halfUp, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // rlgl gives each vertex the texture coordinate set last, so this must precede the
        // position.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The picture's texture (uploaded once and kept with the picture, as the canvas does), or plain white.</summary>
    private Texture2D TextureOf(Picture? picture) => picture is null ? _white : _pictures.Get(picture) ?? _white;

    /// <summary>World to view in GL terms: mirror Z, then a right-handed look-at of the mirrored camera.</summary>
    private static Matrix4x4 ViewMatrix(Camera camera)
    {
        var t = camera.Transform;
        var position = Mirror(t.Position + t.DrawOffsetInWorld);
        var forward = Mirror(t.Forward);
        var up = Mirror(t.Up);
        // With the camera at the origin facing +Z, a point at z = 5 is mirrored to -5, which is in
        // front of a GL camera looking down -Z.
        return MirrorZ * Matrix4x4.CreateLookAt(position, position + forward, up);
    }

    private static Matrix4x4 ProjectionMatrix(Camera camera, Viewport viewport)
    {
        double aspect = (double)viewport.Width / viewport.Height;
        // Keeps near above zero and far beyond near, since the projection divides by their
        // difference.
        double near = Math.Max(1e-3, camera.NearClip), far = Math.Max(near + 1e-3, camera.FarClip);
        Matrix4x4 raylibLayout;
        if (camera.Orthographic)
        {
            // OrthographicSize is half the view's height: 5 in a 1080 x 1920 viewport gives a half
            // width of 2.8125.
            double top = camera.OrthographicSize, right = top * aspect;
            raylibLayout = Raymath.MatrixOrtho(-right, right, -top, top, near, far);
        }
        else
        {
            raylibLayout = Raymath.MatrixPerspective(camera.FieldOfView * MathUtil.Deg2Rad, aspect, near, far);
        }
        // Raymath lays matrices out for column vectors; the transpose lets the result multiply
        // after ViewMatrix.
        return Matrix4x4.Transpose(raylibLayout);
    }

    private static void BeginViewport(Viewport viewport)
    {
        // Anything still queued belongs to the old viewport, so it is drawn before the change.
        Rlgl.DrawRenderBatchActive();
        // GL counts rows from the bottom and in framebuffer pixels (which differ from window units on HiDPI).
        float sx = (float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetScreenWidth());
        float sy = (float)Raylib.GetRenderHeight() / Math.Max(1, Raylib.GetScreenHeight());
        // The gap below the viewport: a window 800 high with the viewport at Y 50 and 600 high
        // leaves 150, or 300 framebuffer rows when sy is 2.
        int bottom = Raylib.GetScreenHeight() - (viewport.Y + viewport.Height);
        Rlgl.Viewport((int)(viewport.X * sx), (int)(bottom * sy), (int)(viewport.Width * sx), (int)(viewport.Height * sy));
    }

    private static void EndViewport()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void ForgetUnusedBatches()
    {
        if (_frame % UnusedBatchFrames != 0) return;
        foreach (var (key, batch) in _batches)
            if (_frame - batch.LastUsedFrame > UnusedBatchFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            _batches[key].Dispose();
            _batches.Remove(key);
        }
        // Keys left here would be looked up again at the next sweep, and the dictionary would
        // throw because they are gone.
        _stale.Clear();
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The threshold is on the squared length, so vectors up to about 1e-6 long fall back to
    /// straight down; normalizing zero would give NaN.
    /// </summary>
    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    /// <summary>
    /// Not clamped, so products above 1 reach the instance data as they are, unlike colours that
    /// pass through ToColor.
    /// </summary>
    private static Vector4 Multiply(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color ToColor(Color4 c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamped after rounding, so 1.2 gives 306 and then 255 instead of wrapping around in the byte
    /// cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Must run before the window closes, as it releases GPU objects.
    /// </summary>
    public void Dispose()
    {
        foreach (var batch in _batches.Values) batch.Dispose();
        _batches.Clear();
        _particles.Dispose();
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(_particleMesh);
        Raylib.UnloadTexture(_white);
        _pictures.Dispose();
        _shader.Dispose();
    }

    /// <summary>
    /// What instances must share to be drawn in one call; colour and matrix vary per instance, so
    /// they stay out of the key.
    /// </summary>
    private readonly record struct BatchKey(EngineMaterial Material, PrimitiveShape Shape, bool SeeThrough);
}
