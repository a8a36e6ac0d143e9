/*
 * Drives the static AdsAdapter facade against scripted platform services and checks what comes
 * out: callbacks, the ad counter, attribution and analytics events, and calls to the network. A
 * test of the facade builds a Rig, sets which ads are ready, asks for one, and then raises the
 * network's events by hand, so nothing closes, pays or fails until the test says so. Counter,
 * settings and store are static, so the Rig has to come before any change a test makes to them.
 * The last two tests need only a Harness and read configuration files from the temporary folder.
 */
using Zorblax.Engine.Testing;
using Zorblax.Game.Foundation;
using Zorblax.Game.Services;
using Zorblax.Platform;
using Zorblax.Platform.Ads;
using Zorblax.Platform.Doubles;

namespace Zorblax.Game.Tests.Services;

public class AdsAdapterTests
{
    /// <summary>
    /// Done and Failed count callback runs instead of noting them, so a pair such as (1, 0) shows
    /// both which callback ran and that it ran only once.
    /// </summary>
    private sealed class Rig
    {
        public Harness H = new();
        public PlatformServices S = PlatformServices.Scripted();
        /// <summary>
        /// Null only until the constructor body takes the network from TestAds.Start; field
        /// initializers run first, so S already exists by then.
        /// </summary>
        public ScriptedMediationNetwork Net = null!;
        public RecordingAttribution Af => (RecordingAttribution)S.Attribution;
        public int Done;
        public int Failed;

        public Rig()
        {
            Net = TestAds.Start(S);
            H.RunFrames(1);
        }

        /// <summary>
        /// The defaults serve tests that look only at the callbacks; a test that needs its own
        /// callbacks calls the facade directly.
        /// </summary>
        public void Rewarded(int level = 4, AdsAdapter.where at = AdsAdapter.where.rw_x2_coin_win) =>
            AdsAdapter.ShowRewardedVideo(() => Done++, () => Failed++, level, at);
    }

    [Fact]
    public void NothingReadyFailsInsideTheCallAndLeavesNothingPending()
    {
        var r = new Rig();
        r.Rewarded();
        // Neither a video nor an interstitial was made ready, so the failure has to arrive before
        // the call returns, with no event raised and no frame run.
        Assert.Equal((0, 1), (r.Done, r.Failed));
        // A later interstitial close has no request to complete.
        r.Net.Raise(MediationEventKind.InterstitialClosed);
        Assert.Equal((0, 1), (r.Done, r.Failed));
        Assert.Equal(0, AdsAdapter.adscount);
    }

    [Fact]
    public void AVideoPaysOnItsRewardThenCountsAndAnEarlyCloseKeepsThePairPending()
    {
        var r = new Rig();
        r.Net.IsRewardedVideoAvailable = true;
        // -1 means the callback has not run. When it runs it stores the counter as it stands at
        // that moment, so 0 later proves it ran before the count and 1 would prove the opposite.
        int seenCount = -1;
        AdsAdapter.ShowRewardedVideo(() => seenCount = AdsAdapter.adscount, () => r.Failed++, 4, AdsAdapter.where.rw_x2_coin_win);
        Assert.Equal("ShowRewardedVideo", r.Net.Calls[^1]);
        // The close comes before the reward here. It must not drop the request, because the reward
        // event raised next still has to find the callback and run it.
        r.Net.Raise(MediationEventKind.RewardedClosed);
        Assert.Equal(-1, seenCount);
        // The caller's callback runs before the facade counts.
        r.Net.Raise(new MediationEvent(MediationEventKind.RewardedEarned, Reward: new AdReward("coins", 1)));
        Assert.Equal(0, seenCount);
        Assert.Equal(1, AdsAdapter.adscount);
        // The comparison is ordered. The level, the place and the new count are parts of the event
        // names, so 4, rw_x2_coin_win and 1 all come from this single request.
        Assert.Equal(new[] { "unique_user", "level 4 rw at rw_x2_coin_win", "ads_count 1 at level 4 at rw_x2_coin_win", "af_rewarded_displayed" }, r.Af.Names);
        // Events[0] is unique_user; it carries the level as both key and value, here "4" under
        // "4".
        Assert.Equal("4", r.Af.Events[0].Values["4"]);
    }

