using Zorblax.Engine.Physics;

namespace Zorblax.Game.Runner;

/// <summary>A volume that fires the map's wired actions when an object with its tag enters.</summary>
public sealed class Run_Trigger : MonoBehaviour
{
    public string tagCompare = Run_Control.PlayerTag;
    public List<Run_MapAction> onTrigger = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(tagCompare)) Run_MapAction.InvokeAll(onTrigger, transform.position);
    }
}
