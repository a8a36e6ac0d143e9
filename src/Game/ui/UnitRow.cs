using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.UI;

/// <summary>
/// One row of the summon and catalogue lists: the unit's picture, damage and hit points, its name
/// and level, and what each list adds. The popups find the row's parts by the names below.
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

    /// <summary>Row <paramref name="i"/> of a page, showing evolution level <paramref name="evolutionIndex"/>; a summon row is a button.</summary>
    public static Transform Build(Transform page, Kind kind, int i, int evolutionIndex, bool animal)
    {
        var row = UiFactory.Image(page, "row_" + i, Mid, Size, Palette.Row);
        if (kind == Kind.Summon) row.gameObject.AddComponent<ButtonEffectLogic>().targetGraphic = row;
        row.sprite = Sprite.Rounded("row", 24f);
        UiFactory.Image(row.transform, "back", Mid, Size, RowBack).raycastTarget = false;
        var stats = UiFactory.Rect(row.transform, kind == Kind.Summon ? SummonStats : CatalogueStats, new Vector2(0f, 0.5f), new Vector2(420f, 92f), new Vector2(300f, 0f));
        UnitIcon(stats, new Vector2(0.1f, 0.5f), 90f, animal, evolutionIndex);
        Stat(stats, "damage", new Vector2(0.4f, 0.5f), Red);
        Stat(stats, "hp", new Vector2(0.74f, 0.5f), Green);
        if (kind == Kind.Summon)
        {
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
        }
        else
        {
            var lockCover = UiFactory.Image(row.transform, CatalogueLock, Mid, Size, LockCover);
            lockCover.sprite = Sprite.Rounded("row", 24f);
            lockCover.raycastTarget = false;
            Name(row.transform, 0.76f, 360f, 36);
            Level(row.transform, evolutionIndex);
        }
        return row.transform;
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
