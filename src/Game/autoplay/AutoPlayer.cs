using System.Globalization;
using System.Runtime.CompilerServices;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Scenes;
using Zorblax.Game.UI;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// The built-in player of the merge-and-battle loop: it merges equal units, brings its strongest
/// units to the front, buys units when the coins allow, starts the battle and continues after
/// the result. With a level limit it prints one line per finished level and quits.
/// </summary>
public sealed class AutoPlayer : MonoBehaviour
{
    [ModuleInitializer]
    internal static void JoinHomeScene() => HomeScene.Built += () =>
    {
        if (LaunchOptions.Autoplay) new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
    };

    /// <summary>Where the per-level lines go; standard output unless a test listens.</summary>
    public static Action<string> Output = line => Console.Out.WriteLine(line);

    /// <summary>Seconds between two moves, so a watcher can follow the play.</summary>
    public float thinkSeconds = 0.35f;

    /// <summary>Finished levels after which the run stops; 0 plays on.</summary>
    public int levels;

    public int finished;

    private LevelControl? hooked;
    private float wait;
    private float loadedAt;
    private int buysThisLevel;
    // The result waits for the next level to load, so the line shows what the result popup paid.
    private (int Level, bool Win, long Coins)? pending;
    private bool quitting;

    /// <summary>The report line of a finished level.</summary>
    public static string FormatLine(int level, bool win, long coins, long balance, int gems, int units) =>
        string.Format(CultureInfo.InvariantCulture, "level={0} result={1} coins={2} balance={3} gems={4} units={5}",
            level, win ? "win" : "lose", coins, balance, gems, units);

    protected override void Awake()
    {
        levels = LaunchOptions.Levels;
    }

    protected override void Update()
    {
        if (quitting) return;
        var lc = LevelControl.instance;
        if (lc is null) return;
        if (!ReferenceEquals(hooked, lc))
        {
            hooked = lc;
            lc.ResultShown += OnResult;
            lc.LevelLoaded += OnLoaded;
            // Hooked late: a level is already on the board.
            if (lc.cur_level > 0) levelLoaded = true;
        }

        // Nothing may touch the board before the first level has restored the saved team:
        // a purchase then would save a team of one over the player's real one.
        if (!levelLoaded) return;
        wait -= Time.unscaledDeltaTime;
        if (wait > 0f) return;
        wait = thinkSeconds;

        if (CloseBlockingPopup()) return;
        if (lc.winstatus != winstatus.none)
        {
            ContinueAfterResult();
            return;
        }
        if (lc.start_ui is null || !lc.start_ui.activeInHierarchy) return; // fighting, or the camera shows a new unit
        if (Ally.current is not null) return;

        if (TryMerge(lc)) return;
        if (TryBuy(lc)) return;
        if (TryMoveForward(lc)) return;
        if (Time.unscaledTime - loadedAt < 1.5f) return;
        lc.StartBattle();
    }

    private bool levelLoaded;

    private void OnLoaded()
    {
        levelLoaded = true;
        loadedAt = Time.unscaledTime;
        buysThisLevel = 0;
        if (pending is not { } r) return;
        var lc = LevelControl.instance!;
        int units = lc.currentTeam?.positions.Count ?? 0;
        Output(FormatLine(r.Level, r.Win, r.Coins, PrefData.long_coin, PrefData.gem, units));
        pending = null;
        finished++;
        if (levels > 0 && finished >= levels)
        {
            quitting = true;
            Application.Quit();
        }
    }

    private void OnResult(bool win)
    {
        var lc = LevelControl.instance!;
        pending = (lc.cur_level, win, lc.coin);
    }

    /// <summary>
    /// Closes one popup in the way: the hub's offers, the new-unit show and the lucky box, which
    /// holds the result popup back until it is closed. The result popup and the bonus-level offer
    /// are answered by <see cref="ContinueAfterResult"/>.
    /// </summary>
    private static bool CloseBlockingPopup()
    {
        foreach (var popup in FindObjectsOfType<Popup>())
        {
            if (popup is WinPopup || popup is BonusLevelPopup || !popup.IsShown) continue;
            popup.Hide();
            return true;
        }
        return false;
    }

