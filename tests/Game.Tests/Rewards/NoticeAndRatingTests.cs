/*
 * Checks the short notice, the rating popup and the bonus for a new unit. Most tests boot the home
 * scene and read the static NotiPopup.lastNoti or the live popup objects. The rating test also
 * swaps process-wide application settings, which it must put back for the tests that follow.
 */
using Zorblax.Engine.Testing;
using Zorblax.Game.Foundation;
using Zorblax.Game.Rewards;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;

namespace Zorblax.Game.Tests.Rewards;

public class NoticeAndRatingTests
{
    [Fact]
    public void ANewerNoticeReplacesTheOlderAndRestartsItsTime()
    {
        var f = new HomeFixture();
        var toast = NotiPopup.instance!;
        NotiPopup.ShowNoti("Not enough money", false);
        Assert.Equal(toast.failColor, toast.txtNoti!.color);
        f.H.RunSeconds(1f);
        NotiPopup.ShowNoti("+50 coin", true);
        Assert.Equal("+50 coin", toast.txtNoti.text);
        Assert.Equal(toast.successColor, toast.txtNoti.color);
        // This is 2.2 seconds after the first notice but only 1.2 after the second. The toast is
        // gone 1.6 seconds after the second, so without a restart it would have closed already.
        f.H.RunSeconds(1.2f);
        Assert.True(toast.gameObject.activeSelf);
        f.H.RunSeconds(0.4f);
        Assert.False(toast.gameObject.activeSelf);
    }

    [Fact]
    public void OutfitReadsCharacterOnTheDesktop()
    {
        // A bare harness without the home scene is enough, since lastNoti keeps the text, after
        // the word is replaced, even with no toast to show it.
        var h = new Harness();
        NotiPopup.ShowNoti("New outfit unlocked", true);
        Assert.Equal("New character unlocked", NotiPopup.lastNoti);
        h.RunFrames(1);
    }

    [Fact]
    public void FewStarsThankFourOrFiveOpenTheStorePage()
    {
        var f = new HomeFixture();
        var opened = new List<string>();
        var before = Application.UrlOpener;
        // Collects the addresses in a list, so no browser opens and the test can compare them.
        Application.UrlOpener = opened.Add;
        string id = Application.identifier;
        var settings = EngineServices.Settings;
        EngineServices.Settings = JsonSettings.Load(Path.Combine(AppContext.BaseDirectory, "content"), null);
        try
        {
            // The & and = in the identifier must arrive escaped as %26 and %3D, or they would add
            // a second query parameter.
            Application.identifier = "com.zorblax.game&x=1";
            var popup = UIController.instace!.RatingPopup!;
            popup.Show(null);
            Assert.Equal("Enjoying " + Application.productName + "?", popup.txt_title!.text);
            popup.SelectStar(3);
            Assert.Equal(new[] { true, true, true, false, false }, popup.stars.Select(s => s.activeSelf));
            popup.RateUs();
            Assert.Equal("Thank you!", NotiPopup.lastNoti);
            Assert.Empty(opened);
            // Few stars also count as having rated, though no page opens.
            Assert.True(PrefData.rated);

            popup.Show(null);
            popup.SelectStar(5);
            popup.RateUs();
            string page = EngineServices.Settings.GetString("store.pageUrl")!.TrimEnd('/');
            Assert.Equal(new[] { page + "/store/apps/details?id=com.zorblax.game%26x%3D1" }, opened);
        }
        finally
        {
            // Runs even when a check fails, so the replaced statics do not leak into other tests.
            Application.UrlOpener = before;
            Application.identifier = id;
            EngineServices.Settings = settings;
        }
    }

    [Fact]
    public void TheNewUnitBonusIsFourTimesTheDearerPrice()
    {
        Assert.Equal(12_000, NewLevelPopup.BonusFor(3_000, 2_000));
        // 4 * 30,864 = 123,456, which is rounded down to 123,000 as prices are.
        Assert.Equal(123_000, NewLevelPopup.BonusFor(30_864, 100));
    }
}
