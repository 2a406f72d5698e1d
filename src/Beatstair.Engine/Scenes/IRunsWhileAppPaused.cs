namespace Beatstair.Engine.Scenes;

/// <summary>A component whose per-frame and late steps go on while a full-window advert pauses the app: the
/// advert's own overlay, which must follow the advert and take its presses.</summary>
public interface IRunsWhileAppPaused;