    [Fact]
    public void WithoutAVideoAReadyInterstitialStandsInAndItsCloseOrFailureDecides()
    {
        var r = new Rig();
        r.Net.IsInterstitialReady = true;
        // No video is available but an interstitial is, so the rewarded request falls through to
        // it. An interstitial raises no reward event, which is why its close has to count as
        // success.
        r.Rewarded();
        Assert.Equal("ShowInterstitial", r.Net.Calls[^1]);
        r.Net.Raise(MediationEventKind.InterstitialClosed);
        Assert.Equal((1, 0), (r.Done, r.Failed));
        // The close also starts loading the next interstitial, so the last call is a load and no
        // longer the show.
        Assert.Equal("LoadInterstitial", r.Net.Calls[^1]);

        // Set again so that the second request has an interstitial to use, whatever the first show
        // left in the flag.
        r.Net.IsInterstitialReady = true;
        r.Rewarded();
        r.Net.FailShow(MediationEventKind.InterstitialShowFailed);
        Assert.Equal((1, 1), (r.Done, r.Failed));
        // Two requests but a count of 1: the closed interstitial added one and the failed show
        // added nothing.
        Assert.Equal(1, AdsAdapter.adscount);
    }

    [Fact]
    public void OfTwoRequestsInARowOnlyTheSecondCanEverRun()
    {
        var r = new Rig();
        r.Net.IsRewardedVideoAvailable = true;
        int first = 0;
        // Both callbacks raise the same counter, so first staying 0 proves that neither of them
        // ran.
        AdsAdapter.ShowRewardedVideo(() => first++, () => first++, 4, AdsAdapter.where.rw_buy_animal);
        r.Net.IsRewardedVideoAvailable = true;
        r.Rewarded();
        r.Net.EarnReward();
        // The reward has already used up the second request, so this late failure finds nothing
        // pending and the pair stays (1, 0).
        r.Net.FailShow(MediationEventKind.RewardedShowFailed);
        Assert.Equal(0, first);
        Assert.Equal((1, 0), (r.Done, r.Failed));
    }

