using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Raylib_cs;
using UiImage = Beatstair.Engine.UI.Image;
using UiText = Beatstair.Engine.UI.Text;

namespace Beatstair.Desktop.Rendering;

/// <summary>Draws every active canvas, lowest sort order first, each tree parent before children and earlier
/// siblings first, inside the game's viewport: canvas units times the viewport's scale, plus its offset.
/// Canvas groups multiply alpha down the tree, rect masks clip through scissor rectangles, rotated elements
/// turn about their pivot. Text layouts and textures are cached, so a steady frame allocates nothing.
/// Every scissor change ends raylib's batch (a draw call and an upload), so the scissor is set only before an
/// element that would reach outside its clip; one wholly inside is drawn under whatever scissor is set. In a
/// window wider than the game, an image that fills the whole canvas (a screen's backdrop, a popup's scrim) is
/// stretched to the window's sides, so the menus have no bars.</summary>
public sealed unsafe class RaylibCanvasRenderer : ICanvasRenderer
{
    private const float MinVisibleAlpha = 1f / 255f;

    private readonly UiFonts _fonts;
    private readonly UiPictures _pictures = new();
    private Viewport _viewport;
    private float _scale;
    private bool _caretOn;
    private ClipRect _screen;
    private ClipRect _scissor;
    private ClipRect _full;
    private ClipRect? _wide;

    /// <summary>Layouts made with the renderer for texts drawn for the first time, so that a text first shown in
    /// play (a judgement copy, a popup's line) makes none: the screens hold a few hundred texts.</summary>
    private const int SpareLayouts = 512;

    private readonly Stack<UiTextLayout> _spareLayouts = new(SpareLayouts);

    /// <summary>A field's press finds its characters with the font they are drawn in.</summary>
    private readonly Func<UiText, string, float> _measureWidth;

    /// <param name="assetsRoot">The built-in resources folder; the font is read from its "fonts" folder.</param>
    public RaylibCanvasRenderer(string assetsRoot)
    {
        _fonts = new UiFonts(Path.Combine(assetsRoot, "fonts"));
        _measureWidth = (text, prefix) =>
        {
            _fonts.EnsureLoaded();
            var font = _fonts.Pick(text.Bold, text.FontSize * MathF.Max(_scale, 0.1f));
            return prefix.Length == 0 ? 0f : Raylib.MeasureTextEx(font, prefix, text.FontSize, 0f).X;
        };
        for (int i = 0; i < SpareLayouts; i++) _spareLayouts.Push(new UiTextLayout());
    }

    public void Draw(World world, Viewport viewport)
    {
        world.Rendering.MeasureTextWidth = _measureWidth;
        _fonts.EnsureLoaded();
        _viewport = viewport;
        _scale = viewport.Scale;
        _caretOn = Raylib.GetTime() % 1.0 < 0.5;

        // No scissor is set when the canvas pass starts; the whole window stands for that.
        _screen = new ClipRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _scissor = _screen;
        var full = new ClipRect(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        _full = full;
        // In a window wider than the game, backgrounds that fill the whole canvas go on to its edges.
        _wide = viewport.X > 0 ? new ClipRect(0, viewport.Y, _screen.Width, viewport.Height) : null;
        var canvases = Canvas.GetActive(world);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            DrawTree(canvas.SceneObject, 1f, full);
        }
        DrawFocus(world, full);
        if (_scissor != _screen) Raylib.EndScissorMode();
    }

    private static readonly Color FocusOuter = new(255, 214, 64, 255);
    private static readonly Color FocusInner = new(20, 20, 28, 200);

    /// <summary>A ring around the control with the keyboard and gamepad focus, cut by its list's viewport.</summary>
    private void DrawFocus(World world, ClipRect full)
    {
        if (world.PressDispatch is not UiSystem { ShowsFocus: true, Selected: { } selected }) return;
        var clip = full;
        for (var t = selected.SceneObject.Transform.Parent; t is not null; t = t.Parent)
            if (t.Owner.GetComponent<RectMask>() is { Enabled: true } && t is RectTransform mask)
                clip = clip.Intersect(ToPixels(mask.CanvasRect));
        if (clip.IsEmpty) return;
        var r = selected.RectTransform.CanvasRect;
        float pad = 6f * _scale, thick = MathF.Max(2f, 7f * _scale);
        var ring = new Rectangle(_viewport.X + r.X * _scale - pad, _viewport.Y + r.Y * _scale - pad,
            r.Width * _scale + 2 * pad, r.Height * _scale + 2 * pad);
        Clip(clip, null);
        Raylib.DrawRectangleLinesEx(ring, thick, FocusOuter);
        var inner = new Rectangle(ring.X + thick, ring.Y + thick, ring.Width - 2 * thick, ring.Height - 2 * thick);
        if (inner.Width > 0 && inner.Height > 0) Raylib.DrawRectangleLinesEx(inner, MathF.Max(1f, thick / 3f), FocusInner);
    }

