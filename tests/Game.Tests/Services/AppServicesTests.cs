/*
 * Checks three independent components by answering their platform requests by hand. `Start`
 * creates the harness and then installs a fresh scripted set as `PlatformServices.Current`, which
 * has to happen before a component is added and looks for its services. A test then runs frames or
 * moves the clock, gives the double its answer and reads what the double recorded. `AppOpen` goes
 * further for the app-open tests and stops where the first ad load is waiting for its answer.
 */
using Zorblax.Engine.Testing;
using Zorblax.Game.Services;
using Zorblax.Platform;
using Zorblax.Platform.Ads;
using Zorblax.Platform.Doubles;
using Zorblax.Platform.Notifications;
using Zorblax.Platform.Update;

namespace Zorblax.Game.Tests.Services;

/// <summary>App-open ads, the reminders and the update check, on the doubles and the fake clock.</summary>
public class AppServicesTests
{
    /// <summary>
    /// With no `now` the harness picks its own start time; the reminder tests pass one because
    /// their expected times depend on it.
    /// </summary>
    private static (Harness H, PlatformServices S) Start(DateTime? now = null)
    {
        var h = new Harness(start: now);
        var s = PlatformServices.Scripted();
        PlatformServices.Current = s;
        return (h, s);
    }

    /// <summary>
    /// `Init` must come before `CompleteInit`, which answers it. The load that follows is left
    /// open, so each test chooses with `AnswerLoad` when the ad arrives and whether it fails.
    /// </summary>
    private static (Harness H, ScriptedAppOpenAds Ads, AppOpenAdManager M) AppOpen()
    {
        var (h, s) = Start();
        var m = new GameObject("AppOpen").AddComponent<AppOpenAdManager>();
        m.Init();
        var ads = (ScriptedAppOpenAds)s.AppOpenAds;
        ads.CompleteInit();
        Assert.Equal("test-app-open", ads.AdUnitId);
        return (h, ads, m);
    }

    /// <summary>
    /// Loaded at 3 seconds, the ad shows at once and again on return, so 1 then 2. Loaded at 6
    /// seconds it waits, so 0 then 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 1)]
    [InlineData(6f, 0)]
    public void AnAdLoadedWithinFiveSecondsShowsAtOnceALaterOneWaitsForTheForeground(float loadedAt, int shows)
    {
        var (h, ads, _) = AppOpen();
        h.RunSeconds(loadedAt);
        var ad = ads.AnswerLoad()!;
        Assert.Equal(shows, ad.Shows);
        ads.SetAppState(AppState.Background);
        Assert.Equal(shows, ad.Shows);
        ads.SetAppState(AppState.Foreground);
        Assert.Equal(shows + 1, ad.Shows);
    }

    [Fact]
    public void AStaleAdIsNeverShownAndAClosedOneIsReplacedByAFreshLoad()
    {
        var (h, ads, m) = AppOpen();
        h.RunSeconds(6f);
        var ad = ads.AnswerLoad()!;
        // No frame runs in between, so the ad is four hours old when the app returns, and that age
        // already counts as stale.
        h.Clock.Advance(TimeSpan.FromHours(4));
        ads.SetAppState(AppState.Foreground);
        Assert.Equal(0, ad.Shows);
        Assert.False(m.IsAdAvailable);

        // Turning the clock back makes the same ad three hours old and it shows. Its age is
        // therefore worked out on each return, and a stale ad is held rather than thrown away.
        h.Clock.Advance(TimeSpan.FromHours(-1));
        ads.SetAppState(AppState.Foreground);
        Assert.Equal(1, ad.Shows);
        ad.Close();
        Assert.True(ad.Destroyed);
        // Closing must both destroy the shown ad and ask for the next one, without waiting for
        // another return to the foreground.
        Assert.True(ads.LoadPending);
        // Back again before the new ad has loaded: nothing to show.
        ads.SetAppState(AppState.Foreground);
        Assert.Equal(1, ad.Shows);
        var next = ads.AnswerLoad()!;
        ads.SetAppState(AppState.Foreground);
        Assert.Equal(1, next.Shows);
    }

    [Fact]
    public void AFailedLoadLeavesNoAdForTheRestOfTheRun()
    {
        var (h, ads, m) = AppOpen();
        ads.AnswerLoad("no fill");
        ads.SetAppState(AppState.Foreground);
        Assert.Null(m.appOpenAd);
        // Still the first load: neither the failure nor the return to the foreground asks again.
        Assert.Equal(1, ads.Loads);
        Assert.Contains(h.Log.Lines, l => l.Message == "app open ad failed to load an ad with error : no fill");
    }

