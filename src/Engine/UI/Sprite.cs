using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

/// <summary>How the renderer paints a sprite: a plain or rounded box, a disc, or a named picture.</summary>
public enum SpriteShape
{
    Rect,
    RoundedRect,
    Circle,
    /// <summary>A named icon from the game's icon set; <see cref="Sprite.texture"/> holds the name.</summary>
    Icon,
    /// <summary>A picture loaded from content; <see cref="Sprite.texture"/> holds its id.</summary>
    Texture,
}

/// <summary>
/// An image asset as the UI sees it. The engine never holds pixels: the renderer turns the shape
/// and texture id into something drawable. Shared between images, never copied with them.
/// </summary>
public sealed class Sprite
{
    public string name;
    public int width;
    public int height;
    public SpriteShape shape;

    /// <summary>Icon name or texture id the renderer understands; null for the procedural shapes.</summary>
    public string? texture;

    /// <summary>Corner radius in sprite pixels, for <see cref="SpriteShape.RoundedRect"/>.</summary>
    public float cornerRadius;

    public Sprite(string name, int width, int height, SpriteShape shape = SpriteShape.Rect, string? texture = null)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        this.shape = shape;
        this.texture = texture;
    }

    public Rect rect => new(0f, 0f, width, height);

    public static Sprite Box(string name, int width = 64, int height = 64) => new(name, width, height);

    public static Sprite Rounded(string name, float radius, int width = 64, int height = 64) =>
        new(name, width, height, SpriteShape.RoundedRect) { cornerRadius = radius };

    public static Sprite Disc(string name, int size = 64) => new(name, size, size, SpriteShape.Circle);

    public static Sprite Icon(string iconName, int width = 128, int height = 128) =>
        new(iconName, width, height, SpriteShape.Icon, iconName);

    public static Sprite FromTexture(string textureId, int width, int height) =>
        new(textureId, width, height, SpriteShape.Texture, textureId);

    public override string ToString() => $"Sprite({name}, {width}x{height}, {shape})";
}