    /// <summary>Merges the first pair of equal units it finds, lowest level first.</summary>
    private static bool TryMerge(LevelControl lc)
    {
        Ally? bestA = null, bestB = null;
        for (int i = 0; i < lc.allies.Count; i++)
        {
            var a = lc.allies[i];
            if (a.evolution > evolution.e9 || a.grid is null) continue;
            for (int j = i + 1; j < lc.allies.Count; j++)
            {
                var b = lc.allies[j];
                if (b.grid is null || b.animalType != a.animalType || b.evolution != a.evolution) continue;
                if (bestA is null || a.evolution < bestA.evolution)
                {
                    bestA = a;
                    bestB = b;
                }
            }
        }
        if (bestA is null || bestB is null) return false;
        lc.Merge(bestA, bestB, bestA.animalType);
        return true;
    }

    /// <summary>Buys the cheaper family while the coins allow and a cell is free, a few per level.</summary>
    private bool TryBuy(LevelControl lc)
    {
        if (buysThisLevel >= 6 || lc.GetGridAvailable().Count == 0) return false;
        long coins = PrefData.long_coin;
        bool animalFirst = lc.price_animal <= lc.price_human;
        int before = lc.allies.Count;
        if (animalFirst ? coins >= lc.price_animal : coins >= lc.price_human)
        {
            if (animalFirst) lc.BuyAnimal();
            else lc.BuyBow();
        }
        else if (!animalFirst ? coins >= lc.price_animal : coins >= lc.price_human)
        {
            if (!animalFirst) lc.BuyAnimal();
            else lc.BuyBow();
        }
        else
        {
            return false;
        }
        buysThisLevel++;
        return lc.allies.Count > before;
    }

    /// <summary>Moves the strongest unit of the back rows onto a free front cell.</summary>
    private static bool TryMoveForward(LevelControl lc)
    {
        var grid = lc.grid;
        if (grid is null || grid.grids.Length < 10) return false;
        var free = lc.GetGridAvailable();
        // The front row faces the enemy: the highest cell indices.
        int frontStart = grid.grids.Length - 5;
        Transform? target = free.Find(c => lc.CellIndex(c) >= frontStart);
        if (target is null) return false;
        Ally? strongest = null;
        foreach (var a in lc.allies)
        {
            if (lc.CellIndex(a.grid) >= frontStart) continue;
            if (strongest is null || a.evolution > strongest.evolution) strongest = a;
        }
        if (strongest is null) return false;
        grid.SetAllyToGrid(strongest, target);
        return true;
    }

    // The result popup's forward button: the next level after a win, a retry or a decline after a loss.
    private static readonly string[] ForwardButtons = { "btn_next", "btn_next_lose_lv3", "btn_continue", "btn_claim", "btn_no_thanks", "btn_close" };

    private static void ContinueAfterResult()
    {
        // After a loss from the fourth level the bonus-level offer comes instead; the player declines it.
        var offer = UIController.instace?.BonusLevelPopup;
        if (offer is not null && offer.gameObject.activeInHierarchy)
        {
            if (offer.btn_close is not null && offer.btn_close.activeInHierarchy) offer.btn_close.GetComponent<Button>()?.onClick.Invoke();
            return;
        }
        if (WinPopup.instance is null || !WinPopup.instance.gameObject.activeInHierarchy) return;
        foreach (var name in ForwardButtons)
        {
            foreach (var b in WinPopup.instance.GetComponentsInChildren<Button>(false))
            {
                if (b.name == name && b.gameObject.activeInHierarchy && b.interactable)
                {
                    b.onClick.Invoke();
                    return;
                }
            }
        }
    }
}
