using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Input;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Routines;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Services;
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine;

/// <summary>Something the frame loop steps at a fixed point (tweens, UI press dispatch, services).</summary>
public interface IFrameSystem
{
    void Step(World world);
}

/// <summary>The running engine: scenes, clock, physics, input, audio, resources and the frame order.
/// One world is current at a time; game code reaches it through the static views (Time, Input...).</summary>
public sealed class World : IDisposable
{
    private bool _pauseChanged;
    private bool _appPaused;
    private bool _windowPaused;
    private bool _advertPaused;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Current = this;
        Time = new Clock();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld();
        Input = new InputState();
        Audio = new AudioSystem(options.AudioBackend ?? new VirtualAudioBackend());
        Resources = new ResourceStore(options.AssetsRoot, Audio);
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Application = new ApplicationInfo(options.Headless);
        Rendering = new RenderLists();
        Lifecycle.ObjectDestroyed += obj => ObjectDestroyed?.Invoke(obj);
        new TweenManager(options.Random).AttachTo(this);
        Created?.Invoke(this);
    }

    // Process-wide on purpose: a test host watches every world the process makes.
    /// <summary>Raised by every new world, on the flow that makes it, once it is built: a test host watches
    /// a world's log from here.</summary>
    public static event Action<World>? Created;

    /// <summary>Raised at the end of every frame.</summary>
    public event Action<World>? FrameEnded;

    /// <summary>Raised once, when the world is disposed.</summary>
    public event Action<World>? Disposed;

    /// <summary>The current world, or none before the engine starts: the accessor for code that runs on the frame
    /// thread (components, routines, tweens' callbacks). Workers are handed what they need, never this.</summary>
    // Per thread, not per process: the last world made on a thread is that thread's, so worlds stepped side by
    // side on different threads (as parallel tests do) each see their own.
    public static World? Current
    {
        get => s_current;
        private set => s_current = value;
    }

    [ThreadStatic] private static World? s_current;

    public static World Require() => Current ?? throw new InvalidOperationException("no engine world is running");

    public Clock Time { get; }
    internal Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public ResourceStore Resources { get; }
    public ScreenInfo Screen { get; }
    public ApplicationInfo Application { get; }
    public RenderLists Rendering { get; }

    /// <summary>The world's one-instance components (the game's managers).</summary>
    public SingletonRegistry Singletons { get; } = new();

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The world's one instance of a service the engine does not know by name (the game's state for
    /// the host, its managers' registry...): made on first use, kept until the world goes, so what it holds
    /// can still be read after the scene is gone.</summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = new T();
        _services.Add(typeof(T), made);
        return made;
    }

    /// <summary>The advert stand-in (stepped at the end of each frame once set).</summary>
    public AdvertService? Adverts
    {
        get => _adverts;
        set
        {
            if (_adverts is not null) EndOfFrame.Remove(_adverts);
            _adverts = value;
            if (value is not null) EndOfFrame.Add(value);
        }
    }

    private AdvertService? _adverts;

    /// <summary>The time limits of this world's web requests.</summary>
    public Net.WebRequestSettings WebRequests { get; set; } = Net.WebRequestSettings.Default;

    /// <summary>The web requests this world started that have not ended; its shutdown stops them.</summary>
    public Net.WebRequestsUnderWay WebRequestsUnderWay { get; } = new();

    /// <summary>The analytics stand-in.</summary>
    public AnalyticsService? Analytics { get; set; }

    /// <summary>Steps that dispatch presses to the UI before the per-frame steps.</summary>
    public IFrameSystem? PressDispatch { get; set; }

    /// <summary>Who has the keys now (a running level, a tapped screen or the menus), as the game tells the focus;
    /// none: the menus.</summary>
    public Func<UI.KeyOwner>? KeyOwnerNow { get; set; }

    /// <summary>The tween runner, stepped after routines and before late steps.</summary>
    public IFrameSystem? Tweens { get; set; }

    /// <summary>Other systems stepped at the end of the frame (advert stand-ins, analytics flush).</summary>
    public List<IFrameSystem> EndOfFrame { get; } = new();

    /// <summary>Raised after an object's destruction steps.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    public bool IsAppPaused => _appPaused;

    /// <summary>A full-window advert of the advert stand-in shows: the app is paused and the frame is frozen. Only
    /// the press dispatch, the components that run while the app is paused (<see cref="IRunsWhileAppPaused"/>),
    /// creation and destruction, and the end-of-frame systems (the advert service among them) step; physics,
    /// routines, tweens and every other component wait for the advert to end.</summary>
    public bool IsPausedByAdvert => _advertPaused;

    /// <summary>Number of live components (for statistics).</summary>
    public int ComponentCount => Lifecycle.ComponentCount;

    /// <summary>One frame in the engine's fixed order. The host has polled input into <see cref="Input"/>.</summary>
    public void Frame(float rawDelta)
    {
        Time.Advance(rawDelta);
        Audio.Update(Time.UnscaledDeltaTime);
        // An advert shown during the last frame pauses the app before anything steps in this one.
        bool advert = _adverts?.Showing is not null;
        if (advert != _advertPaused)
        {
            _advertPaused = advert;
            UpdatePause();
            NotifyPauseChange();
        }
        bool frozen = _advertPaused;
        Scenes.ProcessPending();
        Lifecycle.FlushRegistrations();
        Lifecycle.RunStarts();
        if (!frozen) Physics.Step();
        PressDispatch?.Step(this);
        Lifecycle.RunUpdates(frozen);
        Lifecycle.FlushRegistrations();
        Lifecycle.RunStarts();
        if (!frozen)
        {
            Routines.Resume();
            Tweens?.Step(this);
        }
        Lifecycle.RunLateUpdates(frozen);
        Lifecycle.ProcessDestroys();
        // Backwards, so a system may remove itself while stepping.
        for (int i = EndOfFrame.Count - 1; i >= 0; i--) EndOfFrame[i].Step(this);
        NotifyPauseChange();
        FrameEnded?.Invoke(this);
    }

    private void NotifyPauseChange()
    {
        if (!_pauseChanged) return;
        _pauseChanged = false;
        Lifecycle.NotifyAppPause(_appPaused);
    }

    /// <summary>The window was minimised (paused) or restored; components hear of it at the end of the frame.</summary>
    public void SetAppPaused(bool paused)
    {
        if (_windowPaused == paused) return;
        _windowPaused = paused;
        UpdatePause();
    }

    /// <summary>The app is paused while the window is minimised or a full-window advert shows.</summary>
    private void UpdatePause()
    {
        bool paused = _windowPaused || _advertPaused;
        if (_appPaused == paused) return;
        _appPaused = paused;
        _pauseChanged = !_pauseChanged;
    }

    /// <summary>First active component of the type in the loaded scenes.</summary>
    public T? FindObjectOfType<T>() where T : class => Lifecycle.FindFirst<T>();

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        Lifecycle.FindAll(results, includeInactive);

    /// <summary>Quit sequence: web requests under way are stopped (quitting never waits for one), then quit
    /// notices, then destruction of everything.</summary>
    public void Shutdown()
    {
        int stopped = WebRequestsUnderWay.AbortAll();
        if (stopped > 0) Log.Info($"Quitting: {stopped} web request(s) under way stopped");
        Lifecycle.Quit();
        Audio.Dispose();
    }

    public void Dispose()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        if (_disposed) return;
        _disposed = true;
        Disposed?.Invoke(this);
    }
}

public sealed class WorldOptions
{
    public string? AssetsRoot { get; init; }
    public IAudioBackend? AudioBackend { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public bool Headless { get; init; } = true;

    /// <summary>Seeded randomness for tweens' shakes and scrambles (a fixed seed makes runs repeatable).</summary>
    public Random? Random { get; init; }
}
