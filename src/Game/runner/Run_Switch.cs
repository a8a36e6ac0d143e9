using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;

namespace Zorblax.Game.Runner;

/// <summary>A button on the track: when the squad runs over it, it fires the map's wired actions.</summary>
public sealed class Run_Switch : MonoBehaviour
{
    public MeshRenderer? mesh;
    public List<Run_MapAction> onPick = new();

    private Vector3 restPosition;

    protected override void Start()
    {
        if (mesh is null) return;
        mesh.material = mesh.material.Copy();
        mesh.material.color = new Color(0f, 1f, 0f, 1f);
        restPosition = mesh.transform.localPosition;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Run_Control.PlayerTag)) OnPick();
    }

    public void OnPick()
    {
        Run_MapAction.InvokeAll(onPick, transform.position);
        if (mesh is null) return;
        mesh.material.color = new Color(0f, 1f, 1f, 1f);
        mesh.transform.localPosition -= new Vector3(0f, 0.1f, 0f);
    }

    /// <summary>Back to green and raised, for a fresh attempt on the same map.</summary>
    public void ResetSwitch()
    {
        if (mesh is null) return;
        mesh.material.color = new Color(0f, 1f, 0f, 1f);
        mesh.transform.localPosition = restPosition;
    }
}