    // Notes which writes fall outside an open transaction.
    private sealed class WatchedStore : IPrefStore
    {
        private readonly MemoryPrefStore inner = new();
        /// <summary>
        /// A counter and not a flag, so nested transactions work: after two begins and one end it
        /// is 1, and a write is still noted as inside.
        /// </summary>
        private int depth;
        public readonly List<(string Key, bool InTransaction)> Writes = new();

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value)
        {
            Writes.Add((key, depth > 0));
            inner.SetInt(key, value);
        }
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value)
        {
            Writes.Add((key, depth > 0));
            inner.SetString(key, value);
        }
        public bool HasKey(string key) => inner.HasKey(key);
        public void BeginTransaction(string action) => depth++;
        public void EndTransaction() => depth--;
    }

    [Fact]
    public void TheRewardAndTheAdsCountAreOneCommit()
    {
        var r = new Rig();
        var store = new WatchedStore();
        // Installed after the Rig has started, so Writes holds only what the request and its
        // reward cause, not the writes of the start-up.
        EngineServices.Prefs = store;
        r.Net.IsRewardedVideoAvailable = true;
        AdsAdapter.ShowRewardedVideo(() => PrefData.gem += 5, null, 4, AdsAdapter.where.rw_claim_gift_popup);
        r.Net.EarnReward();
        // The list is ordered: the callback writes gem first, then the facade writes ads_count,
        // both before the transaction is closed. If either fell outside, its flag would be false.
        Assert.Equal(new[] { ("gem", true), ("ads_count", true) }, store.Writes);
    }

    [Fact]
    public void AFailedShowPaysNothingAndCountsNothing()
    {
        var r = new Rig();
        r.Net.IsRewardedVideoAvailable = true;
        r.Rewarded();
        r.Net.FailShow(MediationEventKind.RewardedShowFailed);
        Assert.Equal((0, 1), (r.Done, r.Failed));
        Assert.Equal(0, AdsAdapter.adscount);
        // Empty covers unique_user too: a failed show does not send the once-only event either.
        Assert.Empty(r.Af.Events);
    }

    /// <summary>
    /// The rows sit around the limit: levels 0 and 1 leave the counter and the attribution service
    /// untouched, and 2 is the first level that reaches them.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheFirstTwoLevelsShowNoInterstitialAndCountNothing(int level, bool counts)
    {
        var r = new Rig();
        AdsAdapter.ShowInterstitial(level, AdsAdapter.where.inter_next_level);
        Assert.Equal(counts ? 1 : 0, AdsAdapter.adscount);
        Assert.Equal(counts, r.Af.Events.Count > 0);
        // The Rig leaves no interstitial ready, so this holds for level 2 as well. For
        // interstitials the count follows the request for a break, not an ad that was really
        // shown.
        Assert.DoesNotContain("ShowInterstitial", r.Net.Calls);
        if (counts)
        {
            // Nothing was ready: counted and reported, but not "displayed".
            Assert.Equal(new[] { "unique_user", "level 2 int at inter_next_level", "ads_count 1 at level 2 at inter_next_level" }, r.Af.Names);
        }
    }

    [Fact]
    public void UniqueUserComesOnceInAPlayersLife()
    {
        var r = new Rig();
        r.Net.IsInterstitialReady = true;
        AdsAdapter.ShowInterstitial(3, AdsAdapter.where.run_play_again);
        // A second break with no close in between: both are counted, which gives ads_count 2,
        // while unique_user and af_inters_displayed are each sent once.
        AdsAdapter.ShowInterstitial(3, AdsAdapter.where.run_play_again);
        Assert.Equal(1, r.Af.Names.Count(n => n == "unique_user"));
        Assert.Equal(1, r.Af.Names.Count(n => n == "af_inters_displayed"));
        Assert.Contains("ads_count 2 at level 3 at run_play_again", r.Af.Names);
        Assert.Equal(2, AdsAdapter.adscount);
    }

    [Fact]
    public void AStoppedAttributionServiceStillLetsTheAnalyticsHalfRun()
    {
        var r = new Rig();
        r.Af.IsStopped = true;
        FireBaseRemote.initialized = true;
        AdsAdapter.LogAFAndFB("level_start_3", "3", "3");
        Assert.Empty(r.Af.Events);
        // Single fails on none and on two, so the event must reach analytics exactly once even
        // though attribution dropped it.
        Assert.Equal("level_start_3", ((RecordingAnalyticsEvents)r.S.Analytics).Events.Single().Name);
        Assert.Contains(r.H.Log.Lines, l => l.Message == "AF SDK Stopped");
    }

    /// <summary>
    /// The rows stand on both sides of each step: from level 3 to 4 the wait drops from 30 to 20
    /// seconds, from 7 to 8 to 15, and from 20 to 21 to 12.
    /// </summary>
    [Theory]
    [InlineData(3, 30f)]
    [InlineData(4, 20f)]
    [InlineData(7, 20f)]
    [InlineData(8, 15f)]
    [InlineData(20, 15f)]
    [InlineData(21, 12f)]
    public void TheIdleThresholdFollowsTheLevel(int level, float seconds) => Assert.Equal(seconds, AdsAdapter.IdleThreshold(level));

    [Fact]
    public void AnIdlePlayerGetsAnInterstitialJustAfterTheThresholdAndATouchRestartsTheWait()
    {
        var r = new Rig();
        // The event below reports this value, level 2, although battle_level returns 3. The waits
        // in this test are laid around 30 seconds, the threshold of level 3.
        PrefData.level_unlock = 2;
        AdsAdapter.instance!.battle_level = () => 3;
        r.H.RunSeconds(29f);
        r.H.Input.Press(new Vector2(10f, 10f));
        r.H.RunFrames(1);
        r.H.Input.Release();
        // 29 and 29.5 seconds make 58.5 without a break, which is possible only if the touch
        // restarted the wait. The 0.7 seconds that follow bring the second wait to 30.2, just past
        // the threshold.
        r.H.RunSeconds(29.5f);
        Assert.Equal(0, AdsAdapter.adscount);
        r.H.RunSeconds(0.7f);
        Assert.Equal(1, AdsAdapter.adscount);
        Assert.Contains("level 2 int at no_touch", r.Af.Names);

        // Under a full-screen ad the game sees no idle time, so a video is never cut short.
        var card = Zorblax.Platform.Screens.ServiceScreen.Create("rewarded", "t", "b", Color.white);
        // 40 seconds is well past the threshold of 30, so the count would reach 2 if idle time ran
        // on under the card.
        r.H.RunSeconds(40f);
        Assert.Equal(1, AdsAdapter.adscount);
        card.Close();
    }

    // A result shown under a drag asked for its break at once, and the ad took the drag.
    [Fact]
    public void ABreakAskedForUnderAPressOpensWhenThePointerIsLetGo()
    {
        var r = new Rig();
        r.Net.IsInterstitialReady = true;
        r.H.Input.Press(new Vector2(10f, 10f)).Hold(3);
        r.H.RunFrames(2);
        // An interstitial is ready, so only the pointer that is still down holds the show back.
        AdsAdapter.ShowInterstitial(4, AdsAdapter.where.inter_next_level);
        r.H.RunFrames(2);
        Assert.DoesNotContain("ShowInterstitial", r.Net.Calls);
        // The count waits together with the show. The request is kept with its level and place,
        // which both turn up in the event name after the release.
        Assert.Equal(0, AdsAdapter.adscount);

        r.H.Input.Release();
        r.H.RunFrames(2);
        Assert.Single(r.Net.Calls, c => c == "ShowInterstitial");
        Assert.Equal(1, AdsAdapter.adscount);
        Assert.Contains("level 4 int at inter_next_level", r.Af.Names);
    }

    // Steering the runner with the keys or moving the mouse toward a button is play: an idle
    // break once covered the end of a run steered by the arrows, and opened just before presses.
    [Theory]
    [InlineData("arrow held")]
    [InlineData("arrow taps")]
    [InlineData("pointer moves")]
    [InlineData("text typed")]
    public void KeysAndPointerMotionCountAsPlayAndTheBreakComesOnlyAfterTheThresholdOfStillness(string activity)
    {
        var r = new Rig();
        PrefData.level_unlock = 2;
        AdsAdapter.instance!.battle_level = () => 3;
        void Act(int i)
        {
            switch (activity)
            {
                // Down for steps 0 to 7 and let go at step 8, so the last Act ends the activity
                // and the stillness is measured from the release.
                case "arrow held": r.H.Input.Key(KeyCode.LeftArrow, i < 8); break;
                case "arrow taps": r.H.Input.Key(KeyCode.RightArrow, true).Hold(5).Key(KeyCode.RightArrow, false); break;
                // Each step gives a new position, from x 100 at step 0 to 420 at step 8, so the
                // pointer really moves each time.
                case "pointer moves": r.H.Input.MoveTo(new Vector2(100f + 40f * i, 300f)); break;
                case "text typed": r.H.Input.Type("a"); break;
            }
        }
        for (int i = 0; i < 8; i++)
        {
            Act(i);
            // Each pause of 10 seconds is shorter than the 30 second threshold, but the eight add
            // up to 80. Activity that did not restart the wait would bring a break during the
            // loop.
            r.H.RunSeconds(10f);
        }
        Assert.Equal(0, AdsAdapter.adscount);

        // The last of it; then the player is still.
        Act(8);
        r.H.RunSeconds(29.5f);
        Assert.Equal(0, AdsAdapter.adscount);
        r.H.RunSeconds(0.7f);
        Assert.Equal(1, AdsAdapter.adscount);
    }

    /// <summary>
    /// DefaultBanner and my_BANNER_unit give the same type, so neither letter case nor the place of
    /// the word in the unit name matters.
    /// </summary>
    [Theory]
    [InlineData("DefaultBanner", AdQualityAdType.Banner)]
    [InlineData("my_BANNER_unit", AdQualityAdType.Banner)]
    [InlineData("DefaultInterstitial", AdQualityAdType.Interstitial)]
    [InlineData("DefaultRewardedVideo", AdQualityAdType.Rewarded)]
    public void RevenueGoesToThreeServicesWithTheAdTypeReadFromTheUnit(string unit, AdQualityAdType type)
    {
        var r = new Rig();
        r.Net.Impression(unit, 0.25);
        var q = ((RecordingAdQuality)r.S.AdQuality).Revenues.Single();
        Assert.Equal(("LevelPlay", type, 0.25), q);
        var fb = ((RecordingAnalyticsEvents)r.S.Analytics).Events.Single();
        Assert.Equal("ad_impression", fb.Name);
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, fb.Parameters.Select(p => p.Name));
        // Index 4 is "value" in the ordered list of names checked just above; a changed parameter
        // order breaks both lines.
        Assert.Equal(0.25, fb.Parameters[4].Number);
        // Analytics receives the revenue as a number, while attribution receives it as text with a
        // decimal point.
        Assert.Equal("0.25", r.Af.Revenues.Single().Additional["value"]);
    }

    [Fact]
    public void AFailedInterstitialLoadStartsTheNextAtOnce()
    {
        var r = new Rig();
        var adapter = (NuvoMediation_IS_Adapter)AdsAdapter.instance!.adapter!;
        r.Net.FailShow(MediationEventKind.InterstitialLoadFailed);
        // No frame runs between the failure and this check, so the next load is started while the
        // failure event is being handled.
        Assert.Equal(ads_status.loading, adapter.inter_status);
        Assert.Equal("LoadInterstitial", r.Net.Calls[^1]);
        Assert.Equal("test0key1", r.Net.AppKey);
        Assert.Equal("false", r.Net.MetaData["is_child_directed"]);
    }

    [Fact]
    public void AnEmptyConfigurationFileIsGivenTheDefaultsAndKeepsChanges()
    {
        _ = new Harness();
        string file = Path.Combine(Path.GetTempPath(), "zorblax-config-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, "");
        try
        {
            NuvoMediation_Config.configPath = file;
            var c = NuvoMediation_Config.ReadConfig();
            Assert.Equal("v2.6", c.fmediationVersion);
            // Reading the empty file also writes the defaults back to it. The whole text is
            // compared, so key order, the lack of spaces and the final line break are all fixed by
            // this check.
            Assert.Equal("{\"fmediationVersion\":\"v2.6\",\"enableLogStatlume\":false,\"ironsource\":{\"ironsource_key_android\":\"\",\"ironsource_key_ios\":\"\"}," +
                "\"max\":{\"MaxSdkKey\":\"\",\"InterstitialAdUnitId\":\"\",\"RewardedAdUnitId\":\"\",\"RewardedInterstitialAdUnitId\":\"\",\"BannerAdUnitId\":\"\",\"MRecAdUnitId\":\"\"}}\n",
                File.ReadAllText(file));
            NuvoMediation_Config.ConfigIronsource("abcdefghi", "");
            // Read from the disk and not from c, to show that the change was saved at once.
            Assert.Contains("\"ironsource_key_android\":\"abcdefghi\"", File.ReadAllText(file));
            // Only an existing empty file is filled with defaults; a path with no file throws.
            Assert.Throws<FileNotFoundException>(() =>
            {
                NuvoMediation_Config.configPath = file + ".missing";
                NuvoMediation_Config.ReadConfig();
            });
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The first row misspells a key name and the second gives a correct name twice.
    /// </summary>
    [Theory]
    [InlineData("{\"ironsource\":{\"ironsource_key_androd\":\"zbx\"}}", "ironsource_key_androd")]
    [InlineData("{\"ironsource\":{\"ironsource_key_android\":\"a\",\"ironsource_key_android\":\"b\"}}", "ironsource_key_android")]
    public void A_mistyped_or_doubled_key_in_the_configuration_file_is_named_and_gives_no_key(string text, string key)
    {
        var h = new Harness();
        string file = Path.Combine(Path.GetTempPath(), "zorblax-config-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, text);
        try
        {
            // The reset comes before the path is set, so it cannot undo the path, and nothing read
            // earlier can answer for this file.
            NuvoMediation_Config.ResetStatics();
            NuvoMediation_Config.configPath = file;
            // The bad file does not throw here. With the doubled key neither "a" nor "b" is
            // chosen.
            Assert.Equal("", NuvoMediation_Config.AppKeyOrEmpty());
            Assert.Contains(h.Log.Lines, l => l.Message.Contains(file, StringComparison.Ordinal) && l.Message.Contains(key, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
            // Clears the static configuration again, so later tests do not start from this deleted
            // file.
            NuvoMediation_Config.ResetStatics();
        }
    }
}
