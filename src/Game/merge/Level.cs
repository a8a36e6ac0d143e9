using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>The map: enemy spawn slots and the map variants.</summary>
public sealed partial class Level : MonoBehaviour
{
    public List<Transform> slots = new();
    /// <summary>The marker a slot shows in the scene builder's view; hidden in play.</summary>
    public const string SlotMarker = "marker";
    public Queue<Transform> queues = new();
    public List<GameObject> maps = new();

    protected override void Awake()
    {
        foreach (var slot in slots)
        {
            this.Part(slot, SlotMarker).gameObject.SetActive(false);
        }
    }

    public void Reload(int map_index)
    {
        queues = new Queue<Transform>(slots);
        if (map_index > maps.Count - 1) map_index = maps.Count - 1;
        for (int i = 0; i < maps.Count; i++) maps[i].SetActive(i == map_index);
        // The gift waits until the first two guided levels are done.
        if (btn_gift) btn_gift!.SetActive(PrefData.level_unlock >= 2);
        // The present beside the board shows from the fourth level on, each level as it loads.
        if (LevelControl.instance?.grid?.reward is { } present) present.SetActive(PrefData.level_unlock > 2);
    }

    public GameObject Spawn(Pool pool)
    {
        GameObject go = ObjectPool.instance!.Get(pool);
        go.SetActive(true);
        go.transform.position = queues.Dequeue().position;
        return go;
    }

    /// <summary>The gift button on the start panel.</summary>
    public GameObject? btn_gift;

    /// <summary>Opens the gift popup.</summary>
    public void OnClickGift() => LevelEvents.OpenGift();
}
