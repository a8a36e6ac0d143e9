/*
 * Runs the start-up from the splash scene in simulated time, with the answers of the remote
 * configuration and the consent service given by hand. Boot installs the scripted services, lets
 * the test prepare stored state, then registers the scenes and activates the splash; the tests
 * advance time and answer in the order they want to check. A consent answer has to wait until the
 * form has been asked for, which without a remote answer takes three seconds. Results are read
 * mostly from static state such as CMPManager, PopupGDPR and Time.timeScale.
 */
using Zorblax.Engine.Scenes;
using Zorblax.Engine.Testing;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Scenes;
using Zorblax.Game.Services;
using Zorblax.Platform;
using Zorblax.Platform.Consent;
using Zorblax.Platform.Doubles;
using Zorblax.Platform.Remote;

namespace Zorblax.Game.Tests.Services;

/// <summary>The start-up from the splash: remote setting, consent form, the game's consent popup, the ads.</summary>
public class ConsentTests
{
    private sealed class Boot
    {
        public readonly Harness H;
        public readonly PlatformServices S = PlatformServices.Scripted();

        /// <summary>
        /// The before step runs once the harness and services are in place but ahead of the splash,
        /// so the start-up code sees what it sets. Set after the constructor, the same values would
        /// come a frame too late.
        /// </summary>
        public Boot(Action? before = null)
        {
            H = new Harness();
            PlatformServices.Current = S;
            before?.Invoke();
            GameScenes.RegisterAll(Shipped.Content);
            H.Host.Scenes.Activate((int)SceneEnum.Splash);
            H.RunFrames(1);
        }

        public ScriptedConsentService Consent => (ScriptedConsentService)S.Consent;
        public ScriptedRemoteConfig Remote => (ScriptedRemoteConfig)S.RemoteConfig;
        public ScriptedMediationNetwork Net => (ScriptedMediationNetwork)S.Mediation;
        public PopupLoadingAds Panel => CMPManager.Instance!.panelLoad;
        public int Scene => SceneManager.GetActiveScene().buildIndex;

        public void Press(string name)
        {
            // Single throws when no active button has the name, or more than one. The tap goes
            // through pointer input at the button's centre and does not call its handler directly.
            var b = Object.FindObjectsOfType<Button>().Single(x => x.name == name && x.gameObject.activeInHierarchy);
            H.Tap(b.targetGraphic!.screenRect.center);
        }
    }

    [Fact]
    public void AFreshStartAsksOnceFreezesTheGameWhileTheFormIsUpThenShowsTheGamesOwnPopup()
    {
        var b = new Boot();
        // No remote answer: after three seconds the form is asked for, with the stored default (true).
        b.H.RunSeconds(2.9f);
        Assert.False(b.Consent.UnderAgeTag || b.Consent.Status != ConsentStatus.Unknown);
        // 2.9 and 0.2 seconds pass the three second wait, so the request is open when the answer
        // is given.
        b.H.RunSeconds(0.2f);
        b.Consent.AnswerUpdate(ConsentStatus.Required);
        b.Consent.AnswerLoad();
        Assert.True(CMPManager.pause);
        // CMPManager.pause is set as soon as the form has loaded; the time scale and the sound are
        // checked after frames have run.
        b.H.RunFrames(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Engine.Audio.AudioListener.pause);
        float frozenAt = Time.time;
        b.H.RunSeconds(20f);
        // The harness has played 20 seconds of frames, yet game time has not moved.
        Assert.Equal(frozenAt, Time.time);
        Assert.Equal(1, b.Consent.FormsShown);

        b.Consent.Dismiss();
        Assert.True(CMPManager.cmp_is_showed);
        b.H.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Engine.Audio.AudioListener.pause);
        // Asking again after the form was dismissed must not open it a second time, so FormsShown
        // stays 1.
        CMPManager.Instance!.Show(false);
        Assert.Equal(1, b.Consent.FormsShown);

