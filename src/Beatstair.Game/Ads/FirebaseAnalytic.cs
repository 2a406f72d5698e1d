/*
 * Turns game events into calls on the current world's analytics service. At start it asks the
 * service to check its dependencies; the callback keeps the status and, when that is Available,
 * runs the setup. The level and advert events build a parameter and a value and go through Send,
 * which drops them while InEditor is set or when there is no service.
 */
using System.Globalization;
using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Services;
using Beatstair.Game.Config;
using Beatstair.Game.Level;

namespace Beatstair.Game.Ads;

/// <summary>The game's analytics events: level passed or failed and adverts viewed.</summary>
public sealed class FirebaseAnalytic : Singleton<FirebaseAnalytic>
{
    public AnalyticsStatus m_dependencyStatus = AnalyticsStatus.UnavailableOther;
    public bool m_firebaseInitialized;

    /// <summary>The "inside the editor" case: while set, events are not sent. Off in the game.</summary>
    public bool InEditor { get; set; }

    /// <summary>
    /// Looked up afresh on each use, so it follows the calling thread's current world; null without
    /// a world or with no analytics set on it.
    /// </summary>
    private static AnalyticsService? Service => World.Current?.Analytics;

    protected override void OnStart()
    {
        var service = Service;
        if (service is null)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + m_dependencyStatus);
            return;
        }
        service.CheckAndFixDependencies(status =>
        {
            m_dependencyStatus = status;
            if (status == AnalyticsStatus.Available) InitializeFirebase();
            else Log.Error("Could not resolve all Firebase dependencies: " + status);
        });
    }

    /// <summary>
    /// Needs a service to be present: OnStart has found one before its callback leads here, and any
    /// other caller must ensure the same.
    /// </summary>
    public void InitializeFirebase()
    {
        var service = Service!;
        Log.Info("Enabling data collection.");
        service.SetAnalyticsCollectionEnabled(true);
        Log.Info("Set user properties.");
        service.SetUserProperty("sign_up_method", "Google");
        service.SetUserId(GameConfig.m_analyticsUserId);
        service.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        // Set last, so true means that every setup call above returned without throwing.
        m_firebaseInitialized = true;
    }

    public void AnalyticsLogin()
    {
        Log.Info("Logging a login event.");
        if (!InEditor) Service?.LogEvent("login");
    }

    public void ResetAnalyticsData()
    {
        if (InEditor) return;
        Log.Info("Reset analytics data.");
        Service?.ResetAnalyticsData();
    }

    /// <summary>
    /// Level "3" and node 12 send pass = "3_12".
    /// </summary>
    public void EventPass(string level, int node) => Send("level_pass_fail", "pass", level + "_" + node.ToString(CultureInfo.InvariantCulture));

    public void EventLose(string level, int node) => Send("level_pass_fail", "fail", level + "_" + node.ToString(CultureInfo.InvariantCulture));

    public void EventQuitCanel(string level) => Send("level_pass_fail", "quitLevel", level);

    /// <summary>
    /// The number serves as both parameter name and value: 7 sends "7" = "7" under the pass/fail
    /// event.
    /// </summary>
    public void EventPlaySong(int level)
    {
        var text = level.ToString(CultureInfo.InvariantCulture);
        Send("level_pass_fail", text, text);
    }

    public void EventViewAds(string level, string type, string placeViewAds) =>
        Send("view_ads", "eventName", level + "_" + type + "_" + placeViewAds);

    private void Send(string name, string parameter, string value)
    {
        if (InEditor) return;
        Service?.LogEvent(name, (parameter, value));
    }
}
