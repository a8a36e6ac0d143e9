/*
 * Recycles clones of templates instead of creating one for each use. Start registers the pools
 * that have a template and fills them, and code can add more through TryAddPoolByScript. Get hands
 * out a clone, and Return finds the clone's pool through dicClones, which spawnAClone fills as it
 * makes each one.
 */
using System.Runtime.CompilerServices;
using Zorblax.Engine.Core;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Foundation;

/// <summary>Owns every pool of the home scene; clones are children of this object.</summary>
public sealed class ObjectPool : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => instance = null);

    public static ObjectPool? instance;

    public Pool runBullet = new();
    public Pool runAlly = new();
    public Pool runEnemy = new();
    public Pool runBoard = new();
    public Pool runKey = new();
    public Pool runFence = new();

    public Dictionary<GameObject, Pool> dicClones = new(ReferenceEqualityComparer.Instance);
    public List<Pool> pools = new();

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        foreach (var p in new[] { runBullet, runAlly, runEnemy, runBoard, runKey, runFence })
        {
            if (p.go is not null) pools.Add(p);
        }
        foreach (var p in pools) p.InitaPool(transform, dicClones);
    }

    public Pool TryAddPoolByScript(Pool p)
    {
        foreach (var existing in pools)
        {
            // Pools match by template reference, not by name. Callers must keep the returned pool,
            // since on a match the one passed in is never filled or listed.
            if (ReferenceEquals(existing.go, p.go))
            {
                Debug.LogWarning("existed pool: " + p.go.name);
                return existing;
            }
        }
        pools.Add(p);
        p.InitaPool(transform, dicClones);
        return p;
    }

    /// <summary>
    /// Does not activate the clone; showing it is left to the caller.
    /// </summary>
    public GameObject Get(Pool p) => p.Get(transform, dicClones);

    /// <summary>Clones made ahead, so that <paramref name="total"/> can be in use at once without one made mid-run.</summary>
    public void Reserve(Pool p, int total, bool showOnce = false)
    {
        // The total counts clones in use too: with 2 out, 1 ready and a total of 5, it makes 2.
        if (p.go is not null) p.Reserve(total, transform, dicClones, showOnce);
    }

    public void Return(GameObject clone, bool deactive)
    {
        // A tween left running would go on moving the clone after its next hand-out.
        DOTween.Kill(clone.transform);
        if (dicClones.TryGetValue(clone, out var known))
        {
            Pool? pool = getPool(known.GetHashCode());
            pool?.Return(clone, deactive);
        }
        else
        {
            Debug.LogError(clone.name);
        }
    }

    public void ReturnAllPool()
    {
        // Pool.Return takes the clone out of actives, which ends the inner loop.
        foreach (var p in pools)
        {
            while (p.actives.Count > 0) p.Return(p.actives[^1], true);
        }
    }

    /// <summary>A registered pool by its identity hash.</summary>
    public Pool? getPool(int hash)
    {
        foreach (var p in pools)
        {
            if (p.GetHashCode() == hash) return p;
        }
        return null;
    }

    protected override void OnDestroy()
    {
        foreach (var p in pools)
        {
            foreach (var c in p.actives)
            {
                // Skips clones the engine has already destroyed.
                if (c) DOTween.Kill(c.transform);
            }
            foreach (var c in p.deactives)
            {
                if (c) DOTween.Kill(c.transform);
            }
        }
    }
}
