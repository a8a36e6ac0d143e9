namespace Zorblax.Game.UI;

/// <summary>Lays the shown children out from the top down, so hidden rows leave no gaps.</summary>
public sealed class StackLayout : MonoBehaviour
{
    public float spacing = 8f;
    public float top;

    protected override void LateUpdate()
    {
        float y = -top;
        foreach (var part in transform)
        {
            if (part is not RectTransform child || !child.gameObject.activeSelf) continue;
            float h = child.sizeDelta.y;
            child.anchorMin = new Vector2(0.5f, 1f);
            child.anchorMax = new Vector2(0.5f, 1f);
            child.anchoredPosition = new Vector2(child.anchoredPosition.x, y - h * 0.5f);
            y -= h + spacing;
        }
    }
}