        // The game's own popup: no network until it is answered; decline only after 15 s.
        b.H.RunFrames(3);
        var popup = Object.FindObjectOfType<PopupGDPR>()!;
        Assert.NotNull(popup);
        Assert.DoesNotContain("Init", b.Net.Calls);
        b.H.RunSeconds(14.5f);
        Assert.False(popup.btn_no.activeSelf);
        // 14.5 and 0.6 seconds make 15.1, just past the moment the decline button appears.
        b.H.RunSeconds(0.6f);
        b.Press("btn_no");
        // Two separate flags: rate_gdpr says that the player has answered, rate_gdpr_value holds
        // the answer.
        Assert.True(PopupGDPR.rate_gdpr);
        Assert.False(PopupGDPR.rate_gdpr_value);
        Assert.False(b.Net.Consent);
        // The refusal has already reached the network, before its start. Init follows between 1.1
        // and 1.3 seconds after the tap.
        b.H.RunSeconds(1.1f);
        Assert.DoesNotContain("Init", b.Net.Calls);
        b.H.RunSeconds(0.2f);
        Assert.Contains("Init", b.Net.Calls);
        // Inactive objects are searched too, so the popup must be destroyed and not just hidden.
        Assert.Null(Object.FindObjectOfType<PopupGDPR>(includeInactive: true));
    }

    [Fact]
    public void AConsentManagerGoneWhileItsFormIsUpLeavesTheGameRunning()
    {
        var b = new Boot();
        b.H.RunSeconds(3.1f);
        b.Consent.AnswerUpdate(ConsentStatus.Required);
        b.Consent.AnswerLoad();
        b.H.RunFrames(2);
        Assert.Equal(0f, Time.timeScale);
        // The manager goes while the time scale is 0, and the form is never dismissed, so the
        // freeze has to end without either of them.
        Object.Destroy(CMPManager.Instance!.gameObject);
        b.H.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Engine.Audio.AudioListener.pause);
    }

    [Fact]
    public void AnAnsweredPlayerGoesStraightHomeAndTheNetworkStartsWithTheStoredAnswer()
    {
        var b = new Boot(() =>
        {
            CMPManager.cmp_is_showed = true;
            PopupGDPR.rate_gdpr = true;
            PopupGDPR.rate_gdpr_value = true;
        });
        // Scene 1 is home. It is reached within half a second, so an answered player does not wait
        // for the three second limit.
        Assert.True(b.H.RunUntil(() => b.Scene == 1, 0.5f));
        b.H.RunSeconds(3.1f);
        // The consent state is still updated for a player who has answered, but Obtained opens no
        // form and the time scale stays 1.
        b.Consent.AnswerUpdate(ConsentStatus.Obtained);
        Assert.Equal(1f, Time.timeScale);
        b.H.RunFrames(3);
        Assert.True(b.Net.Consent);
        Assert.Contains("Init", b.Net.Calls);
        Assert.Null(Object.FindObjectOfType<PopupGDPR>());
        Assert.Contains(b.H.Log.Lines, l => l.Message == "UMP > OnConsentInfoUpdated === ConsentStatus: Obtained");
    }

    [Fact]
    public void ARemoteSettingOfFalseSkipsTheFormAsSoonAsItIsActive()
    {
        var b = new Boot();
        // The answers have a fixed order: the fetch is asked for only after the dependencies are
        // reported available, and on_off_CMP must be set before the fetch succeeds.
        b.Remote.AnswerDependencies(DependencyStatus.Available);
        b.H.RunFrames(3);
        Assert.True(b.Remote.FetchAsked);
        b.Remote.Values["on_off_CMP"] = false;
        b.Remote.AnswerFetch(true, LastFetchStatus.Success);
        Assert.False(PrefData.on_off_CMP);
        b.H.RunFrames(2);
        Assert.True(b.H.RunUntil(() => b.Scene == 1, 0.2f));
        // Skipping the form does not mark it as shown.
        Assert.False(CMPManager.cmp_is_showed);
        Assert.Equal(ConsentStatus.Unknown, b.Consent.Status);
        // The remote setting turns off only the consent form; the game's own popup still comes.
        Assert.True(b.H.RunUntil(() => Object.FindObjectOfType<PopupGDPR>() is not null, 1f));
    }

    [Fact]
    public void WithoutNetworkTheDependenciesAreNeverAskedAndTheFormIsAskedAfterThreeSeconds()
    {
        var b = new Boot(() => Application.internetReachability = NetworkReachability.NotReachable);
        try
        {
            b.H.RunSeconds(3.1f);
            Assert.False(b.Remote.DependenciesAsked);
            Assert.False(FireBaseRemote.initialized);
            b.Consent.AnswerUpdate(ConsentStatus.NotRequired);
            b.H.RunFrames(2);
            Assert.Equal(1f, Time.timeScale);
            Assert.True(CMPManager.Instance!._initialized);
        }
        finally
        {
            // Reachability is static, so it is put back even when an assertion fails, or later
            // tests would run offline.
            Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }

    [Fact]
    public void AFailedFormStillStartsTheAdsAndNeverFreezes()
    {
        var b = new Boot();
        b.H.RunSeconds(3.1f);
        b.Consent.AnswerUpdate(ConsentStatus.Required);
        b.Consent.AnswerLoad("no form");
        b.H.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        // The manager counts as initialized although no form was shown, so a failed load cannot
        // block the way home.
        Assert.True(CMPManager.Instance!._initialized);
        Assert.True(b.H.RunUntil(() => b.Scene == 1, 1f));
    }

    [Fact]
    public void ASecondConsentManagerIsDestroyedBeforeItShowsAPanel()
    {
        var b = new Boot();
        var first = CMPManager.Instance;
        var go = new GameObject("second");
        // Inactive while the component is added, so its start-up code waits until panelLoad is set
        // and the object is switched on.
        go.SetActive(false);
        var second = go.AddComponent<CMPManager>();
        second.panelLoad = PopupLoadingAds.Build();
        go.SetActive(true);
        Assert.Same(first, CMPManager.Instance);
        // A destroyed object converts to false, but the C# reference in second stays usable, so
        // its panel can still be checked.
        Assert.False(go);
        Assert.False(second.panelLoad.gameObject.activeSelf);
    }
}
