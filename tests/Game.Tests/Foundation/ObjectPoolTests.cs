/*
 * Checks the life of pooled clones: taken from the queue or created, handed out as active, and
 * returned hidden to the queue. Setup supplies a pool around an inactive template, and the tests
 * follow a clone through the actives and deactives of that Pool. The template is the key of a
 * pool, so one template has one pool.
 */
using Zorblax.Engine.Testing;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Tests.Foundation;

public class ObjectPoolTests
{
    /// <summary>
    /// The template is switched off before it is registered, so clones start inactive and do not
    /// wake until they are shown.
    /// </summary>
    private static (Harness H, ObjectPool P, Pool Pool) Setup()
    {
        var h = new Harness();
        var pool = new GameObject("Pools").AddComponent<ObjectPool>();
        var template = new GameObject("unit");
        template.SetActive(false);
        var p = pool.TryAddPoolByScript(new Pool(template));
        h.RunFrames(1);
        return (h, pool, p);
    }

    [Fact]
    public void GetGrowsByOneCloneWhenEmptyAndNamesClonesInOrder()
    {
        var (_, pool, p) = Setup();
        var a = pool.Get(p);
        var b = pool.Get(p);
        Assert.Equal("unit0", a.name);
        Assert.Equal("unit1", b.name);
        Assert.Equal(2, p.actives.Count);
        Assert.Empty(p.deactives);
        Assert.Same(pool.transform, a.transform.parent);
    }

    private sealed class Wakes : MonoBehaviour
    {
        public int awakes, enables;

        protected internal override void Awake() => awakes++;

        protected internal override void OnEnable() => enables++;
    }

    // Clones reserved with a first showing have woken, are hidden again and sit in the queue;
    // handed out and shown in play they do not wake again.
    [Fact]
    public void ClonesReservedWithAFirstShowingWakeAsTheyAreMadeAndWaitHidden()
    {
        var (h, pool, p) = Setup();
        // Added to the template while no clone exists yet, so every clone made later carries the
        // counters.
        p.go.AddComponent<Wakes>();
        pool.Reserve(p, 3, showOnce: true);
        Assert.Equal(3, p.deactives.Count);
        Assert.All(p.deactives, c => Assert.False(c.activeSelf));
        // The pair is awakes and enables: one showing gives (1, 1), and showing the clone again in
        // play gives (1, 2).
        Assert.All(p.deactives, c => Assert.Equal((1, 1), (c.GetComponent<Wakes>()!.awakes, c.GetComponent<Wakes>()!.enables)));
        var a = pool.Get(p);
        a.SetActive(true);
        h.RunFrames(1);
        Assert.Equal((1, 2), (a.GetComponent<Wakes>()!.awakes, a.GetComponent<Wakes>()!.enables));
        // Without showOnce the newly made clone at the end of the queue has never been active, so
        // its Awake has not run.
        pool.Reserve(p, 4);
        Assert.Equal(0, p.deactives.Last().GetComponent<Wakes>()!.awakes);
    }

    [Fact]
    public void ReturningTwiceQueuesOnceAndStopsTweens()
    {
        var (h, pool, p) = Setup();
        var a = pool.Get(p);
        a.SetActive(true);
        a.transform.DOMoveX(10f, 1f);
        h.RunFrames(2);
        pool.Return(a, true);
        // A second entry in the queue would let two later callers receive the same clone.
        pool.Return(a, true);
        Assert.Single(p.deactives);
        Assert.False(a.activeSelf);
        // The position is read after the return; a tween still running would move the hidden clone
        // during the next 10 frames.
        float x = a.transform.position.x;
        h.RunFrames(10);
        Assert.Equal(x, a.transform.position.x);
    }

    [Fact]
    public void ReturningAStrangerLogsItsNameAndChangesNothing()
    {
        var (h, pool, p) = Setup();
        var stranger = new GameObject("stranger");
        pool.Return(stranger, true);
        Assert.Contains(h.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "stranger");
        Assert.Empty(p.deactives);
        Assert.True(stranger.activeSelf);
    }

    [Fact]
    public void RegisteringTheSameTemplateTwiceGivesTheFirstPool()
    {
        var (h, pool, p) = Setup();
        // The first pool wins whole: the new name and count are dropped, and the warning says
        // unit, not other.
        var again = pool.TryAddPoolByScript(new Pool(p.go) { name = "other", count = 5 });
        Assert.Same(p, again);
        Assert.Contains(h.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "existed pool: unit");
    }

    [Fact]
    public void ReturnAllHandsBackFromTheEndAndLeavesQueuedClonesAlone()
    {
        var (_, pool, p) = Setup();
        var a = pool.Get(p);
        var b = pool.Get(p);
        var c = pool.Get(p);
        pool.Return(b, true);
        a.SetActive(true);
        c.SetActive(true);
        pool.ReturnAllPool();
        // b was queued first by its own return. The active clones a and c are then handed back
        // from the end, c before a, which gives b, c, a.
        Assert.Equal(new[] { b, c, a }, p.deactives.ToArray());
        Assert.False(a.activeSelf);
        Assert.False(c.activeSelf);
    }
}
