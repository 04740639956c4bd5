using System.Globalization;
using Gatehold.Engine.Platform;

namespace _Core.General.Managers;

/// <summary>
/// The game's one door to analytics. Level start and end go to the publisher SDK; everything
/// else is a design event, its parts joined by ":". Until the SDK is ready each event waits,
/// with the arguments it had when it was sent, and is sent once on readiness, in sending order.
/// </summary>
public static class AnalyticsManager
{
    public static void GameStart(int level, bool isTutorial)
    {
        var type = isTutorial ? LevelType.Tutorial : LevelType.Regular;
        Send(() => PublisherSdk.LevelStarted(type, level, null, ""));
    }

    public static void GameEnd(int level, bool isWin, bool isTutorial)
    {
        var type = isTutorial ? LevelType.Tutorial : LevelType.Regular;
        if (isWin) Send(() => PublisherSdk.LevelCompleted(type, level, null, ""));
        else Send(() => PublisherSdk.LevelFailed(type, level, null, ""));
    }

    public static void CustomEvent(string eventName, string eventValue) => Design(eventName + ":" + eventValue);

    public static void CustomEvent(string eventName, int eventValue) =>
        Design(eventName + ":" + eventValue.ToString(CultureInfo.InvariantCulture));

    public static void CustomCountEvent(string eventType, string item, int count) =>
        Design("CountOf_" + eventType + ":" + item + ":" + count.ToString(CultureInfo.InvariantCulture));

    private static void Design(string text) => Send(() => Analytics.DesignEvent(text));

    private static void Send(Action send)
    {
        if (PublisherSdk.IsReady) send();
        else AddQueueForReadyListener(send);
    }

    /// <summary>Each deferred event has its own listener, and sends at most once however often readiness is reported.</summary>
    private static void AddQueueForReadyListener(Action action)
    {
        bool sent = false;
        PublisherSdk.AddReadyListener(() =>
        {
            if (sent) return;
            sent = true;
            action();
        });
    }
}
