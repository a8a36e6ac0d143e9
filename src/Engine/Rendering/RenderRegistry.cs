namespace Zorblax.Engine.Rendering;

/// <summary>Clears the lists of drawables when a host boots.</summary>
internal static class RenderRegistry
{
    internal static void ResetAll()
    {
        Camera.ResetAll();
        Light.ResetAll();
        MeshRenderer.ResetAll();
        TextMesh.ResetAll();
        WorldBar.ResetAll();
        SpriteRenderer.ResetAll();
        RenderSettings.Reset();
    }
}
