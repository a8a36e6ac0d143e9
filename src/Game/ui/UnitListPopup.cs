using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.UI;

/// <summary>
/// What the summon and catalogue popups share: an animal page and a human page with one
/// <see cref="UnitRow"/> per evolution level, the tabs between them, and the zoom in and out.
/// </summary>
public abstract partial class UnitListPopup : Popup
{
    public AnimalLevelData? AnimalLevelData;
    public GameObject? animal;
    public GameObject? human;
    public GameObject? img_active_animal;
    public GameObject? img_active_human;
    public List<Transform> animal_items = new();
    public List<Transform> human_items = new();

    public List<Text?> animal_hps = new();
    public List<Text?> human_hps = new();
    public List<Text?> animal_damages = new();
    public List<Text?> human_damages = new();
    public List<Text?> animal_names = new();
    public List<Text?> human_names = new();

    /// <summary>The catalogue to show: the popup's own, else the level controller's.</summary>
    protected AnimalLevelData? Data => AnimalLevelData ?? LevelControl.instance?.animal_level_data;

    /// <summary>The name of a row's stats group (<see cref="UnitRow.SummonStats"/>, <see cref="UnitRow.CatalogueStats"/>).</summary>
    protected abstract string StatsPart { get; }

    protected override void Awake()
    {
        Collect(animal_items, animal_hps, animal_damages, animal_names, animal_type.animal);
        Collect(human_items, human_hps, human_damages, human_names, animal_type.human);
    }

    // Every row's hit points, damage and name, then what the popup reads from it besides.
    private void Collect(List<Transform> rows, List<Text?> hps, List<Text?> damages, List<Text?> names, animal_type type)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            Transform row = rows[i];
            var stats = this.Part(row, StatsPart);
            hps.Add(this.Part<Text>(stats, UnitRow.HitPoints));
            damages.Add(this.Part<Text>(stats, UnitRow.Damage));
            names.Add(this.Part<Text>(row, UnitRow.NamePart));
            CollectRow(row, i, rows.Count, type);
        }
    }

    /// <summary>What the popup reads from row <paramref name="i"/> of <paramref name="n"/> besides the stats and name.</summary>
    protected abstract void CollectRow(Transform row, int i, int n, animal_type type);

    protected override void OnEnable()
    {
        var data = Data;
        if (data is null) return;
        Fill(data.animal_levels, animal_type.animal, PrefData.animal_level);
        Fill(data.human_levels, animal_type.human, PrefData.human_level);
    }

    /// <summary>Writes one family's catalogue into its rows; <paramref name="reached"/> levels are unlocked.</summary>
    protected abstract void Fill(List<dic_item> entries, animal_type type, int reached);

    protected static void Set(Text? label, string text)
    {
        if (label) label!.text = text;
    }

    public override void Show(object? data)
    {
        main.DOKill();
        main.localScale = new Vector3(0.2f, 0.2f, 0.2f);
        main.DOScale(1f, 0.3f);
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
    }

    public override void Hide()
    {
        main.DOKill();
        main.DOScale(0.1f, 0.3f).OnComplete(() => gameObject.SetActive(false));
    }

    public void ShowAnimal() => Pages(animal, img_active_animal, human, img_active_human);

    public void ShowHuman() => Pages(human, img_active_human, animal, img_active_animal);

    /// <summary>Hides both pages and lights both tabs: there is no enemy page.</summary>
    public void ShowEnemy()
    {
        animal?.SetActive(false);
        human?.SetActive(false);
        img_active_animal?.SetActive(true);
        img_active_human?.SetActive(true);
    }

    private static void Pages(GameObject? show, GameObject? showTab, GameObject? hide, GameObject? hideTab)
    {
        show?.SetActive(true);
        showTab?.SetActive(true);
        hide?.SetActive(false);
        hideTab?.SetActive(false);
    }
}
