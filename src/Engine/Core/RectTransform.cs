using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Core;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors, pivot, anchored position and
/// size. The local position follows from those, so moving either keeps both in step.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
    private float localZ;

    private Rect ParentRect => parentValue is RectTransform p ? p.rect : new Rect(0f, 0f, 0f, 0f);

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            Rect pr = ParentRect;
            float w = (anchorMax.x - anchorMin.x) * pr.width + sizeDelta.x;
            float h = (anchorMax.y - anchorMin.y) * pr.height + sizeDelta.y;
            return new Rect(-pivot.x * w, -pivot.y * h, w, h);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            Rect pr = ParentRect;
            Rect r = rect;
            // Where the anchors put the pivot inside the parent, relative to the parent's pivot.
            float ax = pr.x + anchorMin.x * pr.width + pivot.x * (r.width - sizeDelta.x);
            float ay = pr.y + anchorMin.y * pr.height + pivot.y * (r.height - sizeDelta.y);
            return new Vector3(ax + anchoredPosition.x, ay + anchoredPosition.y, localZ);
        }
        set
        {
            Vector3 current = localPosition;
            anchoredPosition += new Vector2(value.x - current.x, value.y - current.y);
            localZ = value.z;
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition.x, anchoredPosition.y, localZ);
        set
        {
            anchoredPosition = new Vector2(value.x, value.y);
            localZ = value.z;
        }
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDelta, pivot);
        set
        {
            Vector2 offset = value - offsetMin;
            sizeDelta -= offset;
            anchoredPosition += Vector2.Scale(offset, Vector2.one - pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDelta, Vector2.one - pivot);
        set
        {
            Vector2 offset = value - offsetMax;
            sizeDelta += offset;
            anchoredPosition += Vector2.Scale(offset, pivot);
        }
    }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Rect pr = ParentRect;
        if (axis == 0) sizeDelta.x = size - (anchorMax.x - anchorMin.x) * pr.width;
        else sizeDelta.y = size - (anchorMax.y - anchorMin.y) * pr.height;
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        anchoredPosition = Vector2.zero;
        sizeDelta = Vector2.zero;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        Rect r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>Whether a world-space point (screen pixels for an overlay canvas) lies inside.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        Vector3 local = InverseTransformPoint(new Vector3(point.x, point.y, 0f));
        return rect.Contains(new Vector2(local.x, local.y));
    }
}
