using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;

namespace PocketPutt.Game.Services;

/// <summary>
/// Sends the launch event. The count read is written back straight away, so "i_count" counts the
/// launches on this machine and each launch's event carries its own number (1 on a fresh install).
/// </summary>
public sealed class AnalyticsEventMgr : Component
{
    public const string CountKey = "i_count";

    public int i_count;

    public static AnalyticsEventMgr? Instance { get => EngineLocal<AnalyticsEventMgr>.Value; set => EngineLocal<AnalyticsEventMgr>.Value = value; }

    public void SendAnalyticsEvent(string _eventName, string _eventType, int _value) =>
        PlatformServices.Current.Analytics.LogEvent(_eventName, _eventType, _value);

    protected override void Awake()
    {
        Instance = this;
        i_count = Prefs.GetInt(CountKey, 0) + 1;
        Prefs.SetInt(CountKey, i_count);
        SendAnalyticsEvent("logcount", "log", i_count);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
