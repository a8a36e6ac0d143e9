/*
 * Holds the shared colours as read-only static values, so changing one here changes it wherever it
 * is used. Solid colours are written as hex, two digits each for red, green and blue: 0xE74C3C is
 * 231, 76, 60. Colours that need transparency use four floats from 0 to 1 with alpha last, and a
 * byte channel can be given as n / 255f.
 */
namespace Zorblax.Game.Foundation;

/// <summary>
/// Every colour the game's screens use, in one place: popups, the home screen, the splash
/// screen and the ad overlays all take their colours from here.
/// </summary>
public static class Palette
{
    // Panels and rows.
    public static readonly Color Panel = Color.Hex(0x1E2A47);
    /// <summary>
    /// About one and a half times Panel in each channel (45, 63, 102 against 30, 42, 71), which
    /// keeps the hue while lifting the brightness.
    /// </summary>
    public static readonly Color PanelLight = Color.Hex(0x2D3F66);
    public static readonly Color Row = Color.Hex(0x34497A);
    /// <summary>
    /// White at 4 percent only lightens what lies beneath, so its look depends on the background.
    /// </summary>
    public static readonly Color RowBack = new(1f, 1f, 1f, 0.04f);
    public static readonly Color LockCover = new(0.05f, 0.07f, 0.14f, 0.8f);
    public static readonly Color DeletePanel = Color.Hex(0x34495E);

    // Currencies.
    public static readonly Color Gold = Color.Hex(0xFFC93C);
    public static readonly Color GoldDark = Color.Hex(0xC98A12);
    public static readonly Color Gem = Color.Hex(0x4DD6F0);

    // Buttons and accents.
    public static readonly Color Green = Color.Hex(0x2ECC71);
    public static readonly Color Orange = Color.Hex(0xF39C12);
    public static readonly Color Blue = Color.Hex(0x3498DB);
    public static readonly Color Purple = Color.Hex(0x9B59B6);
    public static readonly Color Red = Color.Hex(0xE74C3C);
    public static readonly Color Grey = Color.Hex(0x7F8C8D);
    public static readonly Color Pink = Color.Hex(0xE84393);
    public static readonly Color Star = Color.Hex(0xFFD34E);
    public static readonly Color Countdown = Color.Hex(0xFFD447);
    /// <summary>
    /// Alpha 0 makes it invisible whatever the other channels hold.
    /// </summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    // Texts.
    public static readonly Color Muted = Color.Hex(0xB8C4DD);
    public static readonly Color Subtitle = Color.Hex(0xBFD3FF);
    /// <summary>
    /// NotiPopup starts its successColor from this and its failColor from Failure.
    /// </summary>
    public static readonly Color Success = Color.Hex(0x7CFC9A);
    public static readonly Color Failure = Color.Hex(0xFF7A7A);
    public static readonly Color CoinLabel = Color.Hex(0xFFD23F);
    public static readonly Color LabelShadow = new(0f, 0f, 0f, 0.6f);
    public static readonly Color TextOutline = new(0.04f, 0.05f, 0.12f, 0.8f);

    // Backdrops and overlays.
    public static readonly Color Shade = new(0.02f, 0.03f, 0.08f, 0.7f);
    /// <summary>
    /// The same tint as Shade, but lets 38 percent of the screen through instead of 30.
    /// </summary>
    public static readonly Color TutorialFade = new(0.02f, 0.03f, 0.08f, 0.62f);
    public static readonly Color Pill = new(0.05f, 0.07f, 0.15f, 0.55f);
    public static readonly Color Toast = new(0.06f, 0.08f, 0.16f, 0.88f);
    public static readonly Color PriceTag = new(0f, 0f, 0f, 0.28f);
    public static readonly Color DeleteZone = new(0f, 0f, 0f, 0.3f);
    /// <summary>
    /// Opaque, so it hides what it covers, unlike DeleteZone at 0.3.
    /// </summary>
    public static readonly Color DeleteHover = new(1f, 0f, 0f, 1f);
    public static readonly Color DeleteSlot = new(0f, 0f, 0f, 0.35f);
    public static readonly Color CheckBack = new(0f, 0f, 0f, 0.35f);
    public static readonly Color DeleteShade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Splash = Color.Hex(0x1B2440);
    public static readonly Color SplashGlow = Color.Hex(0x2E3F75);

    // Highlights drawn over other colours.
    public static readonly Color Highlight = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Glint = new(1f, 1f, 1f, 0.7f);
    public static readonly Color Needle = new(1f, 1f, 1f, 0.85f);
    public static readonly Color KeyEmpty = new(1f, 1f, 1f, 0.25f);

    // Rewards: the wheel's jackpot label, the glow behind the day to claim, the chests.
    public static readonly Color Jackpot = new(94f / 255f, 1f, 0f, 1f);
    public static readonly Color Ray = new(1f, 0.84f, 0.3f, 0.55f);
    public static readonly Color Chest = Color.Hex(0x9C5B2E);
    /// <summary>
    /// Lighter than Chest in every channel, so the lid stands out from the body.
    /// </summary>
    public static readonly Color ChestLid = Color.Hex(0xB8733D);
    public static readonly Color WheelRim = Color.Hex(0xF6E7C1);

    // Flat unit pictures: each family's colour runs from its first level to its last.
    public static readonly Color AnimalFirst = Color.Hex(0xF5A623);
    /// <summary>
    /// The far end of the animal range; an even blend halfway from AnimalFirst would be near 214,
    /// 112, 64. Changing either end shifts the levels between.
    /// </summary>
    public static readonly Color AnimalLast = Color.Hex(0xB83B5E);
    public static readonly Color HumanFirst = Color.Hex(0x4A90E2);
    public static readonly Color HumanLast = Color.Hex(0x6A3FB5);
    public static readonly Color Skin = Color.Hex(0xF1C8A0);
}
