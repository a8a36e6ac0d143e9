using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Rendering;

namespace Zorblax.Engine.Effects;

/// <summary>
/// A strip through a list of points, drawn by the renderer with a width and colour that run
/// from the start to the end. Points are in world space, or in the object's space when
/// <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private static readonly LiveList<LineRenderer> all = new();

    private Vector3[] points = new Vector3[2];
    private int count = 2;

    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool useWorldSpace = true;
    public bool loop;
    public Material material = new();

    public static IReadOnlyList<LineRenderer> allLines => all.Items;

    /// <summary>The material's main-texture offset, which scrolling effects slide along the line.</summary>
    public Vector2 textureOffset
    {
        get => material.mainTextureOffset;
        set => material.mainTextureOffset = value;
    }

    public int positionCount
    {
        get => count;
        set
        {
            int n = Math.Max(0, value);
            if (n > points.Length) Array.Resize(ref points, Math.Max(n, points.Length * 2));
            // Points beyond the old count start at the origin, as the engine does.
            for (int i = count; i < n; i++) points[i] = Vector3.zero;
            count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} of {count} points");
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} of {count} points");
        return points[index];
    }

    /// <summary>Copies in up to <see cref="positionCount"/> points.</summary>
    public void SetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, count);
        Array.Copy(positions, points, n);
    }

    /// <summary>Copies the points out; returns how many were copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, count);
        Array.Copy(points, positions, n);
        return n;
    }

    /// <summary>The points for the renderer, in the space <see cref="useWorldSpace"/> says.</summary>
    public ReadOnlySpan<Vector3> positions => points.AsSpan(0, count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    internal override void OnAttached() => all.Made();

    internal override void OnCopied(Component source) => all.Made();

    internal override void OnTornDown() => all.Gone();

    internal override void OnLiveChanged(bool live) => all.Set(this, live);

    internal static void ResetAll() => all.Clear();
}

/// <summary>Clears the effect lists when a host boots.</summary>
internal static class EffectsRegistry
{
    internal static void ResetAll()
    {
        LineRenderer.ResetAll();
        ParticleSystem.ResetAll();
    }
}