    /// <summary>
    /// From 23:59 to 08:00 is 8 hours and 1 minute, 481 minutes. From 00:01 the eight o'clock of
    /// the same day is passed over, which gives 31 hours and 59 minutes, 1919 minutes.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 8 * 60 + 1)]
    [InlineData(0, 1, 32 * 60 - 1)]
    public void TheOfflineReminderComesAtEightOnTheNextCalendarDay(int hour, int minute, int minutesLater)
    {
        var now = new DateTime(2026, 3, 9, hour, minute, 0);
        var (_, s) = Start(now);
        var c = new GameObject("Noti").AddComponent<NotificationControllerAndroid>();
        c.Send();
        // Sent twice on purpose: the second call must replace the first, leaving three pending
        // reminders and one registered channel.
        c.Send();
        var n = (RecordingNotifications)s.Notifications;
        Assert.Equal(new[] { 2, 3, 4 }, n.Pending.Select(e => e.Id));
        var first = n.Pending.First().Notification;
        Assert.Equal(TimeSpan.FromMinutes(minutesLater), first.FireTime - now);
        // The first reminder counts as day 1, hence the added 1; the others come 2 and 6 days
        // after it.
        Assert.Equal(new[] { 1, 3, 7 }, n.Pending.Select(e => (e.Notification.FireTime.Date - first.FireTime.Date).Days + 1));
        Assert.Equal(1, n.ChannelRegistrations);
        Assert.Equal(("Claim your offline reward!", "icon_0", "icon_1"), (first.Title, first.SmallIcon, first.LargeIcon));
        Assert.Equal(NotificationControllerAndroid.ChannelId, n.Pending.First().ChannelId);
    }

    [Fact]
    public void GoingToTheBackgroundTwiceSchedulesFourteenThemedRemindersAndComingBackNone()
    {
        var (h, s) = Start(new DateTime(2026, 3, 9, 18, 0, 0));
        var go = new GameObject("Themed");
        var themed = go.AddComponent<NotificationAndroid>();
        h.RunFrames(1);
        var n = (RecordingNotifications)s.Notifications;
        h.Host.SendApplicationPause(true);
        h.Host.SendApplicationPause(false);
        h.Host.SendApplicationPause(true);
        // Seven for each of the two pauses. The resume between them adds none, otherwise the total
        // would be higher.
        Assert.Equal(14, n.Sends);
        Assert.Equal(1, n.PermissionRequests);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 7, 14 }, n.Pending.Take(7).Select(e => (e.Notification.FireTime - new DateTime(2026, 3, 9, 18, 0, 0)).Days));
        // The fifth entry, the one due after 5 days.
        Assert.Equal("New Zorblax release", n.Pending.ElementAt(4).Notification.Text);
        Assert.Equal(Importance.High, n.Channels["channel_id"].Importance);
        // A second component in the same process registers no second channel.
        new GameObject("Again").AddComponent<NotificationAndroid>();
        h.RunFrames(1);
        Assert.Equal(1, n.ChannelRegistrations);
        Assert.True(themed);
    }

    [Theory]
    [InlineData(NotificationStatus.Scheduled, "Update 1")]
    [InlineData(NotificationStatus.Delivered, "Cancel 1")]
    [InlineData(NotificationStatus.Unknown, "Send")]
    public void EachStatusOfANewReminderHasItsFollowUp(NotificationStatus status, string followUp)
    {
        var (_, s) = Start();
        var n = (RecordingNotifications)s.Notifications;
        // The scripted status has to be set before sending, because the component asks for it
        // right after its first send and picks the follow-up from it: update a scheduled one,
        // cancel a delivered one, send again when unknown.
        n.StatusAnswer = status;
        new GameObject("Themed").AddComponent<NotificationAndroid>().SendNoti(1, new DateTime(2026, 4, 1), "Zorblax", "t");
        Assert.Equal(new[] { "Send", followUp }, n.Calls);
    }

    [Theory]
    [InlineData(UpdateAvailability.UpdateAvailable, true)]
    [InlineData(UpdateAvailability.UpdateNotAvailable, false)]
    [InlineData(UpdateAvailability.Unknown, false)]
    public void TheUpdateStartsOnlyWhenANewerVersionIsAvailable(UpdateAvailability availability, bool starts)
    {
        var (h, s) = Start();
        new GameObject("Update").AddComponent<ForceUpdateGame>();
        // The component asks for the update information over frames, so `InfoRequest` is only used
        // after these have run. The two frames after the answer let it react.
        h.RunFrames(2);
        var u = (ScriptedAppUpdate)s.AppUpdate;
        u.InfoRequest!.Succeed(new AppUpdateInfo(availability, "9.0.0", "https://zorblax.example/get"));
        h.RunFrames(2);
        Assert.Equal(starts, u.Started.Count == 1);
        if (starts) Assert.Equal(new AppUpdateOptions(true, false), u.Started[0].Options);
    }

    [Fact]
    public void AFailedUpdateRequestDoesNothing()
    {
        var (h, s) = Start();
        new GameObject("Update").AddComponent<ForceUpdateGame>();
        h.RunFrames(2);
        var u = (ScriptedAppUpdate)s.AppUpdate;
        u.InfoRequest!.Fail("offline");
        h.RunFrames(3);
        Assert.Empty(u.Started);
        // Being offline is an ordinary case, so anything logged above or below `Info` fails the
        // test.
        Assert.DoesNotContain(h.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
