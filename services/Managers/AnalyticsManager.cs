using System.Globalization;
using Gatehold.Engine.Platform;

namespace _Core.General.Managers;

/// <summary>
/// The game's one door to analytics. Level start and end go to the publisher SDK; everything
/// else is a design event, its parts joined by ":". Until the SDK is ready the analytics queue
/// holds each event, with the arguments and the time it had when it was sent, and writes it once
/// on readiness, in sending order; that queue is bounded, so an SDK that never comes up costs nothing.
/// </summary>
public static class AnalyticsManager
{
    public static void GameStart(int level, bool isTutorial) =>
        PublisherSdk.LevelStarted(isTutorial ? LevelType.Tutorial : LevelType.Regular, level, null, "");

    public static void GameEnd(int level, bool isWin, bool isTutorial)
    {
        var type = isTutorial ? LevelType.Tutorial : LevelType.Regular;
        if (isWin) PublisherSdk.LevelCompleted(type, level, null, "");
        else PublisherSdk.LevelFailed(type, level, null, "");
    }

    public static void CustomEvent(string eventName, string eventValue) => Design(eventName + ":" + eventValue);

    public static void CustomEvent(string eventName, int eventValue) =>
        Design(eventName + ":" + eventValue.ToString(CultureInfo.InvariantCulture));

    public static void CustomCountEvent(string eventType, string item, int count)
    {
        // sent at every card gained: put together in a buffer, so a gain makes no string
        const string Prefix = "CountOf_";
        Span<char> text = stackalloc char[256];
        if (Prefix.Length + eventType.Length + item.Length + 2 + 11 > text.Length)
        {
            Design(Prefix + eventType + ":" + item + ":" + count.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int n = 0;
        Prefix.CopyTo(text);
        n += Prefix.Length;
        eventType.CopyTo(text[n..]);
        n += eventType.Length;
        text[n++] = ':';
        item.CopyTo(text[n..]);
        n += item.Length;
        text[n++] = ':';
        count.TryFormat(text[n..], out int digits, default, CultureInfo.InvariantCulture);
        Analytics.DesignEvent(text[..(n + digits)]);
    }

    private static void Design(string text) => Analytics.DesignEvent(text);
}
