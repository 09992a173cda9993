/*
 * Keeps channels and scheduled notifications in one JSON file with no copy in memory: an operation
 * reads the whole store, changes its lists and writes it back. Nothing here displays a
 * notification; an entry merely counts as shown once the clock reaches its fire time. Read and
 * Write turn the file failures they catch into warnings, so callers get an empty store or an
 * unsaved change instead of an exception.
 */
using System.Globalization;
using System.Text.Json;
using Driftmark.Engine;

namespace Driftmark.Platform;

/// <summary>
/// The desktop's local notifications: the scheduled ones are kept in "notifications.json" of the data folder (so a
/// later run can cancel them), with their channel; one whose fire time has passed counts as shown. Every change is
/// written to "notifications.log".
/// </summary>
public sealed class DesktopNotificationCenter : INotificationCenter
{
    public static string FilePath => Path.Combine(DesktopFiles.Folder, "notifications.json");

    /// <summary>The clock deciding which notifications have been shown; tests move it.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public sealed record Entry(int Id, string ChannelId, string Title, string Text, string LargeIcon, DateTime FireTime);

    private sealed record Store(List<NotificationChannel> Channels, List<Entry> Scheduled, int NextId);

    /// <summary>
    /// Parses the file on every access, so take the list once before looping; changing the returned
    /// list does not change the file.
    /// </summary>
    public IReadOnlyList<Entry> Scheduled => Read().Scheduled;
    public IReadOnlyList<NotificationChannel> Channels => Read().Channels;

    public void RegisterChannel(NotificationChannel channel)
    {
        Store s = Read();
        // Dropping the same id first makes a repeated registration replace the channel instead of
        // listing it twice.
        s.Channels.RemoveAll(c => c.Id == channel.Id);
        s.Channels.Add(channel);
        Write(s);
        DesktopFiles.AppendLine("notifications.log", $"channel '{channel.Id}' registered: {channel.Name} ({channel.Importance}), {channel.Description}");
    }

    public int Schedule(LocalNotification n, string channelId)
    {
        Store s = Read();
        // A file without NextId reads as 0, which Max lifts to 1. With NextId 7 this call returns
        // 7 and stores 8, so cancelling an entry does not free its number.
        int id = Math.Max(1, s.NextId);
        s.Scheduled.Add(new Entry(id, channelId, n.Title, n.Text, n.LargeIcon, n.FireTime));
        Write(s with { NextId = id + 1 });
        DesktopFiles.AppendLine("notifications.log",
            $"#{id} scheduled on '{channelId}' for {n.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}: {n.Title} / {n.Text}");
        return id;
    }

    public void CancelScheduled(int id)
    {
        Store s = Read();
        if (s.Scheduled.RemoveAll(e => e.Id == id) == 0) return;
        Write(s);
        DesktopFiles.AppendLine("notifications.log", $"#{id} cancelled");
    }

    public void CancelAllDelivered()
    {
        Store s = Read();
        DateTime now = Now();
        // An entry due exactly now counts as shown. DateTime comparison ignores the time zone
        // kind, so FireTime has to be in the same local time as the clock.
        int n = s.Scheduled.RemoveAll(e => e.FireTime <= now);
        if (n == 0) return;
        Write(s);
        DesktopFiles.AppendLine("notifications.log", $"{n} shown notification(s) removed");
    }

    private static Store Read()
    {
        try
        {
            IFileSystem fs = FileSystem.Current;
            if (fs.FileExists(FilePath))
            {
                Store? s = JsonSerializer.Deserialize<Store>(fs.ReadAllBytes(FilePath));
                // The deserializer leaves a list null when the JSON lacks it, whatever the
                // declared type says; callers change both lists without checking.
                if (s != null) return s with { Channels = s.Channels ?? new(), Scheduled = s.Scheduled ?? new() };
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Desktop notifications: '{FilePath}' could not be read ({ex.Message}); starting empty");
        }
        return new Store(new List<NotificationChannel>(), new List<Entry>(), 1);
    }

    private static void Write(Store s)
    {
        try
        {
            DurableFile.Replace(FilePath, JsonSerializer.SerializeToUtf8Bytes(s, new JsonSerializerOptions { WriteIndented = true }), FilePath + ".new");
        }
        catch (Exception ex) when (DurableFile.IsFileFailure(ex))
        {
            Log.Warning($"Desktop notifications: '{FilePath}' could not be written ({ex.Message})");
        }
    }
}
