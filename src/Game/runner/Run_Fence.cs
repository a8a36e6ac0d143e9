using Zorblax.Engine.Rendering;

namespace Zorblax.Game.Runner;

/// <summary>A flickering fence: its two faces swap their materials every 0.8 s.</summary>
public sealed class Run_Fence : MonoBehaviour
{
    public MeshRenderer? myRenderer;
    public MeshRenderer? myRendererOpposite;
    public Material? material1;
    public Material? material2;
    public float time = 0.8f;
    public int _index = 1;

    private float nextSwap;

    protected override void OnEnable() => Flicker();

    public void Flicker()
    {
        _index = 1;
        Apply();
        nextSwap = Time.time + time;
    }

    // A per-frame timer instead of a routine: the fence loops for as long as it exists.
    protected override void Update()
    {
        if (Time.time < nextSwap) return;
        nextSwap += time;
        _index = _index == 1 ? 2 : 1;
        Apply();
    }

    private void Apply()
    {
        var a = _index == 1 ? material1 : material2;
        var b = _index == 1 ? material2 : material1;
        if (myRenderer is not null && a is not null) myRenderer.material = a;
        if (myRendererOpposite is not null && b is not null) myRendererOpposite.material = b;
    }
}
