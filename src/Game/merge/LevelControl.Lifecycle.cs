/*
 * Runs a level from scene start to its result. Start-up fills the unit pools and loads the
 * unlocked level; LoadLevel cancels what the last battle left pending, empties the board, then
 * either switches on a bonus layout or restores the saved team and spawns the enemies. StartBattle
 * sets both sides attacking. After that, RemoveAlly and RemoveEnemy decide the battle when their
 * list runs empty, and winstatus lets only the first decision count. A delayed call or coroutine
 * then leads to ShowResult, which hands the outcome to the showResult callback.
 */
using System.Collections;
using System.Globalization;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Services;

namespace Zorblax.Game.Merge;

// Level lifecycle: start-up, loading, the battle's start and its result.
public sealed partial class LevelControl
{
    public static readonly Vector3 BattleCameraPosition = new(0f, 16.76f, -11.09f);
    public static readonly Vector3 BattleCameraEuler = new(60f, 0f, 0f);

    /// <summary>Whether the lucky-box popup is on screen; the scene builder hands in the hub's popup.</summary>
    public Func<bool>? luckyBoxShown;

    /// <summary>Shows the decided battle's result (true = win): the level's cycle, handed in by the scene builder.</summary>
    public Func<bool, bool>? showResult;

    /// <summary>Where on screen a dropped key flies to (the hub's next key slot), or null; the scene builder sets it.</summary>
    public Func<Transform?>? keySlot;

    /// <summary>
    /// Keeps the out-of-range warning to one per controller, since each load of such a save passes
    /// the same check again.
    /// </summary>
    private bool levelOutOfRangeLogged;

    private Tween? winEffectDelay;
    /// <summary>
    /// A loss is pending in two stages: first this delay, then resultRoutine, which the delay
    /// starts. Cancelling a loss therefore means handling both.
    /// </summary>
    private Tween? loseDelay;
    private Coroutine? resultRoutine;

    protected override void Awake()
    {
        instance = this;
        AnswerIdleLevel();
    }

    protected override void Start() => StartCoroutine(IEStartUp());

    /// <summary>
    /// The pools must be filled before LoadLevel, because SpawnAlly and SpawnEnemies index those
    /// lists directly. The camera pose taken here is the home pose that ResetCamera and IEPanCamera
    /// return to.
    /// </summary>
    private IEnumerator IEStartUp()
    {
        instance = this;
        levelCount = level_data.levels.Count;
        grid ??= FindObjectOfType<GridSelection>();
        camera ??= Engine.Rendering.Camera.main?.transform;
        if (camera is not null)
        {
            cam_pos = camera.position;
            cam_euler = camera.eulerAngles;
        }
        RegisterPools(enemy_animal_evolutions, enemy_animals_pool);
        RegisterPools(enemy_human_evolutions, enemy_humans_pool);
        RegisterPools(animal_evolutions, ally_animals_pool);
        RegisterPools(human_evolutions, ally_humans_pool);
        yield return null;
        LoadLevel(PrefData.level_unlock);
    }

    /// <summary>
    /// Appends one pool per template in the same order, so a unit's evolution, cast to int, is its
    /// index in the pool list. Reordering the templates changes which unit each evolution spawns.
    /// </summary>
    private static void RegisterPools(List<GameObject> templates, List<Pool> pools)
    {
        foreach (var t in templates) pools.Add(ObjectPool.instance!.TryAddPoolByScript(new Pool(t)));
    }

    protected override void Update()
    {
        life_time += Time.deltaTime;
        if (tutorial is not null && btn_start is not null)
        {
            var tuning = Tuning;
            // Levels 1 and 2 have their own delay, and level 3 onwards share the other. A
            // cur_level below 1 is never ready, so the button is then left alone.
            bool ready = cur_level is 1 or 2 ? life_time > tuning.start_button_after_first_levels : cur_level >= 3 && life_time > tuning.start_button_after;
            // Runs every frame once ready, so the tutorial's answer overrides whatever else
            // switched the button on or off.
            if (ready) btn_start.SetActive(tutorial.CompleteTutorial());
        }
    }

