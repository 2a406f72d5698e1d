using System.Numerics;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.UI;

/// <summary>Builders for screens made in code: each makes an element (an object with a rect transform) under a
/// parent, places it and adds its components. Under a template parent the elements are template parts too.</summary>
public static class Ui
{
    /// <summary>A root canvas object filling the reference canvas.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name, static o => new RectTransform(o));
        Layout.Fill.ApplyTo((RectTransform)obj.Transform);
        var canvas = obj.AddComponent(new Canvas());
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A template root (kept out of the scenes) to build copies from with Instantiate.</summary>
    public static RectTransform Template(string name, Layout layout)
    {
        var obj = SceneObject.CreateTemplate(name, static o => new RectTransform(o));
        var rect = (RectTransform)obj.Transform;
        layout.ApplyTo(rect);
        return rect;
    }

    /// <summary>An empty element (a holder, a content root).</summary>
    public static RectTransform Element(Transform parent, string name, Layout layout)
    {
        var obj = parent.Owner.IsTemplate
            ? SceneObject.CreateTemplate(name, static o => new RectTransform(o))
            : new SceneObject(name, static o => new RectTransform(o));
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)obj.Transform;
        layout.ApplyTo(rect);
        return rect;
    }

    /// <summary>An element whose alpha and interactivity are governed as one (a popup's content).</summary>
    public static CanvasGroup Group(Transform parent, string name, Layout layout, float alpha = 1f)
    {
        var group = Element(parent, name, layout).Owner.AddComponent(new CanvasGroup());
        group.Alpha = alpha;
        return group;
    }

    /// <summary>A plain or rounded coloured rectangle.</summary>
    public static Image Panel(Transform parent, string name, Layout layout, Color4 color, float cornerRadius = 0f)
    {
        var image = Element(parent, name, layout).Owner.AddComponent(new Image());
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A picture, tinted by <paramref name="tint"/> (white by default).</summary>
    public static Image Picture(Transform parent, string name, Layout layout, Picture? picture, Color4? tint = null,
        bool preserveAspect = true)
    {
        var image = Element(parent, name, layout).Owner.AddComponent(new Image());
        image.Picture = picture;
        image.Color = tint ?? Color4.White;
        image.PreserveAspect = preserveAspect;
        return image;
    }

    /// <summary>A text label; by default centred, not wrapped, and letting presses through.</summary>
    public static Text Text(Transform parent, string name, Layout layout, string value, float fontSize, Color4 color,
        HorizontalAlign align = HorizontalAlign.Center, bool bold = false)
    {
        var text = Element(parent, name, layout).Owner.AddComponent(new Text());
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.HorizontalAlign = align;
        text.Bold = bold;
        return text;
    }

    /// <summary>A rounded button with a centred label (the child "Text"; empty label: none).</summary>
    public static Button Button(Transform parent, string name, Layout layout, string label, Color4 color,
        Color4 labelColor, float fontSize = 48f, float cornerRadius = 24f)
    {
        var image = Panel(parent, name, layout, color, cornerRadius);
        var button = image.SceneObject.AddComponent(new Button());
        button.TargetGraphic = image;
        if (label.Length > 0) Text(image.Transform, "Text", Layout.Fill, label, fontSize, labelColor, bold: true);
        return button;
    }

    /// <summary>A button showing a picture instead of a label.</summary>
    public static Button PictureButton(Transform parent, string name, Layout layout, Picture? picture, Color4? tint = null)
    {
        var image = Picture(parent, name, layout, picture, tint);
        var button = image.SceneObject.AddComponent(new Button());
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A switch: a rounded box with a checkmark block ("Checkmark") shown while on.</summary>
    public static Toggle Toggle(Transform parent, string name, Layout layout, bool isOn, Color4 background, Color4 check,
        float cornerRadius = 16f)
    {
        var box = Panel(parent, name, layout, background, cornerRadius);
        var mark = Panel(box.Transform, "Checkmark", Layout.Inset(12f), check, MathF.Max(0f, cornerRadius - 8f));
        mark.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent(new Toggle());
        toggle.TargetGraphic = box;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Checkmark = mark;
        return toggle;
    }

    /// <summary>A bar with a background, a fill ("Fill Area/Fill") and optionally a round handle ("Handle").</summary>
    public static Slider Slider(Transform parent, string name, Layout layout, float min, float max, float value,
        Color4 background, Color4 fill, Color4? handle = null, float cornerRadius = 12f)
    {
        var back = Panel(parent, name, layout, background, cornerRadius);
        var fillArea = Element(back.Transform, "Fill Area", Layout.Fill);
        var fillImage = Panel(fillArea, "Fill", Layout.Fill, fill, cornerRadius);
        fillImage.RaycastTarget = false;
        var slider = back.SceneObject.AddComponent(new Slider());
        slider.TargetGraphic = fillImage;
        slider.Max = max;
        slider.Min = min;
        slider.SetValueWithoutNotify(value);
        slider.FillRect = fillImage.RectTransform;
        if (handle is { } handleColor)
        {
            float size = back.RectTransform.Size.Y * 2f;
            var knob = Panel(back.Transform, "Handle", new Layout(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f),
                new Vector2(size, size * 0.5f), Vector2.Zero), handleColor, size * 0.5f);
            knob.RaycastTarget = false;
            slider.HandleRect = knob.RectTransform;
        }
        return slider;
    }

    /// <summary>A vertical scroll view: "Viewport" (clipped, takes presses) holding "Content", which hangs from
    /// the top and grows with the rows put under it.</summary>
    public static ScrollView ScrollView(Transform parent, string name, Layout layout, float spacing = 0f)
    {
        var root = Element(parent, name, layout);
        var viewportImage = Panel(root, "Viewport", Layout.Fill, Color4.Clear);
        viewportImage.SceneObject.AddComponent(new RectMask());
        var content = Element(viewportImage.Transform, "Content", Layout.Top(0f));
        content.Owner.AddComponent(new VerticalLayout { Spacing = spacing });
        var scroll = root.Owner.AddComponent(new ScrollView());
        scroll.Viewport = viewportImage.RectTransform;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A one-line text box with a left-aligned "Text" and a dimmed "Placeholder".</summary>
    public static InputField InputField(Transform parent, string name, Layout layout, string placeholder, float fontSize,
        Color4 background, Color4 textColor, float cornerRadius = 16f)
    {
        var box = Panel(parent, name, layout, background, cornerRadius);
        var hint = Text(box.Transform, "Placeholder", Layout.Inset(24f, 0f, 24f, 0f), placeholder, fontSize,
            textColor.WithAlpha(textColor.A * 0.45f), HorizontalAlign.Left);
        var text = Text(box.Transform, "Text", Layout.Inset(24f, 0f, 24f, 0f), "", fontSize, textColor, HorizontalAlign.Left);
        var field = box.SceneObject.AddComponent(new InputField());
        field.TargetGraphic = box;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }
}
