namespace Beatstair.Engine.Tweening;

/// <summary>How a tween plays its second and later loops.</summary>
public enum LoopType
{
    /// <summary>Every loop snaps back to the start and plays again.</summary>
    Restart,

    /// <summary>Every second loop plays backwards, so the value swings there and back.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended, adding the same change again.</summary>
    Incremental,
}