    /// <summary>Makes what is drawn next, inside <paramref name="bounds"/> (pixels; none when unknown, as for a
    /// turned element), come out as if cut by <paramref name="clip"/>.</summary>
    private void Clip(ClipRect clip, Rectangle? bounds)
    {
        if (_scissor.CutsAs(clip, bounds)) return;
        _scissor = clip;
        if (clip == _screen) Raylib.EndScissorMode();
        else Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
    }

    public void Dispose()
    {
        _pictures.Dispose();
        _fonts.Dispose();
    }

    private void DrawTree(SceneObject obj, float alpha, ClipRect clip)
    {
        if (obj.Transform is not RectTransform rect) return;
        var components = obj.Components;
        bool masks = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is CanvasGroup group) alpha *= group.EffectiveAlpha;
            else if (c is RectMask) masks = true;
        }
        if (alpha < MinVisibleAlpha) return;

        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is UiImage image) DrawImage(image, rect, alpha, clip);
            else if (c is UiText text) DrawText(text, rect, alpha, clip);
        }

        var children = obj.Transform.Children;
        if (children.Count == 0) return;
        var childClip = clip;
        if (masks)
        {
            childClip = clip.Intersect(ToPixels(rect.CanvasRect));
            if (childClip.IsEmpty) return;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            // A nested canvas draws on its own turn, by its sort order.
            if (!child.ActiveSelf || child.GetComponent<Canvas>() is not null) continue;
            DrawTree(child, alpha, childClip);
        }
    }

    private void DrawImage(UiImage image, RectTransform rect, float alpha, ClipRect clip)
    {
        var color = ToColor(image.Color, image.Tint, alpha);
        if (color.A == 0 || IsCulled(rect, clip)) return;

        var frame = BeginElement(rect, out var local);
        if (!frame && _wide is { } wide && clip == _full && FillsCanvas(rect.CanvasRect))
        {
            local = new Rectangle(wide.X, local.Y, wide.Width, local.Height);
            clip = wide;
        }
        Clip(clip, frame ? null : local);
        var texture = image.Picture is null ? null : _pictures.Get(image.Picture);
        if (texture is { } tex)
        {
            var dest = image.PreserveAspect ? FitInside(local, tex.Width, tex.Height) : local;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, color);
        }
        else
        {
            float roundness = Roundness(image.CornerRadius * _scale * MathF.Abs(rect.CanvasScale.Y), local);
            if (roundness > 0f) Raylib.DrawRectangleRounded(local, roundness, 0, color);
            else Raylib.DrawRectangleRec(local, color);
        }
        if (image.OutlineWidth > 0f) DrawOutline(image, rect, local, alpha);
        EndElement(frame);
    }

    /// <summary>The outline lies inside the rectangle, so masks and neighbours do not cut it.</summary>
    private void DrawOutline(UiImage image, RectTransform rect, Rectangle local, float alpha)
    {
        var color = ToColor(image.OutlineColor, Color4.White, alpha);
        float scale = _scale * MathF.Abs(rect.CanvasScale.Y);
        float thick = image.OutlineWidth * scale;
        if (color.A == 0 || thick * 2f >= MathF.Min(local.Width, local.Height)) return;
        var inner = new Rectangle(local.X + thick, local.Y + thick, local.Width - 2f * thick, local.Height - 2f * thick);
        float roundness = Roundness(image.CornerRadius * scale - thick, inner);
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 0, thick, color);
    }

    private void DrawText(UiText text, RectTransform rect, float alpha, ClipRect clip)
    {
        if (text.Value.Length == 0 && !text.ShowCaret) return;
        var color = ToColor(text.Color, text.Tint, alpha);
        if (color.A == 0 || IsCulled(rect, clip)) return;

        var size = rect.Size;
        if (text.BackendData is not UiTextLayout layout)
        {
            layout = _spareLayouts.Count > 0 ? _spareLayouts.Pop() : new UiTextLayout();
            text.BackendData = layout;
        }
        if (!layout.IsCurrent(text, size.X)) layout.Build(text, size.X, _fonts);

        var frame = BeginElement(rect, out var local);
        // The layout is in the element's own units; the drawn box is scaled by the canvas and the chain.
        float sx = local.Width / size.X, sy = local.Height / size.Y;
        float fontPx = layout.FontSize * sy;
        float lineStep = layout.FontSize * text.LineSpacing * sy;
        float block = (layout.LineCount - 1) * lineStep + fontPx;
        float y = text.VerticalAlign switch
        {
            VerticalAlign.Top => local.Y,
            VerticalAlign.Bottom => local.Y + local.Height - block,
            _ => local.Y + (local.Height - block) * 0.5f,
        };
        var font = _fonts.Pick(text.Bold, fontPx);
        // A focused one-line field scrolls its text so that the caret stays inside the box; it is cut by the box.
        float scroll = text.ShowCaret && layout.LineCount <= 1 ? FieldScroll(text, font, fontPx, local.Width, sx) : 0f;
        if (!text.ShowCaret) text.ScrollOffset = 0f;
        if (text.ShowCaret)
            Clip(clip.Intersect(new ClipRect((int)local.X - 2, (int)local.Y, (int)MathF.Ceiling(local.Width) + 8, (int)MathF.Ceiling(local.Height))), null);
        // An empty field's caret sits apart from the lines; it takes the exact clip.
        else Clip(clip, frame || layout.LineCount == 0 ? null : TextBounds(text, layout, local, sx, y, block, fontPx));
        if (text.ShowCaret && text.SelectionEnd > text.SelectionStart && layout.LineCount <= 1)
        {
            float from = Measure(font, text.Value, text.SelectionStart, fontPx) - scroll;
            float to = Measure(font, text.Value, text.SelectionEnd, fontPx) - scroll;
            float top = local.Y + (local.Height - fontPx) * 0.5f;
            Raylib.DrawRectangleRec(new Rectangle(local.X + from, top, to - from, fontPx), SelectionColor);
        }
        float lineX = local.X;
        fixed (byte* bytes = layout.Bytes)
        {
            for (int line = 0; line < layout.LineCount; line++)
            {
                float w = layout.LineWidth(line) * sx;
                lineX = text.HorizontalAlign switch
                {
                    HorizontalAlign.Left => local.X,
                    HorizontalAlign.Right => local.X + local.Width - w,
                    _ => local.X + (local.Width - w) * 0.5f,
                } - scroll;
                Raylib.DrawTextEx(font, (sbyte*)(bytes + layout.LineStart(line)), new Vector2(lineX, y), fontPx, 0f, color);
                y += lineStep;
            }
        }
        if (text.ShowCaret && _caretOn)
        {
            bool oneLine = layout.LineCount <= 1;
            float x = oneLine
                ? (layout.LineCount == 0 ? local.X : lineX) + Measure(font, text.Value, text.CaretIndex, fontPx) + 1f
                : lineX + layout.LastLineWidth * sx + 2f;
            float top = y - lineStep;
            if (layout.LineCount == 0) top = local.Y + (local.Height - fontPx) * 0.5f;
            Raylib.DrawRectangleRec(new Rectangle(x, top, MathF.Max(2f, fontPx * 0.06f), fontPx), color);
        }
        EndElement(frame);
    }

    private static readonly Color SelectionColor = new(64, 160, 255, 110);

    /// <summary>Width in pixels of a text's first characters.</summary>
    private static float Measure(Font font, string value, int count, float fontPx)
    {
        count = Math.Clamp(count, 0, value.Length);
        return count == 0 ? 0f : Raylib.MeasureTextEx(font, value[..count], fontPx, 0f).X;
    }

    /// <summary>How far (pixels) a field's line is pushed left so its caret shows; kept on the text in canvas
    /// units for a press on the field to find its characters.</summary>
    private static float FieldScroll(UiText text, Font font, float fontPx, float width, float sx)
    {
        float caret = Measure(font, text.Value, text.CaretIndex, fontPx);
        float scroll = text.ScrollOffset * sx;
        if (caret - scroll > width - 4f) scroll = caret - width + 4f;
        if (caret - scroll < 0f) scroll = caret;
        scroll = MathF.Max(0f, scroll);
        text.ScrollOffset = sx > 0f ? scroll / sx : 0f;
        return scroll;
    }

    /// <summary>Where a text's glyphs (and caret) can fall: its lines' extent, widened for glyphs that reach past
    /// their advance and for the caret.</summary>
    private static Rectangle TextBounds(UiText text, UiTextLayout layout, Rectangle local, float sx, float top, float block, float fontPx)
    {
        float widest = 0f;
        for (int line = 0; line < layout.LineCount; line++) widest = MathF.Max(widest, layout.LineWidth(line) * sx);
        float left = text.HorizontalAlign switch
        {
            HorizontalAlign.Left => local.X,
            HorizontalAlign.Right => local.X + local.Width - widest,
            _ => local.X + (local.Width - widest) * 0.5f,
        };
        float margin = fontPx * 0.3f + 4f;
        return new Rectangle(left - margin, top - margin, widest + 2f * margin, block + 2f * margin);
    }

    /// <summary>Empty, or (unturned) wholly outside the clip: a list's rows scrolled out of view cost nothing.</summary>
    private bool IsCulled(RectTransform rect, ClipRect clip)
    {
        var r = rect.CanvasRect;
        if (r.Width <= 0f || r.Height <= 0f) return true;
        if (MathF.Abs(rect.CanvasRotation) >= 0.01f) return false;
        float x = _viewport.X + r.X * _scale, y = _viewport.Y + r.Y * _scale;
        return x >= clip.X + clip.Width || y >= clip.Y + clip.Height
               || x + r.Width * _scale <= clip.X || y + r.Height * _scale <= clip.Y;
    }

    /// <summary>Gives the element's drawn box in pixels. A turned element is drawn in a frame rotated about its
    /// pivot, with the box given relative to the pivot; returns whether such a frame was pushed.</summary>
    private bool BeginElement(RectTransform rect, out Rectangle local)
    {
        var pixels = ToPixelRect(rect.CanvasRect);
        float angle = rect.CanvasRotation;
        if (MathF.Abs(angle) < 0.01f)
        {
            local = pixels;
            return false;
        }
        var pivot = rect.CanvasPivot;
        float px = _viewport.X + pivot.X * _scale, py = _viewport.Y + pivot.Y * _scale;
        Rlgl.PushMatrix();
        Rlgl.Translatef(px, py, 0f);
        // Counter-clockwise on screen, with y pointing down.
        Rlgl.Rotatef(-angle, 0f, 0f, 1f);
        local = new Rectangle(pixels.X - px, pixels.Y - py, pixels.Width, pixels.Height);
        return true;
    }

    private static void EndElement(bool pushed)
    {
        if (pushed) Rlgl.PopMatrix();
    }

    /// <summary>A screen's backdrop or a popup's scrim: the whole canvas, give or take a unit.</summary>
    private static bool FillsCanvas(UiRect r) =>
        MathF.Abs(r.X) < 1f && MathF.Abs(r.Y) < 1f
        && MathF.Abs(r.Width - Canvas.ReferenceWidth) < 1f && MathF.Abs(r.Height - Canvas.ReferenceHeight) < 1f;

    private Rectangle ToPixelRect(UiRect r) =>
        new(_viewport.X + r.X * _scale, _viewport.Y + r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private ClipRect ToPixels(UiRect r)
    {
        int x0 = (int)MathF.Floor(_viewport.X + r.X * _scale), y0 = (int)MathF.Floor(_viewport.Y + r.Y * _scale);
        int x1 = (int)MathF.Ceiling(_viewport.X + r.Right * _scale), y1 = (int)MathF.Ceiling(_viewport.Y + r.Bottom * _scale);
        return new ClipRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>raylib's roundness: the corner radius as a share of half the shorter side.</summary>
    private static float Roundness(float radiusPx, Rectangle r)
    {
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        return radiusPx <= 0f || half <= 0f ? 0f : MathF.Min(1f, radiusPx / half);
    }

    private static Rectangle FitInside(Rectangle box, int width, int height)
    {
        if (width <= 0 || height <= 0) return box;
        float scale = MathF.Min(box.Width / width, box.Height / height);
        float w = width * scale, h = height * scale;
        return new Rectangle(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }

    private static Color ToColor(Color4 c, Color4 tint, float alpha) =>
        new(Channel(c.R * tint.R), Channel(c.G * tint.G), Channel(c.B * tint.B), Channel(c.A * tint.A * alpha));

    private static byte Channel(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
