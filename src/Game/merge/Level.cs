using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>The map: enemy spawn slots and the map variants.</summary>
public sealed class Level : MonoBehaviour
{
    public List<Transform> slots = new();
    public Queue<Transform> queues = new();
    public List<GameObject> maps = new();

    public void Reload(int map_index) { }

    public GameObject Spawn(Pool pool) => throw new NotImplementedException();

    public void OnClickGift() { }
}
