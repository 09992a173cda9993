namespace Driftmark.Platform;

public enum NotificationImportance
{
    Low,
    Default,
    High,
}

/// <summary>A channel the game's notifications are sent on.</summary>
public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);

/// <summary>One local notification: what it says, its large icon and when it fires (device local time).</summary>
public sealed record LocalNotification(string Title, string Text, string LargeIcon, DateTime FireTime);

/// <summary>The device's local notifications.</summary>
public interface INotificationCenter
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a channel; its identifier, for cancelling it.</summary>
    int Schedule(LocalNotification notification, string channelId);

    /// <summary>Cancels a scheduled notification; an unknown identifier does nothing.</summary>
    void CancelScheduled(int id);

    /// <summary>Removes every notification of the game that has already been shown.</summary>
    void CancelAllDelivered();
}
