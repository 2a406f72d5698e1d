namespace Beatstair.Game.UI.Framework;

/// <summary>Looks a registered screen up at the moment it is needed, as every caller does.</summary>
public static class Screens
{
    public static T Get<T>() where T : UIBase =>
        UIHandler.Instance.GetUI<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} screen is registered");
}
