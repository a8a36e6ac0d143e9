using System.Collections;
using System.Runtime.CompilerServices;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>
/// A bonus-level layout: a group of player units and a group of enemies standing in the scene.
/// The player links every unit by sliding the pointer across them, which draws a line from unit
/// to unit; once all are linked they fly together and become one animal whose level grows with
/// the number linked. A bonus level runs exactly while <see cref="instance"/> holds a live layout.
/// </summary>
public sealed partial class LevelBonus : MonoBehaviour, IFocusSpots
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public static LevelBonus? instance;

    /// <summary>The running bonus level was entered through a rewarded video (its hits pay more).</summary>
    public static bool by_video;

    public LineRenderer? renderer;
    public List<Ally> allies = new();
    public List<Vector3> init_poses = new();
    public List<Ally> line_allies = new();
    public bool merged;
    public GameObject? ally_merged;
    public Transform? hand;

    /// <summary>Seconds the linked units fly to the layout's centre.</summary>
    public float gather_seconds = 2f;

    /// <summary>Real seconds after the merge before the merged animal appears.</summary>
    public float appear_seconds = 1f;

    // Enemies walk during the battle: each play puts them back where the layout placed them.
    private readonly List<Vector3> enemyPoses = new();
    private Tween? handTween;
    private Tween? appear;

    public bool Merged => merged;

    protected override void Awake()
    {
        renderer = GetComponent<LineRenderer>();
        foreach (var child in transform)
        {
            if (child.GetComponent<Ally>() is not null) init_poses.Add(child.localPosition);
            else if (child.GetComponent<Enemy>() is not null) enemyPoses.Add(child.localPosition);
            if (hand is null && child.name.Contains("hand", StringComparison.Ordinal)) hand = child;
        }
    }

    /// <summary>
    /// The layout's units for the keyboard cursor: picked up at one, the ring carried over the
    /// others slides the pointer across them, which links them as a finger would.
    /// </summary>
    public void CollectSpots(List<FocusSpot> into)
    {
        if (merged) return;
        var cam = Engine.Rendering.Camera.main;
        if (cam is null) return;
        float size = Screen.height * 0.085f;
        for (int i = 0; i < allies.Count; i++)
        {
            var a = allies[i];
            if (!a || !a.gameObject.activeInHierarchy) continue;
            Vector3 s = cam.WorldToScreenPoint(a.transform.position + new Vector3(0f, 0.6f, 0f));
            if (s.z <= 0f) continue;
            into.Add(new FocusSpot(100 + i, new Vector2(s.x, s.y), size));
        }
    }

    protected override void OnEnable()
    {
        EngineHost.Current.Focus.AddSpots(this);
        Ally.current = null;
        line_allies.Clear();
        instance = this;
        merged = false;
        if (renderer is not null) renderer.positionCount = 0;
        if (ally_merged is not null && ally_merged)
        {
            if (ally_merged.activeSelf) ObjectPool.instance?.Return(ally_merged, true);
            ally_merged = null;
        }
        StartCoroutine(IERebuild());
        StartHand();
    }

    protected override void OnDisable()
    {
        EngineHost.Current.Focus.RemoveSpots(this);
        if (ReferenceEquals(instance, this)) instance = null;
        Ally.current = null;
        handTween?.Kill();
        handTween = null;
        appear?.Kill();
        appear = null;
    }

    private IEnumerator IERebuild()
    {
        if (LevelControl.instance is null) yield return new WaitUntil(() => LevelControl.instance is not null);
        var lc = LevelControl.instance!;
        allies.Clear();
        int a = 0, e = 0;
        foreach (var child in transform)
        {
            var ally = child.GetComponent<Ally>();
            if (ally is not null)
            {
                allies.Add(ally);
                child.gameObject.SetActive(true);
                child.localPosition = init_poses[a++];
                child.localRotation = Quaternion.identity;
                continue;
            }
            var enemy = child.GetComponent<Enemy>();
            if (enemy is null) continue;
            child.gameObject.SetActive(true);
            child.localPosition = enemyPoses[e++];
            // The layout's enemies keep their own stats; this only readies them for another fight and enlists them.
            enemy.SetData((enemy.hp, enemy.damage, enemy.attack_dur, enemy.move_speed));
        }
        // The layout takes the board's place.
        if (lc.grid?.grid_obj is { } board) board.SetActive(false);
    }

    private void StartHand()
    {
        handTween?.Kill();
        if (hand is null || init_poses.Count == 0) return;
        hand.gameObject.SetActive(true);
        var path = new Vector3[init_poses.Count];
        for (int i = 0; i < path.Length; i++) path[i] = transform.TransformPoint(init_poses[i]) + new Vector3(0f, 1f, -1f);
        hand.position = path[0];
        handTween = hand.DOPath(path, 3f, PathType.Linear, PathMode.Full3D, 10).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void Update()
    {
        if (merged) return;
        var picked = Ally.current;
        if (picked is null || !allies.Contains(picked) || line_allies.Contains(picked)) return;
        if (renderer is not null)
        {
            renderer.positionCount++;
            renderer.SetPosition(renderer.positionCount - 1, picked.transform.position + Vector3.up);
        }
        line_allies.Add(picked);
        if (line_allies.Count == allies.Count) Merge();
    }

    /// <summary>The merged animal's level for <paramref name="linked"/> linked units.</summary>
    public static evolution MergedLevel(int linked) => linked switch
    {
        <= 1 => evolution.e4,
        <= 4 => evolution.e5,
        5 => evolution.e6,
        <= 7 => evolution.e7,
        <= 9 => evolution.e8,
        <= 11 => evolution.e9,
        _ => evolution.e10,
    };

    /// <summary>Joins the linked units into one animal of the level their number earns.</summary>
    public void Merge()
    {
        merged = true;
        if (renderer is not null) renderer.positionCount = 0;
        handTween?.Kill();
        handTween = null;
        if (hand is not null) hand.gameObject.SetActive(false);
        foreach (var a in line_allies)
        {
            var unit = a;
            unit.transform.DOMove(transform.position, gather_seconds).OnComplete(() => unit.gameObject.SetActive(false));
        }
        foreach (var a in allies)
        {
            if (!line_allies.Contains(a)) a.gameObject.SetActive(false);
        }
        var lc = LevelControl.instance;
        lc?.allies.Clear();
        evolution level = MergedLevel(line_allies.Count);
        appear = DOVirtual.DelayedCall(appear_seconds, () => SpawnMerged(level), ignoreTimeScale: true);
    }

    private void SpawnMerged(evolution level)
    {
        appear = null;
        var lc = LevelControl.instance;
        if (!this || !isActiveAndEnabled || lc is null || ObjectPool.instance is null || (int)level >= lc.ally_animals_pool.Count) return;
        var go = ObjectPool.instance.Get(lc.ally_animals_pool[(int)level]);
        go.SetActive(true);
        go.transform.position = transform.position;
        go.transform.rotation = Quaternion.identity;
        ally_merged = go;
        var ally = go.GetComponent<Ally>()!;
        ally.grid = null;
        ally.SetData(lc.animal_level_data.getData(animal_type.animal, level), false, false);
    }

    internal static void ResetStatics()
    {
        instance = null;
        by_video = false;
    }
}
