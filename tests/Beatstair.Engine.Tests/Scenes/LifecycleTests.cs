/*
 * Runs components and scene objects through a TestWorld, frame by frame, and checks what happens
 * when. Recorder writes its callbacks into one static list and Make puts a Recorder on a new
 * object, so a test compares that list with the expected sequence. Holder carries references for
 * the template copy test, and Waiter logs the frame in which its routine passes each wait. Scene
 * objects are built without being handed a world, so the tests open their TestWorld first, then
 * reset the shared list before making objects that write to it.
 */
using System.Collections;
using Beatstair.Engine.Routines;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Tests.Scenes;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// One list for all Recorders, so the order between different objects shows as well. Being
        /// static it outlives a test, which is why tests that read it replace it first.
        /// </summary>
        public static List<string> Events = new();
        public string Tag = "";

        protected override void OnCreate() => Events.Add($"{Tag}.create");
        protected override void OnEnable() => Events.Add($"{Tag}.enable");
        protected override void OnStart() => Events.Add($"{Tag}.start");
        protected override void OnUpdate() => Events.Add($"{Tag}.update");
        protected override void OnLateUpdate() => Events.Add($"{Tag}.late");
        protected override void OnDisable() => Events.Add($"{Tag}.disable");
        protected override void OnDestroy() => Events.Add($"{Tag}.destroy");
    }

    /// <summary>
    /// The parent is set before the component is added, so a Recorder below an inactive parent is
    /// not created on the spot. Tag goes in through the initializer because OnCreate can run inside
    /// AddComponent and already reads it.
    /// </summary>
    private static Recorder Make(string tag, int order = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(tag);
        if (parent is not null) o.Transform.SetParent(parent.Transform);
        var r = new Recorder { Tag = tag, ExecutionOrder = order };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void SceneLoadRunsEveryCreationBeforeAnyStartAndStartsInExecutionOrder()
    {
        using var w = new TestWorld();
        Recorder.Events = new();
        w.World.Scenes.Register("Game", _ =>
        {
            // The object with the higher order is made first, so the two orders can be told apart:
            // creation follows construction (late, early), while start, update and late update
            // follow ExecutionOrder (-5 before 10).
            Make("late", order: 10);
            Make("early", order: -5);
        });
        w.World.Scenes.LoadScene("Game");
        w.Frames(1);
        // Create and enable come in pairs per object, but start, update and late update are
        // separate passes over both objects. Two objects with five events give the ten entries
        // compared.
        Assert.Equal(
            ["late.create", "late.enable", "early.create", "early.enable", "early.start", "late.start", "early.update", "late.update", "early.late", "late.late"],
            Recorder.Events.Take(10));
    }

    [Fact]
    public void InactiveObjectsWaitForTheirFirstActivationAndDisableOnDeactivation()
    {
        using var w = new TestWorld();
        Recorder.Events = new();
        var parent = new SceneObject("parent");
        // Switched off before the child is attached; otherwise the child would be created and
        // enabled at once and the list would not stay empty.
        parent.SetActive(false);
        var child = Make("child", parent: parent);
        w.Frames(2);
        Assert.Empty(Recorder.Events);
        // ActiveSelf is the object's own switch and stays true; ActiveInHierarchy also depends on
        // the parent.
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.False(child.SceneObject.ActiveInHierarchy);

        parent.SetActive(true);
        // No frame has run since SetActive, so create and enable happen inside that call, while
        // start waits for the next frame.
        Assert.Equal(["child.create", "child.enable"], Recorder.Events);
        w.Frames(1);
        Assert.Equal(["child.create", "child.enable", "child.start", "child.update", "child.late"], Recorder.Events);

        Recorder.Events.Clear();
        parent.SetActive(false);
        w.Frames(1);
        // The frame after deactivation adds nothing, so a disabled component gets no update or
        // late update.
        Assert.Equal(["child.disable"], Recorder.Events);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndDestroyedObjectsCompareEqualToNull()
    {
        using var w = new TestWorld();
        Recorder.Events = new();
        var r = Make("a");
        w.Frames(1);
        Recorder.Events.Clear();
        SceneObject.Destroy(r.SceneObject);
        // Destroy only schedules the end: until the frame finishes, the object still compares
        // unequal to null.
        Assert.False(r.SceneObject == null);
        w.Frames(1);
        // The object still takes part in the update and late update of its last frame; disable and
        // destroy follow them.
        Assert.Equal(["a.update", "a.late", "a.disable", "a.destroy"], Recorder.Events);
        Assert.True(r.SceneObject == null);
        Assert.True(r == null);
        // The reference itself is still there. The == operator reports a destroyed object as null,
        // and ReferenceEquals goes round that operator.
        Assert.False(ReferenceEquals(r, null));
    }

    [Fact]
    public void NeverActivatedObjectsGetNoDestructionStep()
    {
        using var w = new TestWorld();
        Recorder.Events = new();
        var o = new SceneObject("off");
        // Inactive before the component arrives, so OnCreate does not run. Destruction then skips
        // OnDisable and OnDestroy too: a component that was not created has nothing to undo.
        o.SetActive(false);
        o.AddComponent(new Recorder { Tag = "off" });
        SceneObject.Destroy(o);
        w.Frames(1);
        Assert.Empty(Recorder.Events);
    }

    /// <summary>
    /// One field for each kind of reference a copy must deal with: an object inside the copied
    /// tree, the component itself, an object outside the tree, and a list of inner parts.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Child;
        public Holder? Self;
        public SceneObject? Outside;
        public List<Transform> Parts = new();
    }

    [Fact]
    public void InstantiateCopiesThePresentStateAndRemapsInnerReferences()
    {
        using var w = new TestWorld();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("T");
        var child = SceneObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        // The inactive state and the position set above differ from a new object's, so the checks
        // below show that present state is copied.
        child.SetActive(false);
        var h = template.AddComponent<Holder>();
        h.Child = child;
        h.Self = h;
        h.Outside = outside;
        h.Parts.Add(child.Transform);

        var copy = SceneObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        // A reference into the template's tree must point at the matching part of the copy. If it
        // kept pointing at the template, changing the copy would change the template.
        Assert.Same(copy.Transform.GetChild(0).Owner, ch.Child);
        Assert.Same(ch, ch.Self);
        // An object outside the tree has no counterpart in the copy, so the reference is kept as
        // it is.
        Assert.Same(outside, ch.Outside);
        // The list is a new one with remapped elements; a shared list would let one copy's edits
        // reach the others.
        Assert.NotSame(h.Parts, ch.Parts);
        Assert.Same(ch.Child!.Transform, ch.Parts[0]);
        Assert.False(ch.Child.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), ch.Child.Transform.LocalPosition);
        Assert.True(template.IsTemplate);
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void InstantiatedActiveCopyIsCreatedInsideTheCallAndStartsNextFrame()
    {
        using var w = new TestWorld();
        Recorder.Events = new();
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent(new Recorder { Tag = "t" });
        SceneObject.Instantiate(template);
        // Two Recorders exist but one create and one enable are expected: the template's own stays
        // silent. No frame has run yet, so start is still missing.
        Assert.Equal(["t.create", "t.enable"], Recorder.Events);
        w.Frames(1);
        Assert.Equal(["t.create", "t.enable", "t.start", "t.update", "t.late"], Recorder.Events);
    }

    [Fact]
    public void SceneLoadReplacesTheOpenSceneButKeepsPersistentObjects()
    {
        using var w = new TestWorld();
        w.World.Scenes.Register("A", _ => new SceneObject("a-thing"));
        w.World.Scenes.Register("B", _ => new SceneObject("b-thing"));
        w.World.Scenes.LoadScene("A");
        // Made while scene A is open, so it would go away with that scene if the next line did not
        // mark it persistent.
        var keep = new SceneObject("keep");
        SceneObject.DontDestroyOnLoad(keep);
        var gone = w.World.Scenes.Find("a-thing")!;
        // The asynchronous load only takes effect in the next frame. Until then the operation is
        // not done and the old scene's objects live on.
        var op = w.World.Scenes.LoadSceneAsync("B");
        Assert.False(op.IsDone);
        Assert.False(gone.IsDestroyed);
        w.Frames(1);
        Assert.True(op.IsDone);
        Assert.True(gone.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(w.World.Scenes.Find("b-thing"));
        Assert.NotNull(w.World.Scenes.Find("keep"));
    }

    private sealed class Waiter : Component
    {
        public List<string> Log = new();
        public bool Flag;

        /// <summary>
        /// Goes through four kinds of wait: one frame, a time span, a condition and a nested
        /// enumerator. The part before the first yield runs inside StartRoutine, hence begin@1 when
        /// started after frame 1.
        /// </summary>
        public IEnumerator Run()
        {
            Log.Add($"begin@{Time.FrameCount}");
            yield return null;
            Log.Add($"next@{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Log.Add($"seconds@{Time.FrameCount}");
            yield return new WaitUntil(() => Flag);
            Log.Add($"until@{Time.FrameCount}");
            yield return Inner();
            Log.Add($"nested@{Time.FrameCount}");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Log.Add($"inner@{Time.FrameCount}");
        }
    }

    [Fact]
    public void RoutinesResumeAtTheRightFrames()
    {
        using var w = new TestWorld();
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        w.Frames(1); // frame 1
        waiter.StartRoutine(waiter.Run());
        w.Frames(1); // frame 2: next
        w.Frames(30); // 0.5 s = 30 frames of 1/60 counted from frame 2 -> resumes on frame 32
        Assert.Equal(["begin@1", "next@2", "seconds@32"], waiter.Log);
        // Frames 33 to 37 pass with Flag still false. It is set between frames, so frame 38 is the
        // first to see it.
        w.Frames(5);
        waiter.Flag = true;
        w.Frames(1);
        Assert.Contains("until@38", waiter.Log);
        // Inner starts in frame 38, where the condition was met, and its yield resumes in frame
        // 39. The outer routine goes on one frame after Inner ends, in frame 40.
        w.Frames(3);
        Assert.Contains("inner@39", waiter.Log);
        Assert.Equal("nested@40", waiter.Log[^1]);
    }

    [Fact]
    public void DeactivatingAnObjectStopsItsRoutines()
    {
        using var w = new TestWorld();
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Run());
        // The routine is waiting at its first yield here. Deactivation drops it and reactivation
        // does not bring it back, so five more frames add nothing after begin@0.
        waiter.SceneObject.SetActive(false);
        waiter.SceneObject.SetActive(true);
        w.Frames(5);
        Assert.Equal(["begin@0"], waiter.Log);
        Assert.Null(waiter.StartRoutineWhenInactive());
    }
}

internal static class WaiterExtensions
{
    /// <summary>
    /// Leaves the object inactive as a side effect, then hands back what StartRoutine returns for
    /// it; the caller expects null.
    /// </summary>
    public static Routine? StartRoutineWhenInactive(this Component c)
    {
        c.SceneObject.SetActive(false);
        return c.StartRoutine(Empty());
    }

    private static IEnumerator Empty()
    {
        yield break;
    }
}
