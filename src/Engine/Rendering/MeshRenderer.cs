using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Rendering;

/// <summary>The built-in shapes, each a unit-sized mesh centred on its origin (Plane lies in XZ, 10 x 10 like the engine's).</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
}

[Serializable]
public sealed class Material
{
    public Color color = Color.white;
    public Color emission = Color.black;

    /// <summary>Unlit materials ignore the lights (glows, beams, flat UI-like marks).</summary>
    public bool unlit;
    public Vector2 mainTextureOffset;

    public Material()
    {
    }

    public Material(Color color) => this.color = color;

    public Material Copy() => (Material)MemberwiseClone();
}

/// <summary>Draws one lit primitive with the transform's position, rotation and scale.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly LiveList<MeshRenderer> all = new();

    public PrimitiveType mesh = PrimitiveType.Cube;
    public Material material = new();
    public bool castShadows = true;

    public static IReadOnlyList<MeshRenderer> allRenderers => all.Items;

    public Color color
    {
        get => material.color;
        set => material.color = value;
    }

    internal override void OnAttached() => all.Made();

    internal override void OnCopied(Component source) => all.Made();

    internal override void OnTornDown() => all.Gone();

    internal override void OnLiveChanged(bool live) => all.Set(this, live);

    internal static void ResetAll() => all.Clear();
}

public static class Primitives
{
    /// <summary>A child object with one primitive, placed and scaled in its parent's space.</summary>
    public static MeshRenderer Create(PrimitiveType type, string name, Transform? parent, Vector3 localPosition,
        Vector3 localScale, Color color)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = localScale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = type;
        r.material = new Material(color);
        return r;
    }
}
