/*
 * Follows events and reminders from the plugin manager to the platform services. Event tests
 * compare names and parameters, first as a fake records them under several cultures and then as
 * the desktop writes them to its file. The reminder test spans two runs: the first schedules and
 * saves, the second starts with a new notification center and must still find the earlier
 * reminders and the number of the last one.
 */
using System.Globalization;
using Driftmark.Game.Services;
using Driftmark.Game.State;
using Driftmark.Platform;

namespace Driftmark.Tests.Game.Services;

public class AnalyticsAndNotificationTests : ServicesTest
{
    /// <summary>
    /// Restores the culture in a finally block, so a failing body does not leave it set for
    /// whatever runs next on this thread.
    /// </summary>
    private static void InCulture(string name, Action body)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(name);
            body();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("sv-SE")] // writes a minus as U+2212
    [InlineData("ar-SA")]
    public void Event_parameters_are_member_names_and_invariant_numbers_whatever_the_culture(string culture)
    {
        PluginManager pm = StartServices();
        InCulture(culture, () =>
        {
            pm.LogLevel("LevelStart", new GameLevelData { stratLocId = 3, levelType = LevelType.DefendOilWellLocation, variant = 2 });
            // The -1 shows whether the culture's minus sign gets in, and 1234567 whether digits
            // are grouped.
            pm.LogLevel("LevelFailed", new GameLevelData { stratLocId = -1, levelType = LevelType.None, variant = 1234567 });
            pm.LogVesselChange("Vessel Purchase", VesselClass.KiloClass);
            pm.LogMPEvent("MPRoomCreated", 6);
            // With no player count given, the parameter is left out altogether rather than sent as
            // zero.
            pm.LogMPEvent("MPRoomLeft");
        });
        // Parameters are joined in the order they were recorded, so their order is part of what is
        // checked.
        Assert.Equal(
        [
            ("LevelStart", "Level Island=3, Level Type=DefendOilWellLocation, Level Variant=2"),
            ("LevelFailed", "Level Island=-1, Level Type=None, Level Variant=1234567"),
            ("Vessel Purchase", "Vessel Class=KiloClass"),
            ("MultiplayerEvent", "MPEvent=MPRoomCreated, PlayerCount=6"),
            ("MultiplayerEvent", "MPEvent=MPRoomLeft"),
        ], Analytics.Events.Select(e => (e.Name, string.Join(", ", e.Parameters!.Select(p => $"{p.Key}={p.Value}")))));
    }

    [Fact]
    public void The_desktop_writes_each_event_as_a_line_of_the_analytics_file()
    {
        PlatformServices.Analytics = new DesktopAnalytics();
        PluginManager pm = StartServices();
        pm.LogEvent("DrumsOfOil Product Consumed");
        pm.LogVesselChange("Vessel Lost", VesselClass.FlowerClass);
        // Looks only at the last two lines and their ends, so earlier lines and whatever precedes
        // each event's name do not matter.
        string[] lines = File.ReadAllLines(Path.Combine(DataDir, "platform", "analytics.log"));
        Assert.EndsWith(" DrumsOfOil Product Consumed", lines[^2]);
        Assert.EndsWith(" Vessel Lost {\"Vessel Class\":\"FlowerClass\"}", lines[^1]);
    }

    [Fact]
    public void The_channel_is_registered_once_and_a_reminder_of_an_earlier_run_can_be_cancelled()
    {
        var center = new DesktopNotificationCenter();
        PlatformServices.Notifications = center;
        PluginManager pm = StartServices();
        // Taken before scheduling, so the fire time must lie between this moment and the time of
        // the check, each plus one day.
        DateTime before = DateTime.Now;
        pm.ScheduleNotification("Dereliction of Duty!", "King Richard demands your presence at once!", TimeSpan.FromDays(1), true);
        pm.ScheduleNotification("Second", "reminder", TimeSpan.FromHours(1.5), true);
        Assert.Single(center.Channels);
        Assert.Equal(new NotificationChannel("0", "Default Channel", NotificationImportance.High, "General notifications"), center.Channels[0]);
        Assert.Equal(2, center.Scheduled.Count);
        Assert.InRange(center.Scheduled[0].FireTime, before.AddDays(1), DateTime.Now.AddDays(1));
        Assert.Equal("large_icon", center.Scheduled[1].LargeIcon);
        // Only the number of the latest reminder is kept, so the first one can no longer be
        // cancelled by number.
        Assert.Equal(center.Scheduled[1].Id, GameGlobals.playerData!.lastNotificationid);
        // The number must be saved before the new run begins, or there would be nothing to cancel
        // by.
        pm.SavePlayerData();

        // A later run cancels the reminder it kept the number of; nothing else is touched.
        NewRun();
        // This center is a new object, so the reminder it still lists below must come from what
        // the earlier one stored.
        PlatformServices.Notifications = center = new DesktopNotificationCenter();
        pm = StartServices();
        pm.CancelScheduledNotification();
        Assert.Equal(["Dereliction of Duty!"], center.Scheduled.Select(n => n.Title));
        Assert.Equal(0, GameGlobals.playerData!.lastNotificationid);

        // Shown notifications go when the menu clears them; one still to come stays.
        center.Now = () => DateTime.Now.AddDays(2);
        // With the clock two days ahead, the one-day reminder is past its time and counts as
        // shown.
        pm.CancelDeliveredNotifications();
        Assert.Empty(center.Scheduled);
    }
}