    protected override void OnDestroy()
    {
        winEffectDelay?.Kill();
        loseDelay?.Kill();
        if (camera) camera!.DOKill();
        // Clears the reference only if it is still this controller, so one that has already taken
        // over stays registered.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ClearLevel()
    {
        // Must be off before the team is restored: LoadLevel resets winstatus to none, and
        // SpawnAlly would then send each restored unit straight into attack.
        battle_running = false;
        ObjectPool.instance?.ReturnAllPool();
        enemies.Clear();
        enemies_dead.Clear();
        allies.Clear();
        // GetGridAvailable counts a fallen unit's cell as taken, so clearing this list is what
        // frees those cells. The saved team is not touched here.
        allies_dead.Clear();
        if (start_ui is not null)
        {
            start_ui.SetActive(true);
            // A new player's load hides all but the start button; every later load brings them back.
            foreach (var part in start_ui.transform) part.gameObject.SetActive(true);
        }
        grid?.ReloadLevel();
        gold_level_bonus?.Stop();
    }

    /// <summary>
    /// Takes a zero-based level index, while cur_level and the label count from one: index 6 is
    /// played as "LEVEL 7".
    /// </summary>
    public void LoadLevel(int level)
    {
        // A save from a longer level list names a level this content lacks: play the last one
        // and keep the stored progress as it is.
        int count = levelCount;
        // With 50 levels, index 50 or 72 becomes 49 and -3 becomes 0. With a count of zero the
        // check is skipped, and SpawnEnemies tests the range itself.
        if (count > 0 && (level >= count || level < 0))
        {
            if (!levelOutOfRangeLogged)
            {
                levelOutOfRangeLogged = true;
                EngineServices.Logger.Log(LogLevel.Warning, $"level index {level} is beyond the {count} levels of this content; playing level {(level < 0 ? 1 : count)}");
            }
            level = level < 0 ? 0 : count - 1;
        }
        // Without these cancellations, the last battle's effect or result could still arrive over
        // the newly loaded level.
        winEffectDelay?.Kill();
        loseDelay?.Kill();
        if (resultRoutine is not null) StopCoroutine(resultRoutine);
        resultRoutine = null;
        ResetCamera();

        ClearLevel();
        coin = 0;
        start_at = (int)Time.time;

        // Needs the outcome of the level just played, so it has to come before winstatus is reset
        // below.
        buyBar?.DealVideoBadge(level, winstatus);

        cur_level = level + 1;
        // Progress within a block of ten: level 7 lights seven marks, level 10 none and level 13
        // three.
        int marks = cur_level % 10;
        for (int i = 0; i < level_checks.Count; i++) level_checks[i].gameObject.SetActive(i < marks);
        if (new_map_progress is not null)
        {
            new_map_progress.SetActive(cur_level > 2);
            // Past the last map there is no next map's gift to show.
            this.Part(new_map_progress.transform, NewMapGift).gameObject.SetActive(cur_level <= 32);
        }

        // The map changes every three levels: indexes 0 to 2 give map 0, index 7 gives map 2, and
        // 30 upwards gives 10, which Reload lowers to the last map it has. Reload also refills the
        // slot queue that SpawnEnemies draws from, so it must run first.
        levelobj?.Reload(Math.Clamp(level / 3, 0, 10));
        winstatus = winstatus.none;

        if (go_level_bonus)
        {
            // The request is used up here, so the next load is an ordinary level again.
            go_level_bonus = false;
            buyBar?.HideForBonusLevel();
            btn_summon?.SetActive(false);
            play_bonus_level_count++;
            // Its hits pay from the unit prices: take them as the progress makes them, even when the
            // level before skipped its price update.
            (price_animal, price_human) = UnitPrices.FromPrefs();
            if (txt_level is not null) txt_level.text = "BONUS LEVEL";
            // Everything goes off before one goes on, so that a layout picked twice running is
            // enabled afresh and LevelBonus.OnEnable resets it.
            foreach (var b in level_bonus) b.SetActive(false);
            if (level_bonus.Count > 0) level_bonus[EngineServices.Random.Range(0, level_bonus.Count)].SetActive(true);
        }
        else
        {
            // Disabling the running layout clears LevelBonus.instance, which the battle code reads
            // to tell a bonus level from an ordinary one.
            foreach (var b in level_bonus) b.SetActive(false);
            buyBar?.EndBonusLevel();
            // Summoning opens once a family has grown past its first level.
            btn_summon?.SetActive(!(PrefData.animal_level == 1 && PrefData.human_level == 1));
            if (txt_level is not null) txt_level.text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", cur_level);
            RestoreTeam();
            SpawnEnemies(level);
        }

        tutorial?.SetBtns(buyBar?.buy_human, buyBar?.notbuy_human, buyBar?.buy_animal, buyBar?.notbuy_animal);
        tutorial?.LoadLevel(level);
        if (currentTeam is not null && currentTeam.positions.Count > 14) buyBar?.deactiveIfAllPositionFilled();
        LevelEvents.LoadedLevel();
    }

    private void RestoreTeam()
    {
        if (string.IsNullOrEmpty(PrefData.current_team))
        {
            currentTeam = new current_team();
            // Spawned with addToCached set, so this first unit is saved and counted for the
            // prices. It stands on cell 2 because MoveAllyToNewGrid tells the tutorial about a
            // move away from that cell.
            if (grid is not null && grid.grids.Length > 2) SpawnAlly(grid.grids[2], evolution.e1, animal_type.animal, true, false, false);
            ShowOnlyStartButton();
            return;
        }

        currentTeam = current_team.FromJson(PrefData.current_team) ?? new current_team();
        // A damaged save may name a cell twice, a cell or a unit that does not exist; such entries
        // are dropped so that the board keeps one unit per cell and the saved team matches it.
        var seen = new HashSet<int>();
        // The cell is claimed last, after the other tests pass, so a bad entry cannot block a good
        // one. If cell 4 is named by an unknown unit and then by a valid one, the valid one stays;
        // of two valid entries the first wins.
        bool dropped = currentTeam.positions.RemoveAll(p =>
            grid is null || p.index_pos < 0 || p.index_pos >= grid.grids.Length || !IsKnownUnit(p.type, p.evolution)
            || !seen.Add(p.index_pos)) > 0;
        if (dropped) PrefData.current_team = currentTeam.ToJson();
        // These units are already in the team, so addToCached is false. Passing true would add to
        // the list during this loop and count each unit for the prices again.
        foreach (var p in currentTeam.positions) SpawnAlly(grid!.grids[p.index_pos], p.evolution, p.type, false, false, false);

        if (currentTeam.positions.Count == 1 && currentTeam.positions[0].evolution == evolution.e1 && PrefData.long_coin == 0)
            ShowOnlyStartButton();
        else
            UpdatePrice();
    }

    /// <summary>
    /// Requires both a pool and a stats entry, because SpawnAlly uses the evolution to look up
    /// both. A type that is neither animal nor human has no pool list and fails.
    /// </summary>
    private bool IsKnownUnit(animal_type type, evolution e)
    {
        var pools = type switch
        {
            animal_type.animal => ally_animals_pool,
            animal_type.human => ally_humans_pool,
            _ => null,
        };
        var entries = type == animal_type.human ? animal_level_data.human_levels : animal_level_data.animal_levels;
        return pools is not null && (int)e >= 0 && (int)e < pools.Count && (int)e < entries.Count;
    }

    private void ShowOnlyStartButton()
    {
        // The prices stay as they are, but the labels show them: the tutorial offers a purchase next.
        buyBar?.ShowPrices(price_animal, price_human);
        if (start_ui is null) return;
        // Only direct children of the start panel are switched, so btn_start has to be one of them
        // to stay visible.
        foreach (var part in start_ui.transform) part.gameObject.SetActive(part.gameObject == btn_start);
    }

    private void SpawnEnemies(int level)
    {
        if (levelobj is null || level < 0 || level >= level_data.levels.Count) return;
        // Each spawn takes one slot from the queue, and Dequeue throws when it is empty, so the
        // map needs at least as many slots as the level has enemies. Entries of another type are
        // skipped before they use a slot.
        foreach (var e in level_data.levels[level].enemies)
        {
            List<Pool> pools;
            if (e.animal_type == animal_type.animal) pools = enemy_animals_pool;
            else if (e.animal_type == animal_type.human) pools = enemy_humans_pool;
            else continue;
            GameObject go = levelobj.Spawn(pools[(int)e.evolution]);
            go.GetComponent<Enemy>()!.SetData(animal_level_data.getData(e.animal_type, e.evolution));
        }
    }

    private void ResetCamera()
    {
        if (camera is null) return;
        // A tween still running would overwrite the pose set below.
        camera.DOKill();
        camera.position = cam_pos;
        camera.eulerAngles = cam_euler;
    }

    /// <summary>
    /// Stored progress is not advanced, so the bonus is played at the current unlocked index.
    /// </summary>
    public void GoBonusLevel()
    {
        go_level_bonus = true;
        LoadLevel(PrefData.level_unlock);
    }

    public void StartBattle()
    {
        if (tutorial is not null && !tutorial.CompleteTutorial())
        {
            NotiPopup.ShowNoti("Follow the hand instructions", false);
            return;
        }
        if (allies.Count == 0)
        {
            bool bonusUnmerged = LevelBonus.instance && !LevelBonus.instance!.merged;
            NotiPopup.ShowNoti(bonusUnmerged ? "Drag to merge all allies" : "Drop an ally", false);
            return;
        }
        // Loops over a copy, so a unit leaving the list during the call does not break the
        // iteration.
        foreach (var a in allies.ToArray()) a.StartAttack();
        total_enemy_hp = 0;
        foreach (var e in enemies.ToArray())
        {
            e.StartAttack();
            total_enemy_hp += e.hp;
        }
        start_ui?.SetActive(false);
        btn_summon?.SetActive(false);
        grid?.StartFight();
        if (camera is not null)
        {
            camera.DOMove(BattleCameraPosition, 1f);
            camera.DORotate(BattleCameraEuler, 1f);
        }
        // From here until the level is cleared, SpawnAlly makes new units attack at once while the
        // battle is undecided.
        battle_running = true;
        // Logs stored progress, not cur_level. They differ when the save lies beyond the content:
        // a stored index of 60 with 50 levels logs 61 while level 50 is played.
        string l = (PrefData.level_unlock + 1).ToString(CultureInfo.InvariantCulture);
        AdsAdapter.LogAFAndFB("level_start_" + l, l, l);
        LevelEvents.StartedBattle();
    }

    public void AddAlly(Ally ally) => allies.Add(ally);

    public void AddEnemy(Enemy enemy) => enemies.Add(enemy);

    /// <summary>
    /// Takes a unit out of the battle only; the overload without isDead also deletes it from the
    /// saved team.
    /// </summary>
    public void RemoveAlly(Ally ally, bool isDead)
    {
        allies.Remove(ally);
        if (winstatus == winstatus.none && allies.Count == 0)
        {
            end_enemy_hp = 0;
            winstatus = winstatus.lose;
            foreach (var e in enemies.ToArray())
            {
                e.Victory();
                // Sums what the survivors have left, to set against total_enemy_hp: of three
                // enemies with 100 each, one dead and one down to 40 leaves 140 of 300.
                if (!e.dead) end_enemy_hp += e.curhp;
            }
            if (LevelBonus.instance) gold_level_bonus?.Play();
            loseDelay = DOVirtual.DelayedCall(Tuning.lose_popup_after, () => resultRoutine = StartCoroutine(IEShowLose()), ignoreTimeScale: true);
        }
        if (isDead) allies_dead.Add(ally);
    }

    public void RemoveEnemy(Enemy enemy, bool isDead)
    {
        enemies.Remove(enemy);
        if (winstatus == winstatus.none && enemies.Count == 0)
        {
            winstatus = winstatus.win;
            foreach (var a in allies.ToArray()) a.Victory();
            if (LevelBonus.instance) gold_level_bonus?.Play();
            winEffectDelay = DOVirtual.DelayedCall(Tuning.win_effect_after, () => win_par?.Play(), ignoreTimeScale: true);
            // Unlike a loss, the routine starts at once and does its own waiting.
            resultRoutine = StartCoroutine(IEShowWin());
        }
        if (isDead) enemies_dead.Add(enemy);
    }

    private bool LuckyBoxOpen() => luckyBoxShown?.Invoke() ?? false;

    /// <summary>
    /// Exactly three keys open the lucky box first, and the result waits until it closes. With no
    /// luckyBoxShown callback the box counts as closed, so the wait ends by itself.
    /// </summary>
    public IEnumerator IEShowWin()
    {
        if (EngineServices.Prefs.GetInt(PrefData.Keys.key_count, 0) == 3)
        {
            yield return new WaitForSeconds(Tuning.lucky_box_after);
            LevelEvents.OpenLuckyBox();
            yield return new WaitUntil(() => !LuckyBoxOpen());
        }
        else
        {
            yield return new WaitForSeconds(Tuning.win_popup_after);
        }
        ShowResult(true);
    }

    /// <summary>
    /// Has no wait of its own without three keys, because RemoveAlly has already waited
    /// lose_popup_after.
    /// </summary>
    public IEnumerator IEShowLose()
    {
        if (EngineServices.Prefs.GetInt(PrefData.Keys.key_count, 0) == 3)
        {
            yield return new WaitForSeconds(Tuning.lucky_box_after);
            LevelEvents.OpenLuckyBox();
            yield return new WaitUntil(() => !LuckyBoxOpen());
        }
        ShowResult(false);
    }

    private void ShowResult(bool win)
    {
        // Cleared before the callback, so a level load made from inside it finds no routine to
        // stop and does not cut off the one running this method.
        resultRoutine = null;
        // The level's cycle shows the result popup, or commits the result and moves on by itself.
        showResult?.Invoke(win);
        var sound = SoundControl.instance;
        sound?.PlayShot(win ? sound.win : sound.lose, 1f);
        LevelEvents.ShowedResult(win);
    }

    /// <summary>
    /// Shows off a new unit alone, then restores the panel and the other units. With no camera all
    /// of this happens without a pause.
    /// </summary>
    public IEnumerator IEPanCamera(Ally ally, bool showNewLevel, int newLevel)
    {
        var sound = SoundControl.instance;
        sound?.PlayShot(sound.new_ally, 1f);
        start_ui?.SetActive(false);
        ally.StartSpecialAppear();
        foreach (var a in allies)
        {
            if (!ReferenceEquals(a, ally)) a.gameObject.SetActive(false);
        }
        if (camera is not null)
        {
            camera.DOKill();
            // The camera goes four units in front along z and then turns 180 degrees to look back
            // at the unit; from e8 on it stands one unit higher.
            Vector3 offset = ally.evolution >= evolution.e8 ? new Vector3(0f, 3f, 4f) : new Vector3(0f, 2f, 4f);
            camera.DOMove(ally.transform.position + offset, 2f);
            yield return new WaitForSeconds(Tuning.new_unit_turn_after);
            yield return camera.DORotate(new Vector3(0f, 180f, 0f), 1f).WaitForCompletion();
            yield return new WaitForSeconds(Tuning.new_unit_hold);
            // The turn back is not awaited, since the two-second move started with it ends later.
            camera.DORotate(cam_euler, 1f);
            yield return camera.DOMove(cam_pos, 2f).WaitForCompletion();
        }
        start_ui?.SetActive(true);
        foreach (var a in allies) a.gameObject.SetActive(true);
        ally.EndSpecialAppear();
        // Sends the family (1 human, 0 animal) and the unit's evolution number. Merge passes the
        // old evolution plus 2, so merging two units numbered 3 passes 5 and sends 4, the merged
        // unit's number.
        if (showNewLevel) LevelEvents.ShowNewUnit(new List<int> { ally.animalType == animal_type.human ? 1 : 0, newLevel - 1 });
    }
}
