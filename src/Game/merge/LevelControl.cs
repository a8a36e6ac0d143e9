using System.Collections;
using System.Runtime.CompilerServices;
using Zorblax.Engine.Effects;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>
/// The level controller of the home scene: the board, the unit lists of the running battle, the
/// prices and level loading. Split in partial files: the board operations
/// (LevelControl.Board.cs), the level lifecycle (LevelControl.Lifecycle.cs) and the purchases
/// (LevelControl.Purchases.cs); the buttons that offer the purchases are the <see cref="BuyBar"/>'s.
/// </summary>
public sealed partial class LevelControl : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    // ---- level lifecycle ----
    public static LevelControl? instance;
    public static int levelCount;

    public LevelData level_data = new();
    public AnimalLevelData animal_level_data = new();
    public Level? levelobj;
    public int cur_level;
    public int start_at;
    public winstatus winstatus;
    public long coin;
    public List<Ally> allies = new();
    // Room for a big battle's fallen from the start, so a first battle does not grow them as units fall.
    public List<Ally> allies_dead = new(64);
    public List<Enemy> enemies = new();
    public List<Enemy> enemies_dead = new(64);
    public int total_enemy_hp;
    public int end_enemy_hp;
    public Transform? camera;
    public Vector3 cam_pos;
    public Vector3 cam_euler;
    public GameObject? start_ui;
    public GameObject? btn_start;
    public GameObject? btn_summon;
    public Text? txt_level;
    public List<Transform> level_checks = new();
    public GameObject? new_map_progress;
    /// <summary>The gift on <see cref="new_map_progress"/>, shown while a next map is ahead.</summary>
    public const string NewMapGift = "gift";
    public ParticleSystem? win_par;
    public ParticleSystem? gold_level_bonus;
    public List<GameObject> level_bonus = new();
    public bool go_level_bonus;
    public float life_time;
    /// <summary>The start button sent the units to fight and the level has not been loaded again since.</summary>
    public bool battle_running;
    public Tutorial? tutorial;

    // ---- templates, pools and the saved team ----
    public List<GameObject> animal_evolutions = new();
    public List<GameObject> human_evolutions = new();
    public List<GameObject> enemy_animal_evolutions = new();
    public List<GameObject> enemy_human_evolutions = new();
    public List<Pool> ally_animals_pool = new();
    public List<Pool> ally_humans_pool = new();
    public List<Pool> enemy_animals_pool = new();
    public List<Pool> enemy_humans_pool = new();
    public current_team? currentTeam;

    // ---- the board ----
    public GridSelection? grid;

    // ---- prices ----
    public long price_animal = 2;
    public long price_human = 2;
    /// <summary>The level's delays and price factors, handed in by the scene builder from the content.</summary>
    public LevelTuning? level_tuning;
    private LevelTuning Tuning => level_tuning ?? throw new InvalidOperationException("the level controller was built without its tuning");
    public int bonus_price4 => Tuning.bonus_price4;
    public int bonus_price7 => Tuning.bonus_price7;
    public long animalPrice4 => price_animal * bonus_price4;
    public long animalPrice7 => price_animal * bonus_price7;
    public long humanPrice4 => price_human * bonus_price4;
    public long humanPrice7 => price_human * bonus_price7;

    // ---- the buy bar: its buttons, labels and badges ----
    public BuyBar? buyBar;

    /// <summary>Bonus levels loaded so far.</summary>
    public int play_bonus_level_count
    {
        get => PrefData.Bounded(PrefData.Keys.play_bonus_level_count, 0, 0, PrefData.MaxCount);
        set => EngineServices.Prefs.SetInt("play_bonus_level_count", value);
    }

    /// <summary>Recomputes the prices, then the labels and buttons.</summary>
    public void UpdatePrice()
    {
        (price_animal, price_human) = UnitPrices.FromPrefs();
        UpdatePriceLabels();
    }

    /// <summary>The label and button part of <see cref="UpdatePrice"/>; lives with the purchases.</summary>
    partial void UpdatePriceLabels();

    internal static void ResetStatics()
    {
        instance = null;
        levelCount = 0;
    }
}
