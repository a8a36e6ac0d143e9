using Zorblax.Engine.Rendering;

namespace Zorblax.Game.Battle;

/// <summary>Highlight of a picked-up unit: while enabled, the meshes under it glow.</summary>
public class Outline : MonoBehaviour
{
    public Color glow = new(0.35f, 0.35f, 0.2f, 1f);

    private List<MeshRenderer>? renderers;
    private Color[] restore = Array.Empty<Color>();

    // Off until the unit is picked up.
    protected override void Awake() => enabled = false;

    protected override void OnEnable()
    {
        renderers ??= GetComponentsInChildren<MeshRenderer>(true);
        if (restore.Length != renderers.Count) restore = new Color[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            restore[i] = renderers[i].material.emission;
            renderers[i].material.emission = glow;
        }
    }

    protected override void OnDisable()
    {
        if (renderers is null) return;
        for (int i = 0; i < renderers.Count && i < restore.Length; i++) renderers[i].material.emission = restore[i];
    }
}
