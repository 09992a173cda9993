using System.Globalization;
using Driftmark.Engine;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Game.Services;

// Analytics events and the local notification the menu schedules.
public sealed partial class PluginManager
{
    public const string notificationChannelId = "0";
    public const string notificationChannelName = "Default Channel";
    public const string notificationChannelDescription = "General notifications";
    public const string notificationLargeIcon = "large_icon";

    /// <summary>The channel has been registered in this run.</summary>
    public static bool notificationChannelRegistered;

    public void LogEvent(string name) => PlatformServices.Analytics.CustomEvent(name, null);

    /// <summary>Sends an event; every parameter goes as text, numbers in the invariant culture.</summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        var text = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in parameters) text[key] = ParameterText(value);
        PlatformServices.Analytics.CustomEvent(name, text);
    }

    public void LogLevel(string eventName, GameLevelData level) => LogEvent(eventName, new Dictionary<string, object>
    {
        ["Level Island"] = level.stratLocId,
        ["Level Type"] = level.levelType,
        ["Level Variant"] = level.variant,
    });

    public void LogVesselChange(string eventName, VesselClass vesselClass) =>
        LogEvent(eventName, new Dictionary<string, object> { ["Vessel Class"] = vesselClass });

    public void LogMPEvent(string mpEvent) =>
        LogEvent("MultiplayerEvent", new Dictionary<string, object> { ["MPEvent"] = mpEvent });

    public void LogMPEvent(string mpEvent, int playerCount) =>
        LogEvent("MultiplayerEvent", new Dictionary<string, object> { ["MPEvent"] = mpEvent, ["PlayerCount"] = playerCount });

    /// <summary>An enumeration by its member name, a number in decimal whatever the device's culture.</summary>
    internal static string ParameterText(object? value) => value switch
    {
        null => "",
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public void ScheduleNotification(string title, string text, TimeSpan delay, bool flag) => ScheduleAndroidNotification(title, text, delay, flag);

    /// <summary>
    /// Schedules one reminder on the game's channel. Its identifier is kept in the campaign record, so a later run
    /// (<see cref="CancelScheduledNotification"/>) can cancel it instead of leaving reminders to pile up.
    /// </summary>
    public void ScheduleAndroidNotification(string title, string text, TimeSpan delay, bool flag)
    {
        INotificationCenter center = PlatformServices.Notifications;
        if (!notificationChannelRegistered)
        {
            center.RegisterChannel(new NotificationChannel(notificationChannelId, notificationChannelName, NotificationImportance.High,
                notificationChannelDescription));
            notificationChannelRegistered = true;
        }
        DateTime fire = DateTime.Now.AddTicks(delay.Ticks);
        int id = center.Schedule(new LocalNotification(title, text, notificationLargeIcon, fire), notificationChannelId);
        if (GameGlobals.playerData != null) GameGlobals.playerData.lastNotificationid = id;
        Log.Info($"Notification #{id} scheduled for {fire.ToString("u", CultureInfo.InvariantCulture)}");
    }

    public void CancelDeliveredNotifications() => PlatformServices.Notifications.CancelAllDelivered();

    /// <summary>Cancels the reminder scheduled last (in this run or an earlier one), when there is one.</summary>
    public void CancelScheduledNotification()
    {
        PlayerData? p = GameGlobals.playerData;
        if (p == null || p.lastNotificationid == 0) return;
        CancelAndroidNotification(p.lastNotificationid);
        p.lastNotificationid = 0;
    }

    public void CancelAndroidNotification(int id) => PlatformServices.Notifications.CancelScheduled(id);
}
