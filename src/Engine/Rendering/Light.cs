/*
 * Keeps the live lights in one shared static list and the ambient and fog values in static fields.
 * A light enters or leaves the list through OnLiveChanged, and RenderRegistry.ResetAll resets both
 * the list and the values when a host boots.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>A light; the renderer uses the first directional light for its key light, shining along +Z.</summary>
public sealed class Light : Behaviour
{
    private static readonly LiveList<Light> all = new();

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    public static IReadOnlyList<Light> allLights => all.Items;

    internal override void OnLiveChanged(bool live) => all.Set(this, live);

    internal static void ResetAll() => all.Clear();
}

/// <summary>Scene-wide look: ambient light and fog.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.45f, 0.45f, 0.5f);
    public static bool fog;
    public static Color fogColor = new(0.75f, 0.85f, 0.95f);
    public static float fogStartDistance = 20f;
    public static float fogEndDistance = 80f;

    /// <summary>
    /// Repeats the field initialisers above, which run only once per process, so a default changed
    /// there must change here too.
    /// </summary>
    internal static void Reset()
    {
        ambientLight = new Color(0.45f, 0.45f, 0.5f);
        fog = false;
        fogColor = new Color(0.75f, 0.85f, 0.95f);
        fogStartDistance = 20f;
        fogEndDistance = 80f;
    }
}
