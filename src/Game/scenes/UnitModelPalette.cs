namespace Zorblax.Game.Scenes;

/// <summary>
/// The colours of one unit: the side's own colours (blue and teal for the player, red and dark
/// purple for the enemy) and the metal of the level's tier (leather, bronze, silver, gold, crystal).
/// </summary>
public readonly record struct UnitModelPalette(
    Color primary,
    Color secondary,
    Color light,
    Color dark,
    Color skin,
    Color hair,
    Color metal,
    Color metalEmission,
    Color glow,
    Color sideMark,
    Color barFill)
{
    private static readonly uint[] metals = { 0x8A5A32, 0xC77B36, 0xC9D2DC, 0xF2BE2E, 0x8FE8FF };
    private static readonly uint[] metalGlow = { 0x000000, 0x000000, 0x10141A, 0x3A2800, 0x1F5A70 };

    public static UnitModelPalette For(UnitModelInfo info)
    {
        int tier = Math.Clamp(info.tier, 0, metals.Length - 1);
        // The side hue deepens a little with each tier so high levels read richer.
        float deepen = tier * 0.06f;
        Color primary, secondary, light, skin, hair, glow, mark, bar;
        if (info.enemy)
        {
            primary = info.isHuman ? Color.Hex(0xC8362E) : Color.Hex(0xC8443A);
            secondary = Color.Hex(0x6A2C8A);
            light = Color.Hex(0xE9A08A);
            skin = Color.Hex(0xC79A86);
            hair = Color.Hex(0x2A1530);
            glow = Color.Hex(0xFF4A7A);
            mark = Color.Hex(0xFF1E46, 0.6f);
            bar = Color.Hex(0xE8413C);
        }
        else
        {
            primary = info.isHuman ? Color.Hex(0x3A72DA) : Color.Hex(0x3B8FE0);
            secondary = Color.Hex(0x26D3A2);
            light = Color.Hex(0xCDEFF5);
            skin = Color.Hex(0xF2C490);
            hair = Color.Hex(0x5A3A22);
            glow = Color.Hex(0x4AF2FF);
            mark = Color.Hex(0x33A0FF, 0.55f);
            bar = Color.Hex(0x4CD964);
        }
        primary = Shade(primary, 1f - deepen);
        // Crystal takes the side's tint so the top levels keep their side's look.
        Color metal = tier == 4 ? Color.Hex(info.enemy ? 0xF08CFFu : metals[4]) : Color.Hex(metals[tier]);
        Color metalEm = tier == 4 ? Color.Hex(info.enemy ? 0x5A1F60u : metalGlow[4]) : Color.Hex(metalGlow[tier]);
        return new UnitModelPalette(primary, secondary, light, Shade(primary, 0.35f), skin, hair, metal, metalEm, glow, mark, bar);
    }

    /// <summary>Darker or lighter, keeping alpha.</summary>
    public static Color Shade(Color c, float f) =>
        new(Math.Clamp(c.r * f, 0f, 1f), Math.Clamp(c.g * f, 0f, 1f), Math.Clamp(c.b * f, 0f, 1f), c.a);

    public static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}
