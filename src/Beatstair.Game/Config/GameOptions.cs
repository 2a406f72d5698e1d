using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Game.Level;

namespace Beatstair.Game.Config;

/// <summary>How adverts behave in this run: the house stand-ins, none at all, or every request failing
/// (to walk the failure paths by hand).</summary>
public enum AdsMode
{
    House,
    Off,
    Fail,
}

/// <summary>Multisampling of the window: always, never, or chosen by the renderer (off on a software one,
/// where it costs more than the whole scene).</summary>
public enum MultisampleMode
{
    Auto,
    On,
    Off,
}

/// <summary>What the command line asked of the game. The host sets <see cref="Current"/> before the scenes
/// are installed; the game reads it when it needs one of these choices.</summary>
public sealed record GameOptions
{
    /// <summary>Song to open at once instead of the song list; none for the normal start.</summary>
    public string? SongId { get; init; }

    /// <summary>The game presses at every corner by itself (demonstrations, end-to-end checks).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Every run is practice, as this plan asks: no fail, no lives spent, nothing stored or reported.
    /// None for normal runs.</summary>
    public PracticePlan? Practice { get; init; }

    /// <summary>The song list's address, or the catalogue folder's when it ends in '/'; none to use the one
    /// remembered from an earlier run.</summary>
    public string? ServerUrl { get; init; }

    public AdsMode Ads { get; init; } = AdsMode.House;

    public bool VSync { get; init; } = true;

    /// <summary>Open the sync test (the timing screen's flash with its clicks) at once.</summary>
    public bool SyncTest { get; init; }

    /// <summary>Offsets to store before the game starts, as the nudges would; none leaves the stored ones.</summary>
    public int? AudioOffsetMs { get; init; }

    public int? VisualOffsetMs { get; init; }

    public MultisampleMode Multisample { get; init; } = MultisampleMode.Auto;

    /// <summary>The run's folders for preferences, data and logs, resolved by the host; none outside a run.</summary>
    public AppPaths? Paths { get; init; }

    public static GameOptions Default { get; } = new();

    /// <summary>The options of the world that runs on this frame thread; the defaults where none runs or
    /// none were given.</summary>
    public static GameOptions Current => World.Current is { } world ? world.Service<Slot>().Options : Default;

    /// <summary>Gives a world its options, before the game scene loads.</summary>
    public static void Use(World world, GameOptions options) => world.Service<Slot>().Options = options;

    private sealed class Slot
    {
        public GameOptions Options { get; set; } = Default;
    }
}
