using Zorblax.Engine.Core;
using Zorblax.Engine.UI;
using ERect = Zorblax.Engine.Mathematics.Rect;
using EVector3 = Zorblax.Engine.Mathematics.Vector3;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// The UI's rectangles and local positions, worked out once a frame per transform. A
/// transform's rectangle follows from its parent's, so asking each graphic's corners afresh
/// walks the hierarchy again for every ancestor of every corner; here each is worked out once
/// and the corners come from the same sums in the same order, so they are the same to the bit.
/// </summary>
internal sealed class UILayoutCache
{
    private readonly Dictionary<Transform, Node> nodes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, Clip> clips = new(ReferenceEqualityComparer.Instance);
    private readonly EVector3[] maskCorners = new EVector3[4];

    private readonly struct Node
    {
        public Node(ERect rect, EVector3 localPosition)
        {
            Rect = rect;
            LocalPosition = localPosition;
        }

        /// <summary>The rectangle in local space (zero for a plain transform, as its children see it).</summary>
        public ERect Rect { get; }

        public EVector3 LocalPosition { get; }
    }

    /// <summary>Forgets last frame's layout; call once the frame's transforms have moved.</summary>
    public void Begin()
    {
        nodes.Clear();
        clips.Clear();
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public ERect RectOf(RectTransform rt) => Get(rt).Rect;

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void Corners(RectTransform rt, EVector3[] corners)
    {
        ERect r = Get(rt).Rect;
        corners[0] = TransformPoint(rt, new EVector3(r.xMin, r.yMin, 0f));
        corners[1] = TransformPoint(rt, new EVector3(r.xMin, r.yMax, 0f));
        corners[2] = TransformPoint(rt, new EVector3(r.xMax, r.yMax, 0f));
        corners[3] = TransformPoint(rt, new EVector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>The screen rectangle the masks above <paramref name="g"/> clip it to; false when none does.</summary>
    public bool TryGetClip(Graphic g, out ERect clip)
    {
        Clip c = ClipOf(g.transform.parent);
        clip = c.Rect;
        return c.Any;
    }

    // What the masks at and above t clip to, worked out once a frame per transform (siblings share it).
    private Clip ClipOf(Transform? t)
    {
        if (t is null) return default;
        if (clips.TryGetValue(t, out Clip known)) return known;
        Clip c = ClipOf(t.parent);
        // One mask a transform, as the layouts use them.
        if (t.gameObject.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } m && m.transform is RectTransform mt)
        {
            Corners(mt, maskCorners);
            var k = maskCorners;
            var r = new ERect(k[0].x, k[0].y, k[2].x - k[0].x, k[2].y - k[0].y);
            c = new Clip(true, c.Any ? Intersect(c.Rect, r) : r);
        }
        clips[t] = c;
        return c;
    }

    private readonly record struct Clip(bool Any, ERect Rect);

    private static ERect Intersect(ERect a, ERect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new ERect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private EVector3 TransformPoint(Transform t, EVector3 p)
    {
        for (Transform? at = t; at is not null; at = at.parent)
        {
            p = Get(at).LocalPosition + at.localRotation * EVector3.Scale(at.localScale, p);
        }
        return p;
    }

    private Node Get(Transform t)
    {
        if (nodes.TryGetValue(t, out Node known)) return known;
        Node node;
        if (t is RectTransform rt)
        {
            ERect pr = t.parent is RectTransform p ? Get(p).Rect : new ERect(0f, 0f, 0f, 0f);
            float w = (rt.anchorMax.x - rt.anchorMin.x) * pr.width + rt.sizeDelta.x;
            float h = (rt.anchorMax.y - rt.anchorMin.y) * pr.height + rt.sizeDelta.y;
            var r = new ERect(-rt.pivot.x * w, -rt.pivot.y * h, w, h);
            // Where the anchors put the pivot inside the parent, relative to the parent's pivot.
            float ax = pr.x + rt.anchorMin.x * pr.width + rt.pivot.x * (r.width - rt.sizeDelta.x);
            float ay = pr.y + rt.anchorMin.y * pr.height + rt.pivot.y * (r.height - rt.sizeDelta.y);
            node = new Node(r, new EVector3(ax + rt.anchoredPosition.x, ay + rt.anchoredPosition.y, rt.anchoredPosition3D.z));
        }
        else
        {
            node = new Node(new ERect(0f, 0f, 0f, 0f), t.localPosition);
        }
        nodes[t] = node;
        return node;
    }
}
