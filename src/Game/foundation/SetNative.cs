using Zorblax.Engine.UI;

namespace Zorblax.Game.Foundation;

public static class SetNative
{
    /// <summary>Puts the sprite into the image and fits it into the box, keeping its aspect ratio.</summary>
    public static void SetNativeSprite(Image avatar, Sprite sprite, Vector2 best_size)
    {
        avatar.sprite = sprite;
        avatar.rectTransform.sizeDelta = FitSize(new Vector2(sprite.width, sprite.height), best_size);
    }

    public static Vector2 FitSize(Vector2 sprite, Vector2 box)
    {
        if (sprite.x / sprite.y > box.x / box.y)
        {
            return new Vector2(box.x, box.x / sprite.x * sprite.y);
        }
        return new Vector2(box.y / sprite.y * sprite.x, box.y);
    }
}

public static class RectExtension
{
    public static RectTransform rect(this Component component) => (RectTransform)component.transform;
}
