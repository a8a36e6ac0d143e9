/*
 * Checks that a SceneEvent ties each listener to an owner object and forgets it when the owner is
 * destroyed or dropped. The first two tests use events of their own; the last one watches the
 * static events of the home scene across a reload, where a leftover listener would show up as a
 * count of 2.
 */
using Zorblax.Engine.Testing;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;

namespace Zorblax.Game.Tests.Foundation;

[Collection("Host")]
public class SceneEventTests
{
    [Fact]
    public void A_listener_hears_while_its_component_lives_and_not_after()
    {
        var h = new Harness();
        var news = new SceneEvent<int>();
        var heard = new List<string>();
        var a = new GameObject("a");
        var b = new GameObject("b");
        news.Listen(a, n => heard.Add("a" + n));
        news.Listen(b, n => heard.Add("b" + n));

        news.Raise(1);
        // Destruction completes at the end of the frame, so one frame has to pass before a falls
        // silent. The final count of 0 shows that the dead entry is removed as well.
        Object.Destroy(a);
        h.RunFrames(1);
        news.Raise(2);
        news.Drop(b);
        news.Raise(3);

        Assert.Equal(["a1", "b1", "b2"], heard);
        Assert.Equal(0, news.Count);
    }

    [Fact]
    public void A_handler_may_drop_itself_or_another_while_the_news_goes_round()
    {
        _ = new Harness();
        var news = new SceneEvent();
        var heard = new List<string>();
        var first = new GameObject("first");
        var second = new GameObject("second");
        var third = new GameObject("third");
        news.Listen(first, () =>
        {
            heard.Add("first");
            news.Drop(first);
        });
        news.Listen(second, () =>
        {
            heard.Add("second");
            // third is dropped before its turn in the same round, so it never hears the news. The
            // second round reaches second alone, which leaves a count of 1.
            news.Drop(third);
        });
        news.Listen(third, () => heard.Add("third"));

        news.Raise();
        news.Raise();

        Assert.Equal(["first", "second", "second"], heard);
        Assert.Equal(1, news.Count);
    }

    // The home scene loaded again: the old hub's listeners go with it, the new hub's counts the coins.
    [Fact]
    public void The_hub_listens_once_per_scene_and_its_listeners_go_with_the_scene()
    {
        var f = new HomeFixture();
        Assert.Equal(1, CurrencyEvents.CoinsChanged.Count);
        Assert.Equal(1, LevelEvents.PricesChanged.Count);

        f.H.Host.Scenes.Activate(1);
        f.H.RunFrames(3);
        var hub = UIController.instace!;
        Assert.Equal(1, CurrencyEvents.CoinsChanged.Count);
        Assert.Equal(1, LevelEvents.PricesChanged.Count);

        PrefData.long_coin = 4321;
        CurrencyEvents.CountCoins(4321);
        f.H.RunSeconds(2f);
        Assert.Equal("4321", hub.PanelMoney!.txtCoin!.text);

        // A new harness clears the static event, so listeners do not leak from one test into the
        // next.
        _ = new Harness();
        Assert.Equal(0, CurrencyEvents.CoinsChanged.Count);
    }
}
