using Zorblax.Engine.Core;

namespace Zorblax.Game.Foundation;

/// <summary>One template and its clones: handed-out clones in <see cref="actives"/>, ready ones in <see cref="deactives"/>.</summary>
[Serializable]
public sealed class Pool
{
    public string name = "";
    public GameObject go = null!;
    public int count;
    public List<GameObject> actives = new();
    public Queue<GameObject> deactives = new();

    public Pool()
    {
    }

    /// <summary>A code-built pool: named after its template, no clones made up front.</summary>
    public Pool(GameObject template)
    {
        go = template;
        name = template.name;
    }

    public void InitaPool(Transform container, Dictionary<GameObject, Pool> dicClones)
    {
        actives = new List<GameObject>();
        deactives = new Queue<GameObject>();
        for (int i = 0; i < count; i++) spawnAClone(container, dicClones);
    }

    public GameObject spawnAClone(Transform container, Dictionary<GameObject, Pool> dicClones)
    {
        GameObject clone = Object.Instantiate(go, container);
        clone.transform.localScale = Vector3.one;
        int made = actives.Count + deactives.Count;
        clone.name += made.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Room for every clone in either list: handing them out and taking them back allocates nothing.
        deactives.EnsureCapacity(made + 1);
        actives.EnsureCapacity(made + 1);
        deactives.Enqueue(clone);
        dicClones[clone] = this;
        return clone;
    }

    /// <summary>
    /// Makes clones until the pool holds <paramref name="total"/>, in use or not, each hidden until
    /// it is handed out. With <paramref name="showOnce"/>, a clone of a hidden template is shown and
    /// hidden again as it is made, so that what its parts set up on their first showing is done
    /// now, not when it is first handed out in play.
    /// </summary>
    public void Reserve(int total, Transform container, Dictionary<GameObject, Pool> dicClones, bool showOnce = false)
    {
        while (actives.Count + deactives.Count < total)
        {
            GameObject made = spawnAClone(container, dicClones);
            // A clone of a shown template would stand in the scene until it is handed out.
            if (go.activeSelf)
            {
                made.SetActive(false);
                continue;
            }
            if (!showOnce) continue;
            made.SetActive(true);
            made.SetActive(false);
        }
    }

    public GameObject Get(Transform container, Dictionary<GameObject, Pool> dicClones)
    {
        if (deactives.Count == 0) spawnAClone(container, dicClones);
        GameObject clone = deactives.Dequeue();
        actives.Add(clone);
        return clone;
    }

    public void Return(GameObject obj, bool deactive)
    {
        if (deactive) obj.SetActive(false);
        actives.Remove(obj);
        if (!deactives.Contains(obj)) deactives.Enqueue(obj);
    }
}
