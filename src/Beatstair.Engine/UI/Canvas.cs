using System.Numerics;
using System.Runtime.CompilerServices;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.UI;

/// <summary>The root of a UI tree: a portrait surface of 1080 x 1920 canvas units, scaled to the window by the
/// renderer. Canvases with a higher <see cref="SortOrder"/> draw above and take presses first (a top canvas
/// for dialogs and adverts); equal orders stack in the order they were enabled.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private int _sortOrder;
    private World? _registeredIn;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (_registeredIn is not null) CanvasRegistry.Of(_registeredIn).Resort(this);
        }
    }

    internal long EnableSequence;

    public RectTransform RectTransform => UiElement.RectOf(this);

    /// <summary>Active canvases of a world, lowest <see cref="SortOrder"/> first (the drawing order).</summary>
    public static IReadOnlyList<Canvas> GetActive(World world) => CanvasRegistry.Of(world).Canvases;

    /// <summary>A point in screen pixels from the bottom-left of a screen that shows the whole canvas (what the
    /// camera's world-to-screen gives) as canvas units from the top-left.</summary>
    public static Vector2 ScreenToCanvasPoint(Vector2 screenPoint, ScreenInfo screen) =>
        new(screenPoint.X * ReferenceWidth / screen.Width, (screen.Height - screenPoint.Y) * ReferenceHeight / screen.Height);

    protected override void OnEnable()
    {
        _registeredIn = World.Require();
        CanvasRegistry.Of(_registeredIn).Add(this);
    }

    protected override void OnDisable()
    {
        if (_registeredIn is not null) CanvasRegistry.Of(_registeredIn).Remove(this);
        _registeredIn = null;
    }

    protected override void OnCloned() => _registeredIn = null;
}

/// <summary>The enabled canvases of one world, kept in drawing order.</summary>
internal sealed class CanvasRegistry
{
    private static readonly ConditionalWeakTable<World, CanvasRegistry> All = new();
    private readonly List<Canvas> _canvases = new();
    private long _sequence;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public static CanvasRegistry Of(World world) => All.GetValue(world, static _ => new CanvasRegistry());

    public void Add(Canvas canvas)
    {
        canvas.EnableSequence = ++_sequence;
        Insert(canvas);
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    public void Resort(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) Insert(canvas);
    }

    private void Insert(Canvas canvas)
    {
        int i = _canvases.Count;
        while (i > 0 && Before(canvas, _canvases[i - 1])) i--;
        _canvases.Insert(i, canvas);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSequence < b.EnableSequence);
}
