using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.UI;

/// <summary>
/// One row of the summon list or one card of the catalogue: the unit's picture, damage and hit
/// points, its name and level, and what each list adds. The catalogue lays its fifteen cards out
/// three by five, so each picture shows large enough to tell the units apart. The popups find the
/// parts by the names below.
/// </summary>
public static class UnitRow
{
    public enum Kind
    {
        Summon,
        Catalogue,
    }

    /// <summary>The stats group of a summon row, and of a catalogue row the content a lock cover hides.</summary>
    public const string SummonStats = "stats", CatalogueStats = "unlocked";
    /// <summary>The damage and hit-point values, inside the stats group.</summary>
    public const string Damage = "damage/txt", HitPoints = "hp/txt";
    public const string NamePart = "name";
    public const string SummonGemPrice = "gem_price";
    /// <summary>The gold frame of the highest level reached.</summary>
    public const string SummonMarker = "summon";
    public const string CatalogueLock = "lock";

    private static readonly Vector2 Size = new(900f, 92f);

    /// <summary>Catalogue cards: three columns of five on a page 920 wide and 1450 high.</summary>
    public const int CardColumns = 3;

    public static readonly Vector2 CardSize = new(296f, 282f);
    private static readonly Vector2 CardGap = new(16f, 10f);

    /// <summary>The picture on a catalogue card, in canvas units: twice the summon row's.</summary>
    public const float CardIconSize = 180f;

    /// <summary>Row <paramref name="i"/> of a page, showing evolution level <paramref name="evolutionIndex"/>; a summon row is a button.</summary>
    public static Transform Build(Transform page, Kind kind, int i, int evolutionIndex, bool animal)
    {
        if (kind == Kind.Catalogue) return Card(page, i, evolutionIndex, animal);
        var row = UiFactory.Image(page, "row_" + i, Mid, Size, Palette.Row);
        row.gameObject.AddComponent<ButtonEffectLogic>().targetGraphic = row;
        row.sprite = Sprite.Rounded("row", 24f);
        UiFactory.Image(row.transform, "back", Mid, Size, RowBack).raycastTarget = false;
        var stats = UiFactory.Rect(row.transform, SummonStats, new Vector2(0f, 0.5f), new Vector2(420f, 92f), new Vector2(300f, 0f));
        UnitIcon(stats, new Vector2(0.1f, 0.5f), 90f, animal, evolutionIndex);
        Stat(stats, "damage", new Vector2(0.4f, 0.5f), Red);
        Stat(stats, "hp", new Vector2(0.74f, 0.5f), Green);
        Name(row.transform, 0.64f, 206f, 28);
        Level(row.transform, evolutionIndex);
        UiFactory.Text(row.transform, SummonGemPrice, "0", new Vector2(0.83f, 0.5f), new Vector2(120f, 80f), 40, Palette.Gem, TextAnchor.MiddleRight);
        GemIcon(row.transform, "gem", new Vector2(0.94f, 0.5f), 48f);
        // The marker of the highest level reached: a gold frame, so the row's texts stay as they are.
        var marker = UiFactory.Rect(row.transform, SummonMarker, Mid, Size);
        UiFactory.Image(marker, "top", new Vector2(0.5f, 1f), new Vector2(872f, 6f), Gold, new Vector2(0f, -3f)).raycastTarget = false;
        UiFactory.Image(marker, "bottom", new Vector2(0.5f, 0f), new Vector2(872f, 6f), Gold, new Vector2(0f, 3f)).raycastTarget = false;
        UiFactory.Image(marker, "left", new Vector2(0f, 0.5f), new Vector2(6f, 92f), Gold, new Vector2(3f, 0f)).raycastTarget = false;
        UiFactory.Image(marker, "right", new Vector2(1f, 0.5f), new Vector2(6f, 92f), Gold, new Vector2(-3f, 0f)).raycastTarget = false;
        return row.transform;
    }

    // A catalogue card at its place on the page: the picture large in its upper part, the name
    // under it, damage and hit points along the bottom, the level in the top left corner.
    private static Transform Card(Transform page, int i, int evolutionIndex, bool animal)
    {
        int column = i % CardColumns, line = i / CardColumns;
        var at = new Vector2((column - (CardColumns - 1) * 0.5f) * (CardSize.x + CardGap.x), -(CardSize.y * 0.5f + line * (CardSize.y + CardGap.y)));
        var card = UiFactory.Image(page, "row_" + i, new Vector2(0.5f, 1f), CardSize, Palette.Row, at);
        card.sprite = Sprite.Rounded("row", 24f);
        UiFactory.Image(card.transform, "back", Mid, CardSize, RowBack).raycastTarget = false;
        var unlocked = UiFactory.Rect(card.transform, CatalogueStats, Mid, CardSize);
        UnitIcon(unlocked, new Vector2(0.5f, 0.66f), CardIconSize, animal, evolutionIndex);
        CardStat(unlocked, "damage", 0.26f, Red, Sprite.Rounded("sword", 6f));
        CardStat(unlocked, "hp", 0.74f, Green, UiFactory.CircleSprite);
        var lockCover = UiFactory.Image(card.transform, CatalogueLock, Mid, CardSize, LockCover);
        lockCover.sprite = Sprite.Rounded("row", 24f);
        lockCover.raycastTarget = false;
        var name = UiFactory.Text(card.transform, NamePart, "", new Vector2(0.5f, 0.255f), new Vector2(280f, 40f), 30, Color.white);
        name.resizeTextForBestFit = true;
        name.resizeTextMaxSize = 30;
        name.resizeTextMinSize = 20;
        UiFactory.Text(card.transform, "level", "Lv" + (evolutionIndex + 1), new Vector2(0.15f, 0.9f), new Vector2(90f, 50f), 34, Gold);
        return card.transform;
    }

    // A card's damage or hit points ("damage/txt", "hp/txt"): the coloured mark and the number, without the row's caption.
    private static void CardStat(Transform card, string name, float x, Color color, Sprite mark)
    {
        var group = UiFactory.Rect(card, name, new Vector2(x, 0.1f), new Vector2(140f, 44f));
        UiFactory.Image(group, "icon", new Vector2(0.14f, 0.5f), new Vector2(30f, 30f), color, sprite: mark).raycastTarget = false;
        UiFactory.Text(group, "txt", "0", new Vector2(0.62f, 0.5f), new Vector2(100f, 44f), 32, Color.white, TextAnchor.MiddleLeft);
    }

    // A long name takes two lines, and shrinks only if they do not hold it, inside a box that ends
    // before the price.
    private static void Name(Transform row, float x, float width, int fontSize)
    {
        var name = UiFactory.Text(row, NamePart, "", new Vector2(x, 0.5f), new Vector2(width, 80f), fontSize, Color.white);
        name.resizeTextForBestFit = true;
        name.resizeTextMaxSize = fontSize;
        name.resizeTextMinSize = fontSize * 2 / 3;
    }

    private static void Level(Transform row, int evolutionIndex) =>
        UiFactory.Text(row, "level", "Lv" + (evolutionIndex + 1), new Vector2(0.06f, 0.5f), new Vector2(90f, 80f), 30, Gold);
}
