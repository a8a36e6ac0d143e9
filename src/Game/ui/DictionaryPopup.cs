using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.UI;

/// <summary>The catalogue: every evolution level of each family in order, unreached ones locked.</summary>
public sealed class DictionaryPopup : Popup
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
    public List<GameObject?> animal_locks = new();
    public List<GameObject?> human_locks = new();
    public List<GameObject?> animal_unlocks = new();
    public List<GameObject?> human_unlocks = new();

    protected override void Awake()
    {
        Collect(animal_items, animal_hps, animal_damages, animal_names, animal_locks, animal_unlocks);
        Collect(human_items, human_hps, human_damages, human_names, human_locks, human_unlocks);
    }

    private static void Collect(List<Transform> rows, List<Text?> hps, List<Text?> damages, List<Text?> names,
        List<GameObject?> locks, List<GameObject?> unlocks)
    {
        foreach (Transform row in rows)
        {
            hps.Add(Rows.Child(row, 1, 2)?.GetComponentInChildren<Text>(true));
            damages.Add(Rows.Child(row, 1, 1)?.GetComponentInChildren<Text>(true));
            names.Add(Rows.Child(row, 3)?.GetComponent<Text>());
            locks.Add(Rows.Child(row, 2)?.gameObject);
            unlocks.Add(Rows.Child(row, 1)?.gameObject);
        }
    }

    protected override void OnEnable()
    {
        var data = AnimalLevelData ?? LevelControl.instance?.animal_level_data;
        if (data is null) return;
        Fill(data.animal_levels, animal_hps, animal_damages, animal_names, animal_locks, animal_unlocks, PrefData.animal_level);
        Fill(data.human_levels, human_hps, human_damages, human_names, human_locks, human_unlocks, PrefData.human_level);
    }

    private static void Fill(List<dic_item> entries, List<Text?> hps, List<Text?> damages, List<Text?> names,
        List<GameObject?> locks, List<GameObject?> unlocks, int reached)
    {
        for (int i = 0; i < hps.Count && i < entries.Count; i++)
        {
            Rows.Set(hps[i], Utils.GetNumberAroundString(entries[i].hp));
            Rows.Set(damages[i], Utils.GetNumberAroundString(entries[i].damage));
        }
        for (int i = 0; i < locks.Count; i++)
        {
            locks[i]?.SetActive(i >= reached);
            Rows.Set(names[i], i < reached && i < entries.Count ? entries[i].name : "LOCKED");
        }
        for (int i = 0; i < unlocks.Count; i++) unlocks[i]?.SetActive(i < reached);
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
