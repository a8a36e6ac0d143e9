using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Rendering;

public enum TextAnchorPoint
{
    Center,
    Bottom,
    Top,
}

/// <summary>A text label in the world (floating coin labels, gate labels), drawn facing the camera.</summary>
public sealed class TextMesh : Behaviour
{
    private static readonly LiveList<TextMesh> all = new();

    public string text = "";
    public Color color = Color.white;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;
    public bool bold = true;
    public bool outline = true;
    public TextAnchorPoint anchor = TextAnchorPoint.Center;

    public static IReadOnlyList<TextMesh> allTexts => all.Items;

    internal override void OnAttached() => all.Made();

    internal override void OnCopied(Component source) => all.Made();

    internal override void OnTornDown() => all.Gone();

    internal override void OnLiveChanged(bool live) => all.Set(this, live);

    internal static void ResetAll() => all.Clear();
}

/// <summary>A bar in the world (health bars), drawn facing the camera; fills from the left.</summary>
public sealed class WorldBar : Behaviour
{
    private static readonly LiveList<WorldBar> all = new();

    public float fill = 1f;
    public Vector2 size = new(1f, 0.12f);
    public Color fillColor = Color.Hex(0x4CD964);
    public Color backColor = new(0.1f, 0.1f, 0.1f, 0.8f);

    public static IReadOnlyList<WorldBar> allBars => all.Items;

    internal override void OnAttached() => all.Made();

    internal override void OnCopied(Component source) => all.Made();

    internal override void OnTornDown() => all.Gone();

    internal override void OnLiveChanged(bool live) => all.Set(this, live);

    internal static void ResetAll() => all.Clear();
}

public enum FlatShape
{
    Square,
    RoundedSquare,
    Circle,
    Ring,
}

/// <summary>A flat coloured shape in the world; faces the camera when <see cref="billboard"/> is set, else lies in its transform's XY plane.</summary>
public sealed class SpriteRenderer : Behaviour
{
    private static readonly LiveList<SpriteRenderer> all = new();

    public Color color = Color.white;
    public Vector2 size = Vector2.one;
    public FlatShape shape = FlatShape.RoundedSquare;
    public bool billboard;
    public int sortingOrder;

    public static IReadOnlyList<SpriteRenderer> allSprites => all.Items;

    internal override void OnAttached() => all.Made();

    internal override void OnCopied(Component source) => all.Made();

    internal override void OnTornDown() => all.Gone();

    internal override void OnLiveChanged(bool live) => all.Set(this, live);

    internal static void ResetAll() => all.Clear();
}
