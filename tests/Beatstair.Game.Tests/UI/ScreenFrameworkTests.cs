/*
 * Tests the screen registry without the game's own screens, using empty types that differ only in
 * their class and base class. Build registers a scene whose set-up makes a root with the UIHandler
 * and one child object per screen, then loads it. The tests then look at the handler's list, its
 * lookup by type and its current screen. What is registered depends on the hierarchy and on which
 * objects are active during that set-up, so screens and inactive flags have to be in place before
 * LoadScene returns.
 */
using Beatstair.Engine.Scenes;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.Tests.UI;

/// <summary>The registry on a small tree of its own: which screens it collects, in which order, and how a
/// screen is found by its type or a base type.</summary>
public class ScreenFrameworkTests : IDisposable
{
    /// <summary>
    /// Fills in the members with empty bodies, so a test sees the registry's work alone and no
    /// screen changes the current one by itself.
    /// </summary>
    private abstract class Recording : UIBase
    {
        public override void Show() { }
        public override void Hide() { }
        public override void Back() { }
    }

    private sealed class First : Recording;
    private sealed class Second : Recording;
    private sealed class Later : Recording;

    /// <summary>
    /// Derives from Popup instead of Recording, which lets a lookup by Popup skip plain screens.
    /// </summary>
    private abstract class RecordingPopup : Popup
    {
        public override void Show() { }
        public override void Hide() { }
        public override void Back() { }
    }

    private sealed class PopupA : RecordingPopup;
    private sealed class PopupB : RecordingPopup;

    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Builds a root with the handler and the given screens below it, each on its own object, in
    /// order; the objects named in <paramref name="inactive"/> start inactive. The tree is made in one
    /// scene set-up, as the game's is.</summary>
    private UIHandler Build(Func<SceneObject, UIBase>[] screens, params int[] inactive)
    {
        // Assigned inside the set-up callback, so the return below relies on LoadScene having run
        // that callback before it comes back.
        UIHandler handler = null!;
        _game.World.Scenes.Register("Screens", _ =>
        {
            var root = new SceneObject("Root");
            handler = root.AddComponent<UIHandler>();
            for (int i = 0; i < screens.Length; i++)
            {
                var obj = new SceneObject("Screen" + i);
                obj.Transform.SetParent(root.Transform);
                screens[i](obj);
                // The object is switched off after its screen is added but still inside the
                // set-up, so the screen exists and is inactive when the registry collects.
                if (Array.IndexOf(inactive, i) >= 0) obj.SetActive(false);
            }
        });
        _game.World.Scenes.LoadScene("Screens");
        return handler;
    }

    /// <summary>
    /// Wraps the generic AddComponent call in a delegate, so a test can list screen types in the
    /// order their objects should be made.
    /// </summary>
    private static Func<SceneObject, UIBase> On<T>() where T : UIBase, new() => static obj => obj.AddComponent<T>();

    [Fact]
    public void The_screens_on_active_objects_are_registered_in_hierarchy_order()
    {
        var handler = Build([On<Second>(), On<PopupB>(), On<First>(), On<PopupA>()]);

        // The order given is neither that of the declarations nor alphabetical, so only the
        // hierarchy can explain a match.
        Assert.Equal([typeof(Second), typeof(PopupB), typeof(First), typeof(PopupA)], handler.m_interfaces.Select(s => s.GetType()));
        Assert.Same(handler, UIHandler.Instance);
        Assert.Null(handler.CurrentUI);
    }

    [Fact]
    public void Screens_below_screens_come_depth_first()
    {
        UIHandler handler = null!;
        _game.World.Scenes.Register("Nested", _ =>
        {
            var root = new SceneObject("Root");
            handler = root.AddComponent<UIHandler>();
            var outer = new SceneObject("Outer");
            outer.Transform.SetParent(root.Transform);
            outer.AddComponent<First>();
            var inner = new SceneObject("Inner");
            inner.Transform.SetParent(outer.Transform);
            inner.AddComponent<PopupA>();
            var next = new SceneObject("Next");
            next.Transform.SetParent(root.Transform);
            next.AddComponent<Second>();
        });
        _game.World.Scenes.LoadScene("Nested");

        // PopupA sits below First, so it comes before First's sibling Second. Going level by level
        // would give First, Second, PopupA instead.
        Assert.Equal([typeof(First), typeof(PopupA), typeof(Second)], handler.m_interfaces.Select(s => s.GetType()));
    }

    [Fact]
    public void A_screen_inactive_when_the_registry_is_made_is_never_found()
    {
        var handler = Build([On<First>(), On<Later>()], inactive: 1);
        // Build names objects by index, so Screen1 is the one holding Later.
        var later = _game.World.Scenes.Find("Root/Screen1")!;

        // Collecting happens once: switching the object on afterwards and stepping the world does
        // not add its screen.
        later.SetActive(true);
        _game.Frames();

        Assert.Null(handler.GetUI<Later>());
        Assert.NotNull(handler.GetUI<First>());
    }

    [Fact]
    public void Lookup_by_a_base_type_gives_the_first_match_in_hierarchy_order()
    {
        var handler = Build([On<First>(), On<PopupB>(), On<PopupA>()]);

        // PopupB stands before PopupA in the tree, so it answers for Popup, while UIBase matches
        // the very first screen. A type that was not registered gives null, not an exception.
        Assert.IsType<PopupB>(handler.GetUI<Popup>());
        Assert.IsType<First>(handler.GetUI<UIBase>());
        Assert.IsType<PopupA>(handler.GetUI<PopupA>());
        Assert.Null(handler.GetUI<Second>());
    }

    [Fact]
    public void The_current_screen_is_only_what_screens_write()
    {
        var handler = Build([On<First>(), On<Second>()]);
        var second = handler.GetUI<Second>()!;

        handler.CurrentUI = second;
        // Stepping frames shows that the registry's own update does not reset or replace the
        // value.
        _game.Frames(3);

        Assert.Same(second, handler.CurrentUI);
        Assert.Same(second, handler.m_currentUI);
    }

    [Fact]
    public void Destroying_the_registry_empties_it_and_frees_the_one_instance()
    {
        var handler = Build([On<First>()]);

        SceneObject.Destroy(handler.SceneObject);
        _game.Frames();

        // The C# object can still be read after its scene object is destroyed, which lets the test
        // see that its list was cleared.
        Assert.Empty(handler.m_interfaces);
        Assert.False(UIHandler.Active);
    }
}
