using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

/// <summary>Screen-point helpers for overlay canvases, where world space is screen pixels.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's local space (relative to its pivot). False when the rectangle is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        Vector3 s = rect.lossyScale;
        if (s.x == 0f || s.y == 0f)
        {
            localPoint = Vector2.zero;
            return false;
        }
        Vector3 p = rect.InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, 0f));
        localPoint = new Vector2(p.x, p.y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        rect.ContainsWorldPoint(screenPoint);

    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.x, worldPoint.y);
}
