/*
 * Checks how NotifManager turns a list of NotifInfo into scheduled notifications, and how it
 * reports an opened one to analytics. NotifHost builds a host with a DesktopNotificationScheduler
 * and a fixed clock, and gives the manager one notification per target audience. A test passes a
 * NotifAudience, or replaces the list first, and reads what the scheduler then holds. The
 * analytics test builds its own host, as it needs a recording analytics service instead.
 */
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services;
using Glimmerfold.Game.Services.Notifications;
using Glimmerfold.Game.Tests.Tokens;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Services;

/// <summary>Which of the designer's notifications reach the scheduler, and when they would be delivered.</summary>
public sealed class NotificationTests
{
    public NotificationTests(ITestOutputHelper output) => TestOutput.Use(output);

    /// <summary>
    /// Each row describes a player and the titles that must come through, in the order of the list.
    /// The limit for expiring soon lies between 1.5 and 3 days. A logged-in player gets neither the
    /// expiring nor the unclaimed notification, even with tokens about to expire.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1.5, "All LoggedOut Expiring Unclaimed")]
    [InlineData(false, true, 3.0, "All LoggedOut Unclaimed")]          // not expiring soon any more
    [InlineData(false, true, -1.0, "All LoggedOut Expiring Unclaimed")] // already past counts as soon
    [InlineData(false, false, 1.5, "All LoggedOut")]                    // the client reports nothing expiring
    [InlineData(true, true, 1.5, "All LoggedIn")]
    public void The_audience_filter_schedules_the_notifications_meant_for_the_players_token_state(bool loggedIn, bool hasExpiring, double daysLeft, string scheduled)
    {
        using var host = NotifHost(out var notifs, out var scheduler);

        notifs.ScheduleNotifs(new NotifAudience(loggedIn, hasExpiring, TimeSpan.FromDays(daysLeft)));

        Assert.Equal(scheduled, string.Join(" ", scheduler.Scheduled.Select(n => n.Title)));
    }

    [Fact]
    public void Scheduling_again_after_a_logout_replaces_what_the_login_scheduled()
    {
        using var host = NotifHost(out var notifs, out var scheduler);

        notifs.ScheduleNotifs(new NotifAudience(true, false, TimeSpan.Zero));
        // Nothing is cleared between the two calls. If the second only added, the result would
        // still hold LoggedIn and would list All twice.
        notifs.ScheduleNotifs(new NotifAudience(false, false, TimeSpan.Zero));

        Assert.Equal(["All", "LoggedOut"], scheduler.Scheduled.Select(n => n.Title));
    }

    [Fact]
    public void A_notification_is_scheduled_for_its_hour_on_its_day_in_local_or_universal_time()
    {
        using var host = NotifHost(out var notifs, out var scheduler);
        notifs.notifications =
        [
            new NotifInfo { title = "local", channel = "a", daysToTrigger = 2, timeTrigger = 18, isRepeating = true, repeatInterval = 3 },
            new NotifInfo { title = "utc", channel = "b", daysToTrigger = 0, timeTrigger = 7, useUTC = true },
        ];

        // The default audience is logged out with nothing expiring, and both notifications still
        // pass the filter.
        notifs.ScheduleNotifs(default);

        // The clock reads 23:30 on 10 March in UTC, already 11 March in the player's UTC+2.
        Assert.Equal(
            [
                new ScheduledNotification("local", string.Empty, "a", new DateTime(2030, 3, 13, 18, 0, 0), false, true, 3),
                new ScheduledNotification("utc", string.Empty, "b", new DateTime(2030, 3, 10, 7, 0, 0), true, false, 0),
            ],
            scheduler.Scheduled);
    }

    [Fact]
    public void The_analytics_of_a_channel_is_the_first_notification_on_it()
    {
        var analytics = new RecordingAnalytics();
        using var host = new HeadlessHost(new RuntimeOptions().WithService<IAnalyticsService>(analytics));
        var managers = host.Runtime.CreateObject("Managers");
        managers.AddComponent<FirebaseManager>();
        var notifs = managers.AddComponent<NotifManager>();
        notifs.notifications =
        [
            new NotifInfo { channel = "daily", analyticsEvent = "openedDaily" },
            new NotifInfo { channel = "daily", analyticsEvent = "openedDailyAgain" },
        ];

        // The first entry on the channel wins and the second is not sent. An unknown channel and
        // an empty one send nothing.
        notifs.TriggerAnalytics("daily");
        notifs.TriggerAnalytics("nowhere");
        notifs.TriggerAnalytics(string.Empty);

        Assert.Equal(["openedDaily"], analytics.Events.Select(e => e.Name));
    }

    /// <summary>
    /// Hands out the scheduler as well, since the tests read their results from it. The caller
    /// disposes the host.
    /// </summary>
    private static HeadlessHost NotifHost(out NotifManager notifs, out DesktopNotificationScheduler scheduler)
    {
        scheduler = new DesktopNotificationScheduler();
        // Late evening with an offset of two hours puts the universal and the local date on
        // different days, so mixing them up changes the result.
        var clock = new TestClock(new DateTimeOffset(2030, 3, 10, 23, 30, 0, TimeSpan.Zero), TimeSpan.FromHours(2));
        var host = new HeadlessHost(new RuntimeOptions().WithService<INotificationScheduler>(scheduler).WithService<TimeProvider>(clock));
        notifs = host.Runtime.CreateObject("Managers").AddComponent<NotifManager>();
        // Each notification is titled with the name of its own target, which lets a test read the
        // chosen audiences straight from the titles.
        notifs.notifications = Enum.GetValues<NotifTarget>().Select(t => new NotifInfo { title = t.ToString(), targetAudience = t }).ToList<NotifInfo?>();
        host.StepFrames(1);
        return host;
    }
}
