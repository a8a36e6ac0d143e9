using System.Collections;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>
/// The guidance of the first two levels: on the first the player is given coins, buys a human
/// and moves the starter animal; on the second the player buys an animal and merges it with the
/// starter. A dimming overlay and a pointing hand show the button to press, an arrow over the
/// board shows the move or the merge, and the battle waits until the step is done.
/// The tutorial waits only while it shows what to do: when the board cannot take the move or
/// merge it would ask for, the step ends at once, so no shown screen can trap a player.
/// </summary>
public sealed partial class Tutorial : MonoBehaviour
{
    /// <summary>The pointing hand on each buy button.</summary>
    public const string HandPart = "hand";

    public GameObject? btn_buy_human;
    public GameObject? btn_not_huy_human;
    public GameObject? btn_buy_animal;
    public GameObject? btn_not_buy_animal;
    public GameObject? fade_button;
    public GameObject? arrow_merge;
    public GameObject? arrow_move_animal;
    public bool in_tutorial;
    public TutorialTuning tuning = new();

    private Tween? reveal;
    private Coroutine? arrowRoutine;

    public void SetBtns(GameObject? btn_buy_human, GameObject? btn_not_huy_human, GameObject? btn_buy_animal, GameObject? btn_not_buy_animal)
    {
        this.btn_buy_human = btn_buy_human;
        this.btn_not_huy_human = btn_not_huy_human;
        this.btn_buy_animal = btn_buy_animal;
        this.btn_not_buy_animal = btn_not_buy_animal;
        SetActive(Hand(btn_buy_human), false);
        SetActive(Hand(btn_buy_animal), false);
    }

    public void LoadLevel(int level_index)
    {
        reveal?.Kill();
        reveal = null;
        if (arrowRoutine is not null) StopCoroutine(arrowRoutine);
        arrowRoutine = null;
        SetActive(arrow_merge, false);
        // What the last level showed is gone with it: a leftover overlay or wait would hold a new level back.
        SetActive(arrow_move_animal, false);
        SetActive(fade_button, false);
        in_tutorial = false;

        if (level_index == 0 && PrefData.level_unlock == 0)
        {
            HideBuyButtons();
            using (PrefData.Transaction("first_level_coins")) PrefData.long_coin = tuning.first_level_coins;
            CurrencyEvents.CountCoins(PrefData.long_coin);
            CurrencyEvents.FlyCoins(transform.position);
            reveal = DOVirtual.DelayedCall(tuning.reveal_seconds, () => Reveal(btn_buy_human, animal: false), ignoreTimeScale: true);
        }
        else if (level_index == 1 && PrefData.animal_level == 1 && PrefData.animal_spawn_count == 1)
        {
            HideBuyButtons();
            reveal = DOVirtual.DelayedCall(tuning.reveal_seconds, () => Reveal(btn_buy_animal, animal: true), ignoreTimeScale: true);
        }
    }

    private void Reveal(GameObject? button, bool animal)
    {
        reveal = null;
        if (!this || button is null) return;
        // A purchase the coins cannot pay, or a full board cannot take, would leave the overlay up
        // for good: offer nothing instead.
        var (priceAnimal, priceHuman) = UnitPrices.FromPrefs();
        if (PrefData.long_coin < (animal ? priceAnimal : priceHuman)) return;
        if (LevelControl.instance is { } lc && lc.GetGridAvailable().Count == 0) return;
        SetActive(fade_button, true);
        button.SetActive(true);
        // A new player's start panel shows only its start button; the button the hand shows must be seen.
        for (var t = button.transform.parent; t is not null && !t.gameObject.activeInHierarchy; t = t.parent) t.gameObject.SetActive(true);
        SetActive(Hand(button), true);
    }

    public void OnClickBuyHuman()
    {
        SetActive(fade_button, false);
        SetActive(Hand(btn_buy_human), false);
        if (arrowRoutine is not null) StopCoroutine(arrowRoutine);
        arrowRoutine = StartCoroutine(IEShowArrowMove());
    }

    public void OnClickBuyAnimal()
    {
        SetActive(fade_button, false);
        SetActive(Hand(btn_buy_animal), false);
        if (arrowRoutine is not null) StopCoroutine(arrowRoutine);
        arrowRoutine = StartCoroutine(IEShowArrowMerge());
    }

    public IEnumerator IEShowArrowMove()
    {
        in_tutorial = PrefData.level_unlock == 0 && Units() < 4;
        yield return new WaitForSeconds(tuning.arrow_delay_seconds);
        arrowRoutine = null;
        // The first level's board lets a unit move only while exactly 3 stand, and only an animal.
        var lc = LevelControl.instance;
        var from = lc is null ? null : lc.Cell(2);
        Transform? to = lc is null ? null : MoveTarget(lc);
        bool starterOnCell2 = lc is not null && from is not null && lc.AnimalOn(from);
        if (PrefData.level_unlock == 0 && Units() == 3 && starterOnCell2 && to is not null)
        {
            Point(arrow_move_animal, from!.position, to.position);
            SetActive(arrow_move_animal, true);
        }
        else
        {
            in_tutorial = false;
        }
    }

    public IEnumerator IEShowArrowMerge()
    {
        in_tutorial = PrefData.level_unlock == 1 && PrefData.animal_level == 1 && Units() < 4;
        yield return new WaitForSeconds(tuning.arrow_delay_seconds);
        arrowRoutine = null;
        var pair = LevelControl.instance?.LowestAnimalPair();
        if (PrefData.level_unlock == 1 && PrefData.animal_level == 1 && Units() > 2 && pair is { } p)
        {
            Point(arrow_merge, p.from.position, p.to.position);
            SetActive(arrow_merge, true);
        }
        else
        {
            in_tutorial = false;
        }
    }

    public void OnMerge()
    {
        in_tutorial = false;
        SetActive(arrow_merge, false);
    }

    public void OnMoveAlly()
    {
        in_tutorial = false;
        SetActive(arrow_move_animal, false);
    }

    /// <summary>Whether the battle may start.</summary>
    public bool CompleteTutorial()
    {
        if (Shown(arrow_merge) || Shown(arrow_move_animal) || Shown(fade_button)) return false;
        return !in_tutorial;
    }

    protected override void OnDisable()
    {
        reveal?.Kill();
        reveal = null;
    }

    private Transform? MoveTarget(LevelControl lc)
    {
        var preferred = lc.Cell(tuning.move_target_cell);
        if (preferred is not null && !lc.Occupied(preferred)) return preferred;
        foreach (var cell in lc.GetGridAvailable()) return cell;
        return null;
    }

    private void HideBuyButtons()
    {
        SetActive(btn_buy_human, false);
        SetActive(btn_not_huy_human, false);
        SetActive(btn_buy_animal, false);
        SetActive(btn_not_buy_animal, false);
    }

    private static int Units() => LevelControl.instance?.allies.Count ?? 0;

    private static void Point(GameObject? arrow, Vector3 from, Vector3 to)
    {
        var board = arrow is null ? null : arrow.GetComponent<BoardArrow>();
        board?.Point(from, to);
    }

    /// <summary>The pointing hand the layout puts on a buy button.</summary>
    private static GameObject? Hand(GameObject? button)
    {
        if (button is null || !button) return null;
        return LayoutParts.Part(button.transform, HandPart, nameof(Tutorial)).gameObject;
    }

    private static bool Shown(GameObject? go) => go is not null && go && go.activeSelf;

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go) go.SetActive(on);
    }
}
