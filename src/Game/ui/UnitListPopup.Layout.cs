/*
 * Builds the widgets of a two-page unit list and stores them in the popup's fields. BuildList
 * makes the frame, has Tabs create both tab buttons and pages, then adds rows to the lists that
 * Awake later walks to find their labels, so the rows must be in place before Awake runs.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.UI;

public abstract partial class UnitListPopup
{
    /// <summary>
    /// Makes a hidden list popup with its close button, its two tabs and pages, and one row per
    /// evolution level on each page; <paramref name="evolutionOf"/> says which level row i shows.
    /// </summary>
    protected static T BuildList<T>(Transform parent, string name, string title, Color color, AnimalLevelData units,
        UnitRow.Kind kind, Func<int, int> evolutionOf, Action<T> close) where T : UnitListPopup, new()
    {
        var popup = Popup<T>(parent, name, title, new Vector2(980f, 1760f), color);
        var main = (RectTransform)popup.main;
        popup.AnimalLevelData = units;
        CloseButton(main, () => close(popup));
        // The tab handlers are bound before the page fields below are set; this works because they
        // read those fields only when pressed.
        var (animalPage, humanPage) = Tabs(main, popup.ShowAnimal, popup.ShowHuman, out popup.img_active_animal, out popup.img_active_human, stacked: kind != UnitRow.Kind.Catalogue);
        popup.animal = animalPage.gameObject;
        popup.human = humanPage.gameObject;
        for (int i = 0; i < ContentLoader.EvolutionCount; i++)
        {
            // Row i goes to the same place in both lists, and evolutionOf alone picks its level; a
            // subclass's Fill must use the same mapping, or stats land on the wrong row.
            popup.animal_items.Add(UnitRow.Build(animalPage, kind, i, evolutionOf(i), animal: true));
            popup.human_items.Add(UnitRow.Build(humanPage, kind, i, evolutionOf(i), animal: false));
        }
        // The animal page starts open; page and tab highlight are switched together, as Pages does
        // later.
        humanPage.gameObject.SetActive(false);
        popup.img_active_human!.SetActive(false);
        return popup;
    }

    // Summon rows stack from the top down (rows of levels not reached are hidden); catalogue cards keep their places.
    private static (RectTransform animal, RectTransform human) Tabs(RectTransform main, Action showAnimal, Action showHuman,
        out GameObject activeAnimal, out GameObject activeHuman, bool stacked)
    {
        activeAnimal = Tab(main, "tab_animal", "img_active_animal", "ANIMALS", 0.3f, Orange, showAnimal);
        activeHuman = Tab(main, "tab_human", "img_active_human", "HUMANS", 0.7f, Blue, showHuman);

        RectTransform Page(string name)
        {
            var page = UiFactory.Rect(main, name, new Vector2(0.5f, 1f), new Vector2(920f, 1450f), new Vector2(0f, -1000f));
            // StackLayout places the shown children in child order every LateUpdate, so a stacked
            // page overrides any vertical position its rows were built with.
            if (stacked) page.gameObject.AddComponent<StackLayout>().spacing = 4f;
            return page;
        }
        return (Page("animal"), Page("human"));
    }

    /// <summary>
    /// Returns the highlight, not the button, since that is what switching pages turns on and off.
    /// </summary>
    private static GameObject Tab(RectTransform main, string name, string activeName, string label, float x, Color activeColor, Action onClick)
    {
        var tab = UiFactory.Button<ButtonEffectLogic>(main, name, "", new Vector2(x, 1f), new Vector2(380f, 96f), PanelLight, new Vector2(0f, -210f));
        var active = UiFactory.Image(tab.transform, activeName, Mid, new Vector2(380f, 96f), activeColor).gameObject;
        // The highlight is as large as the button and lies over it, so it must not catch the
        // presses meant for the tab.
        active.GetComponent<Image>()!.raycastTarget = false;
        // Added after the highlight so that the label is drawn on top of it.
        UiFactory.Text(tab.transform, "label", label, Mid, new Vector2(360f, 90f), 44, Color.white);
        tab.onClick.AddListener(onClick);
        return active;
    }
}
