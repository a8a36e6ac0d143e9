/*
 * Checks how the game starts and how its shared objects live: the splash scene that loads home,
 * two kinds of singleton, event listeners bound to a component, and popups built from a template.
 * Each test that needs the engine boots its own Harness. Static instances outlive a harness, so
 * the singleton and event tests call ResetStatics before they create anything. Frames are run
 * after a creation or a scene change because destruction takes effect at the end of a frame.
 */
using Zorblax.Engine.Testing;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Scenes;

namespace Zorblax.Game.Tests.Foundation;

public class BootAndSingletonTests
{
    /// <summary>
    /// The fraction is cut, not rounded: 0.899 gives 89, so the label cannot claim progress that
    /// has not been reached.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading 0%")]
    [InlineData(0.45f, "Loading 45%")]
    [InlineData(0.899f, "Loading 89%")]
    public void LoadingLabelTruncatesThePercentage(float progress, string expected) =>
        Assert.Equal(expected, SceneData.LoadingLabel(progress));

    [Fact]
    public void SplashWaitsThreeSecondsThenCountsUpAndActivatesHome()
    {
        var h = new Harness();
        GameScenes.RegisterAll(Shipped.Content);
        h.Host.Scenes.Activate((int)SceneEnum.Splash);
        var loader = SceneData.Instance!;
        var seen = new List<string>();
        // Just short of the three-second wait, the splash scene with index 0 must still be active.
        h.RunSeconds(2.9f);
        Assert.Equal(0, Engine.Scenes.SceneManager.GetActiveScene().buildIndex);
        Assert.True(h.RunUntil(() =>
        {
            // Only changes of the label are kept, so the list shows the distinct steps and its
            // last entry is the text at the moment home became active.
            if (seen.Count == 0 || seen[^1] != loader.txtLoading.text) seen.Add(loader.txtLoading.text);
            return Engine.Scenes.SceneManager.GetActiveScene().buildIndex == 1;
        }, 5f));
        Assert.Equal("Loading 100%", seen[^1]);
        Assert.Contains(seen, s => s != "Loading 0%" && s != "Loading 100%");
        Assert.False(loader.content.activeSelf);
        // The loader outlives the splash scene; only its content is hidden.
        Assert.True(loader);
    }

    private sealed class Keeper : SingletonDontDestroy<Keeper>
    {
    }

    private sealed class Finder : SingletonBehivour<Finder>
    {
    }

    [Fact]
    public void DontDestroyKeepsTheFirstAndDestroysLaterCopies()
    {
        var h = new Harness();
        Keeper.ResetStatics();
        var first = new GameObject("k1").AddComponent<Keeper>();
        var second = new GameObject("k2").AddComponent<Keeper>();
        h.RunFrames(1);
        Assert.Same(first, Keeper.Instance);
        Assert.False(second.gameObject);
        Assert.True(first.gameObject.IsKeptAlive);
    }

    [Fact]
    public void BehivourCreatedBeforeAnyReadSurvivesAndLaterOnesDoNot()
    {
        var h = new Harness();
        Finder.ResetStatics();
        var a = new GameObject("a").AddComponent<Finder>();
        var b = new GameObject("b").AddComponent<Finder>();
        h.RunFrames(1);
        // Nothing has read Instance yet, so neither copy has been chosen and both live. The read
        // below settles on a, and c, created after that, is destroyed.
        Assert.True(a.gameObject);
        Assert.True(b.gameObject);
        Assert.Same(a, Finder.Instance);
        var c = new GameObject("c").AddComponent<Finder>();
        h.RunFrames(1);
        Assert.False(c.gameObject);
    }

    private sealed class Listener : EventBehaviour
    {
        /// <summary>
        /// Adds up the payloads instead of counting calls, so the total tells which pushes got
        /// through: 2 alone is right, while 7 would mean the disabled listener heard the 5.
        /// </summary>
        public int calls;

        [Event(EventKey.Endgame)]
        private void OnEndgame(object[] datas) => calls += (int)datas[0];
    }

    [Fact]
    public void EventBehaviourListensOnlyWhileEnabled()
    {
        var h = new Harness();
        EventManagerReset();
        var l = new GameObject("l").AddComponent<Listener>();
        EventManager.Instance.Push(EventKey.Endgame, 2);
        l.enabled = false;
        EventManager.Instance.Push(EventKey.Endgame, 5);
        EventManager.Instance.Push(EventKey.LoadLevel, 7);
        Assert.Equal(2, l.calls);
        h.RunFrames(1);
    }

    private static void EventManagerReset() => EventManager.ResetStatics();
}

public class PopupSingletonTests
{
    public sealed class ShopPopup : BasePopup<ShopPopup>
    {
    }

    [Fact]
    public void APopupDestroyedByASceneLoadIsBuiltAgainFromItsTemplate()
    {
        var h = new Harness();
        // The factory runs for each build, so the second scene load gets a fresh object. It must
        // set main.
        Resources.Register("Popup/" + typeof(ShopPopup).FullName, () =>
        {
            var go = new GameObject("shop", rectTransform: true);
            var main = new GameObject("main", rectTransform: true, go.transform);
            go.AddComponent<ShopPopup>().main = main.transform;
            return go;
        });
        Engine.Scenes.SceneManager.Register(5, "Five", () => new GameObject("ui").AddComponent<UIManager>());
        h.Host.Scenes.Activate(5);
        var first = ShopPopup.Instance!;
        Assert.Same(UIManager.Instance!.transform, first.transform.parent);
        Assert.Same(first, ShopPopup.Instance);

        h.Host.Scenes.Activate(5);
        var second = ShopPopup.Instance!;
        Assert.NotSame(first, second);
        // A destroyed object converts to false although the C# reference is not null.
        Assert.False(first);
        Assert.True(second);
    }
}
