using System.Collections;
using System.Runtime.CompilerServices;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Runner;

/// <summary>
/// The runner level: it picks the map for the level, builds it from its data, switches the scene
/// between the runner and the merge board, sends chasers on backward maps and saves the
/// survivors with the team.
/// </summary>
public sealed class Run_LevelController : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public static Run_LevelController? Instance;

    public List<GameObject> deActives = new();
    public List<GameObject> runs = new();
    public List<GameObject> maps = new();
    public List<Run_DataMap> datas = new();
    public List<ParticleSystem> particleSkulls = new();
    public int lv;
    public List<Run_Ally> runAllies = new();
    public List<Run_Enemy> enemies = new();
    public bool endBackWard;
    public List<Run_BoardChange> boardChanges = new();
    public GameObject? _map;
    public Vector3 _disPlayer = new(0f, 0f, -35f);

    /// <summary>Whether the runner is on screen (between the start of a run and the merge view).</summary>
    public bool RunShown { get; private set; }

    // Items the current attempt placed on the track, taken off again by a fresh attempt.
    private readonly List<GameObject> placedPickups = new();
    private Coroutine? chaseRoutine;
    private float lastGateZ;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => StartCoroutine(IEStart());

    private IEnumerator IEStart()
    {
        for (int i = 0; i < 5; i++) yield return null;
        // A run whose survivors already stand on the saved board (the game stopped after its
        // hand-over) is not run again: its level opens on the board.
        if (maps.Count > 0 && !LevelBonus.instance && HandedLevel == PrefData.level_unlock + 1)
        {
            // The bars show as they do after a won run, before the runner's canvas goes.
            Run_CanvasController.Instance?.ActiveCanvasHpMerge(true);
            Run_Control.ShowMergeView();
            yield break;
        }
        ReloadRun();
    }

    public void ReloadRun()
    {
        if (maps.Count == 0)
        {
            // A scene without tracks goes straight to the board.
            if (isActiveAndEnabled) StartCoroutine(IEStraightToBoard());
            return;
        }
        RunSounds.Play(RunSound.start_level, 1f);
        RunnerEvents.ChangeKeys();
        // The board's lesson waits for the board: it is shown again when the run hands over.
        LevelControl.instance?.tutorial?.LoadLevel(-1);
        ActiveGameRun(true);
        if (_map is not null) RetireMap(_map);
        _map = null;
        RenderSettings.fog = true;
        InsMap();
    }

    private IEnumerator IEStraightToBoard()
    {
        yield return null;
        yield return null;
        if (LevelControl.instance is not { cur_level: > 0 }) yield return new WaitUntil(() => LevelControl.instance is { cur_level: > 0 });
        ActiveGameRun(false);
        PlaceFirstSurvivor();
        RunnerEvents.HandOver();
    }

    // Without tracks a new player's first level still gets the one survivor its first map brings,
    // so the board holds the three units the first lesson needs.
    private static void PlaceFirstSurvivor()
    {
        var lc = LevelControl.instance;
        var squad = Run_Control.Instance;
        if (lc is null || PrefData.level_unlock != 0 || lc.allies.Count != 1 || LevelBonus.instance) return;
        var free = lc.GetGridAvailable();
        if (free.Count == 0) return;
        var unit = lc.SpawnAlly(free[0], evolution.e1, animal_type.human, false, false, false);
        lc.AddTeam(unit);
        squad?.handedOver.Add(unit);
        Instance?.SaveHandOver(1);
    }

    // The old copy goes away; pooled items on it go back under the pool first, so they outlive it.
    private void RetireMap(GameObject map)
    {
        map.SetActive(false);
        var pool = ObjectPool.instance;
        if (pool is not null)
        {
            foreach (var c in map.GetComponentsInChildren<Run_Base_Character>(true)) c.transform.SetParent(pool.transform, false);
            foreach (var g in map.GetComponentsInChildren<Run_BoardChange>(true)) g.transform.SetParent(pool.transform, false);
            foreach (var k in map.GetComponentsInChildren<Run_Key>(true)) k.transform.SetParent(pool.transform, false);
            foreach (var f in map.GetComponentsInChildren<Run_Fence>(true)) f.transform.SetParent(pool.transform, false);
        }
        Destroy(map);
    }

    public void ActiveGameRun(bool yes)
    {
        RunShown = yes;
        if (_map is not null) _map.SetActive(yes);
        foreach (var d in deActives)
        {
            if (d is not null) d.SetActive(!yes);
        }
        foreach (var r in runs)
        {
            if (r is not null) r.SetActive(yes);
        }
    }

    /// <summary>The map of a level index: its own while authored maps last, else one from the sixth on at random.</summary>
    public static int MapFor(int levelIndex, int mapCount, IRandomSource random)
    {
        if (levelIndex <= mapCount - 1) return Math.Max(levelIndex, 0);
        return random.Range(5, mapCount);
    }

    public void InsMap()
    {
        if (maps.Count == 0) return;
        lv = MapFor(PrefData.level_unlock, maps.Count, EngineServices.Random);
        ClearEnemy();
        ClearBoard();
        endBackWard = false;
        _map = Instantiate(maps[lv], transform);
        _map.SetActive(true);
        if (Run_Control.Instance is { } squad)
        {
            squad.forward = datas[lv].forward;
            var m = GetCurMap();
            if (m is not null) squad.limitX = m.halfWidth;
        }
        RestartLv(false);
    }

    public void RestartLv(bool restart)
    {
        if (_map is null) return;
        var data = datas[lv];
        var pool = ObjectPool.instance;
        if (restart)
        {
            ClearRunAllyOnMap();
            ClearEnemy();
            ClearBoard();
            ClearPickups();
            GetCurMap()?.ResetHazards();
            if (chaseRoutine is not null) StopCoroutine(chaseRoutine);
            chaseRoutine = null;
            endBackWard = false;
            var finish = _map.GetComponentInChildren<Run_Destination>(true);
            if (finish is not null) finish._collision = false;
        }
        if (pool is not null)
        {
            foreach (var o in data.localObjOnMap)
            {
                bool soldier = o.calculator == Calculator.Addition;
                Pool p = soldier ? pool.runAlly : pool.runEnemy;
                if (p.go is null) continue;
                GameObject go = pool.Get(p);
                Run_Base_Character ch = soldier ? go.GetComponent<Run_Ally>()! : go.GetComponent<Run_Enemy>()!;
                if (ch is Run_Enemy e) enemies.Add(e);
                else runAllies.Add((Run_Ally)ch);
                SetInfor(go, _map.transform, o.localPos, o.localAngle);
                ch.Init();
            }
            bool first = true;
            foreach (var b in data.boards)
            {
                if (pool.runBoard.go is null) break;
                GameObject go = pool.Get(pool.runBoard);
                SetInfor(go, _map.transform, b.localPos, b.localAngle);
                var gate = go.GetComponent<Run_BoardChange>()!;
                gate.SetData(b.calculator, b.count);
                PairGate(gate, first);
                first = false;
                boardChanges.Add(gate);
            }
            Transform obs = GetCurMap()?.parentObs ?? _map.transform;
            foreach (var k in data.keys) PlacePickup(pool, pool.runKey, obs, k);
            foreach (var f in data.fences) PlacePickup(pool, pool.runFence, obs, f);
        }
        if (Run_Control.Instance is { } squad)
        {
            if (squad.GetCount() > 0) squad.ClearForRestart();
            squad.SetData(GetCurMap()?.GetPosStart() ?? _map.transform.position);
        }
        ReserveForRun();
        Run_CamController.Instance?.SetCamera();
    }

    /// <summary>
    /// Makes ahead the soldiers and bullets the rest of the run can need at most, so that no gate
    /// or volley makes a clone mid-run: the squad as it is, joined by every soldier waiting on the
    /// track and grown by the better gate of each pair still open, in track order.
    /// </summary>
    public void ReserveForRun()
    {
        var pool = ObjectPool.instance;
        var squad = Run_Control.Instance;
        if (pool is null || squad is null || pool.runAlly.go is null) return;
        int now = squad.GetCount();
        long most = now;
        foreach (var a in runAllies)
        {
            if (a is not null && a.gameObject.activeInHierarchy && a.CompareTag(Run_Ally.WaitTag)) most++;
        }
        for (int i = 0; i < boardChanges.Count; i++)
        {
            var g = boardChanges[i];
            if (!g.IsOpen) continue;
            long grown = Grown(g, most);
            if (i + 1 < boardChanges.Count && ReferenceEquals(boardChanges[i + 1], g.near))
            {
                grown = Math.Max(grown, Grown(g.near!, most));
                i++;
            }
            most = Math.Min(grown, MostSoldiers);
        }
        ReserveSquad((int)most);
    }

    /// <summary>
    /// Makes ahead what a squad growing to <paramref name="most"/> soldiers needs: the soldiers,
    /// shown once as they are made so that their parts are set up now, their turns as they join
    /// and, running backward, their bullets.
    /// </summary>
    public void ReserveSquad(int most)
    {
        var pool = ObjectPool.instance;
        var squad = Run_Control.Instance;
        if (pool is null || squad is null || pool.runAlly.go is null) return;
        pool.Reserve(pool.runAlly, pool.runAlly.actives.Count + Math.Max(0, most - squad.GetCount()), showOnce: true);
        squad.allies.EnsureCapacity(most);
        squad.runFormation?._list.EnsureCapacity(most);
        squad.transform.EnsureChildCapacity(squad.transform.childCount + Math.Max(0, most - squad.GetCount()));
        // Each soldier's clip and shooting routines.
        EngineHost.Current.ReserveRoutines(2 * most);
        PooledTweens.ReserveTurns(most);
        if (squad.forward) return;
        if (pool.runBullet.go?.GetComponent<Run_Back_Bullet>() is { } bullet)
            pool.Reserve(pool.runBullet, most * Run_Ally.BulletsInFlight(bullet), showOnce: true);
        // The last fight brings one chaser fewer than the soldiers, beside those still chasing
        // and those still falling; a squad past ChasersAhead soldiers has the rest made then.
        if (pool.runEnemy.go is not null)
            pool.Reserve(pool.runEnemy, pool.runEnemy.actives.Count + Math.Min(most, ChasersAhead) + 8);
    }

    private const int ChasersAhead = 100;

    // Beyond this a squad is not planned for: a clone is made when one is needed.
    private const int MostSoldiers = 400;

    private static long Grown(Run_BoardChange g, long n) => g.calculator switch
    {
        Calculator.Addition => n + Math.Max(0, g.count),
        Calculator.Multiplication => n * 2,
        _ => n,
    };

    // Gates at the same depth (within 0.01) are partners: passing one sinks both.
    private void PairGate(Run_BoardChange gate, bool first)
    {
        float z = gate.transform.localPosition.z;
        if (first || boardChanges.Count == 0)
        {
            lastGateZ = z;
            return;
        }
        if (MathF.Abs(z - lastGateZ) < 0.01f)
        {
            var last = boardChanges[^1];
            gate.near = last;
            last.near = gate;
        }
        else
        {
            lastGateZ = z;
        }
    }

    private void PlacePickup(ObjectPool pool, Pool p, Transform parent, PosAngleObj at)
    {
        if (p.go is null) return;
        GameObject go = pool.Get(p);
        SetInfor(go, parent, at.localPos, at.localAngle);
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        placedPickups.Add(go);
    }

    private void ClearPickups()
    {
        var pool = ObjectPool.instance;
        foreach (var go in placedPickups)
        {
            if (go is not null && pool is not null) pool.Return(go, true);
        }
        placedPickups.Clear();
    }

    public void SetInfor(GameObject obj, Transform parent, Vector3 localPos, Vector3 localAngle)
    {
        obj.transform.SetParent(parent, false);
        obj.transform.localPosition = localPos;
        obj.transform.localEulerAngles = localAngle;
        obj.SetActive(true);
    }

    public Run_Map? GetCurMap() => _map is null ? null : _map.GetComponent<Run_Map>();

    public void EnemyChase()
    {
        if (Run_Control.Instance is { forward: false })
        {
            if (chaseRoutine is not null) StopCoroutine(chaseRoutine);
            chaseRoutine = StartCoroutine(EChase());
        }
    }

    private IEnumerator EChase()
    {
        while (true)
        {
            var squad = Run_Control.Instance;
            if (endBackWard || squad is null || squad.GetCount() == 0) break;
            InsEnemyChase();
            int n = squad.GetCount();
            float m = n < 3 ? 1f : n < 9 ? 0.8f : 0.5f;
            yield return chasePause.For(EngineServices.Random.Range(m, m + 1f));
        }
        chaseRoutine = null;
    }

    // The pause between chasers, made once: each is a new length, and a wait object per chaser
    // would be garbage in the run.
    private readonly RunPause chasePause = new();

    public void InsEnemyChase()
    {
        var pool = ObjectPool.instance;
        var squad = Run_Control.Instance;
        if (pool is null || squad is null || pool.runEnemy.go is null) return;
        GameObject go = pool.Get(pool.runEnemy);
        go.transform.SetParent(pool.transform, false);
        Vector3 s = squad.transform.position;
        go.transform.position = new Vector3(EngineServices.Random.Range(-3f, 3f), s.y + _disPlayer.y, s.z + _disPlayer.z);
        var enemy = go.GetComponent<Run_Enemy>()!;
        float rush = endBackWard ? 25f : -_disPlayer.z;
        // A chaser rushes in on a pooled tween: they come every second or so, all run long.
        PooledTweens.DOMoveZ(go.transform, go.transform.position.z + rush, 2f, Ease.Linear, chaseOn, enemy);
        go.SetActive(true);
        enemy.Init();
        enemy.SetDataChase();
        enemies.Add(enemy);
    }

    private static readonly Action<object> chaseOn = static e => ((Run_Enemy)e).Chase();

    /// <summary>Enemies needed for the last fight of a squad of <paramref name="n"/>: one fewer than the soldiers.</summary>
    public void EndBackWard()
    {
        endBackWard = true;
        var squad = Run_Control.Instance;
        int n = squad?.GetCount() ?? 0;
        if (n < 2)
        {
            ClearEnemy();
            return;
        }
        int want = n - 1;
        while (enemies.Count < want) InsEnemyChase();
        for (int i = enemies.Count - 1; i >= want; i--) enemies[i].Damage(1000f);
        foreach (var e in enemies) e._curHp = 100f;
    }

    public void ClearEnemy()
    {
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (i < enemies.Count) enemies[i].Damage(1000f);
        }
        enemies.Clear();
    }

    public void ClearBoard()
    {
        var pool = ObjectPool.instance;
        foreach (var g in boardChanges)
        {
            if (g is null) continue;
            g.transform.DOKill();
            if (pool is not null) pool.Return(g.gameObject, true);
        }
        boardChanges.Clear();
    }

    public void ClearRunAllyOnMap()
    {
        var pool = ObjectPool.instance;
        foreach (var a in runAllies)
        {
            if (a is not null && pool is not null) pool.Return(a.gameObject, true);
        }
        runAllies.Clear();
    }

    /// <summary>
    /// The level number (index + 1) whose run has handed its survivors to the board in the attempt
    /// under way, 0 when none: a restart then opens that level on its board instead of running it again.
    /// </summary>
    private static int HandedLevel
    {
        get => PrefData.Bounded(PrefData.Keys.run_handed_level, 0, 0, PrefData.MaxLevelIndex + 1);
        set => EngineServices.Prefs.SetInt(PrefData.Keys.run_handed_level, value);
    }

    /// <summary>Survivors saved with the team and not yet counted in the human spawn count (they count when the level is left).</summary>
    private static int Uncounted
    {
        get => PrefData.Bounded(PrefData.Keys.run_survivors_uncounted, 0, 0, PrefData.MaxCount);
        set => EngineServices.Prefs.SetInt(PrefData.Keys.run_survivors_uncounted, value);
    }

    /// <summary>
    /// The hand-over's survivors join the saved team at once, in one commit with the mark that this
    /// level's run is done for the attempt: a kill on the board loses none of them, and a restart
    /// opens the board instead of running the level again (which would bring a second squad).
    /// They count for the prices when the level is left (<see cref="SavePref"/>), as they always have.
    /// </summary>
    public void SaveHandOver(int placed)
    {
        var lc = LevelControl.instance;
        if (lc is null) return;
        using var tx = PrefData.Transaction("hand-over");
        lc.SaveTeam();
        HandedLevel = PrefData.level_unlock + 1;
        Uncounted = Utils.SaturatingAdd(Uncounted, placed);
    }

    /// <summary>The attempt at the level is over (its battle is decided): the next load of the level runs it again.</summary>
    public static void EndAttempt()
    {
        if (HandedLevel != 0) HandedLevel = 0;
    }

    public void SavePref()
    {
        var squad = Run_Control.Instance;
        var lc = LevelControl.instance;
        // Every survivor joins the saved team in one commit (or in the win's, when it runs inside).
        using var tx = PrefData.Transaction("runner squad");
        if (squad is not null && lc is not null)
        {
            foreach (var a in squad.allies)
            {
                var unit = a.GetComponent<Battle.Ally>();
                if (unit is not null) lc.SaveData(unit);
            }
            squad.handedOver.Clear();
        }
        // The survivors were saved with the team at the hand-over; they count for the prices now.
        int uncounted = Uncounted;
        if (uncounted > 0)
        {
            lc?.SaveTeam();
            PrefData.human_spawn_count = Math.Min(PrefData.MaxCount, PrefData.human_spawn_count + uncounted);
            Uncounted = 0;
        }
        EndAttempt();
        ClearRunAllyOnMap();
    }

    public void PlayParticle(Vector3 pos)
    {
        foreach (var p in particleSkulls)
        {
            if (p.isPlaying) continue;
            p.transform.position = pos;
            p.Play();
            return;
        }
    }

    internal static void ResetStatics() => Instance = null;
}
