using System.Globalization;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.UI;

/// <summary>
/// The summon popup: one row per evolution level of each family, highest at the top; a reached
/// level can be bought for gems by tapping its row.
/// </summary>
public sealed class SummonPopup : Popup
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
    public List<Text?> animal_gems = new();
    public List<Text?> human_gems = new();
    public List<GameObject?> animal_summons = new();
    public List<GameObject?> human_summons = new();

    protected override void Awake()
    {
        Collect(animal_items, animal_hps, animal_damages, animal_names, animal_gems, animal_summons, animal_type.animal);
        Collect(human_items, human_hps, human_damages, human_names, human_gems, human_summons, animal_type.human);
    }

    private static void Collect(List<Transform> rows, List<Text?> hps, List<Text?> damages, List<Text?> names,
        List<Text?> gems, List<GameObject?> summons, animal_type type)
    {
        int n = rows.Count;
        for (int i = 0; i < n; i++)
        {
            Transform row = rows[i];
            hps.Add(Rows.Child(row, 1, 2)?.GetComponentInChildren<Text>(true));
            damages.Add(Rows.Child(row, 1, 1)?.GetComponentInChildren<Text>(true));
            names.Add(Rows.Child(row, 2)?.GetComponent<Text>());
            gems.Add(Rows.Child(row, 4)?.GetComponent<Text>());
            summons.Add(Rows.Child(row, 6)?.gameObject);
            int index = n - 1 - i;
            var button = row.GetComponent<Button>();
            if (button is null) continue;
            if (type == animal_type.animal) button.onClick.AddListener(() => LevelControl.instance?.BuyAnimalGem(index));
            else button.onClick.AddListener(() => LevelControl.instance?.BuyBowGem(index));
        }
    }

    protected override void OnEnable()
    {
        var data = AnimalLevelData ?? LevelControl.instance?.animal_level_data;
        if (data is null) return;
        Fill(data.animal_levels, animal_items, animal_hps, animal_damages, animal_names, animal_gems, animal_summons, PrefData.animal_level);
        Fill(data.human_levels, human_items, human_hps, human_damages, human_names, human_gems, human_summons, PrefData.human_level);
    }

    private static void Fill(List<dic_item> entries, List<Transform> rows, List<Text?> hps, List<Text?> damages,
        List<Text?> names, List<Text?> gems, List<GameObject?> summons, int reached)
    {
        int n = rows.Count;
        for (int i = 0; i < n; i++)
        {
            int e = n - 1 - i;
            if (e < entries.Count)
            {
                var entry = entries[e];
                Rows.Set(hps[i], Utils.GetNumberAroundString(entry.hp));
                Rows.Set(damages[i], Utils.GetNumberAroundString(entry.damage));
                Rows.Set(gems[i], entry.cost_gem.ToString(CultureInfo.InvariantCulture));
                Rows.Set(names[i], entry.name);
            }
            rows[i].gameObject.SetActive(e < reached);
            summons[i]?.SetActive(reached == n - i);
        }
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

    public void ShowAnimal() => Rows.Pages(animal, img_active_animal, human, img_active_human);

    public void ShowHuman() => Rows.Pages(human, img_active_human, animal, img_active_animal);

    public void ShowEnemy() => Rows.NoPage(animal, img_active_animal, human, img_active_human);
}
