using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Runner;

/// <summary>
/// The runner squad: its soldiers, its body and catch box, the steering, the count badge, the
/// defeat when the last soldier is gone and, after the finish, the hand-over of the survivors to
/// the merge board as e1 human units.
/// </summary>
public sealed class Run_Control : MonoBehaviour
{
    public const string PlayerTag = "Player";

    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => Instance = null);

    public static Run_Control? Instance;

    public bool forward = true;
    public ParticleSystem? particleShield;
    public Run_Formation? runFormation;
    public Joystick? joystick;
    /// <summary>
    /// The current forward velocity along z, copied by SetData from forwardSpeed or backwardSpeed.
    /// It is positive in both modes with the default values: a backward run changes the facing, not
    /// the direction of travel.
    /// </summary>
    public float speed = 8f;
    public Vector3 posStart;
    public GameObject? canvasCount;
    public SpriteRenderer? rank;
    public List<Sprite> ranks = new();
    public TextMesh? txtCount;
    public List<Run_Ally> allies = new();
    public Rigidbody? _rigid;
    public BoxCollider? _collider;
    public bool _isMove;
    public Vector3 _centerLow = new(0f, 0.2f, 0f);
    public Vector3 _sizeLow = new(1f, 0.4f, 1f);
    public Vector3 _centerHigh = new(0f, 4f, 0f);
    public Vector3 _sizeHigh = new(1f, 2f, 1f);
    /// <summary>
    /// While true, subtraction and division gates take no soldiers. Immortal sets it for about two
    /// seconds; SetData clears it.
    /// </summary>
    public bool immortal;

    /// <summary>Forward and backward run speeds and the steering factor (tuning from the content).</summary>
    public float forwardSpeed = 8f;
    public float backwardSpeed = 6f;
    public float steerFactor = 1.2f;

    /// <summary>World units per badge-box unit: the badge boxes are given in canvas units.</summary>
    public float badgeScale = 0.01f;

    /// <summary>How far the squad's centre may go from the track's middle (the track's walls).</summary>
    public float limitX = float.PositiveInfinity;

    /// <summary>Soldiers placed on the board by the last hand-over.</summary>
    public int lastHandOver;

    /// <summary>The board units made from this level's survivors, for saving with the team.</summary>
    public readonly List<Ally> handedOver = new();

    // The count labels are made once: a squad changing size every frame makes no garbage.
    private static readonly string[] countTexts = BuildCountTexts(200);

    protected override void Awake()
    {
        Instance = this;
        _rigid = GetComponent<Rigidbody>();
        _collider = GetComponent<BoxCollider>();
        runFormation ??= GetComponent<Run_Formation>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static string[] BuildCountTexts(int n)
    {
        var t = new string[n + 1];
        for (int i = 0; i <= n; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>
    /// The table holds 0 to 200, so CountText(200) returns a stored string and 201 is formatted
    /// anew.
    /// </summary>
    public static string CountText(int n) =>
        n >= 0 && n < countTexts.Length ? countTexts[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Soldiers already in the list are kept, and one is added. The transform must be placed first,
    /// since AddAlly puts the new soldier at the squad's position; as that equals posStart,
    /// CheckShoot holds its fire.
    /// </summary>
    public void SetData(Vector3 posStart)
    {
        this.posStart = posStart;
        speed = forward ? forwardSpeed : backwardSpeed;
        transform.position = posStart;
        transform.rotation = forward ? Quaternion.identity : Quaternion.Euler(0f, 180f, 0f);
        immortal = false;
        particleShield?.Stop();
        AddAlly(1);
        if (_rigid is not null)
        {
            // Takes back what Fall changed, so a squad revived after a bridge stays at its height.
            _rigid.useGravity = false;
            _rigid.velocity = Vector3.zero;
            _rigid.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        }
    }

    public void Move()
    {
        _isMove = true;
        if (_rigid is not null)
        {
            _rigid.useGravity = false;
            _rigid.velocity = new Vector3(0f, 0f, speed);
        }
        PlayAnimAllies(forward ? Run_StatePlayer.Run : Run_StatePlayer.RunBack, false);
        // Needed for the backward run, since PlayAnimAllies sets the running box only for Run and
        // not for RunBack.
        SetLevelColliderAlly(2);
        // The run starts: its soldiers and, running backward, its bullets are made now.
        Run_LevelController.Instance?.ReserveForRun();
        // Without the distance check, because the squad may still be standing at posStart, where
        // the check would hold its fire.
        CheckShoot(false);
        transform.rotation = forward ? Quaternion.identity : Quaternion.Euler(0f, 180f, 0f);
    }

    protected override void Update()
    {
        if (!_isMove || _rigid is null) return;
        // Gives the squad its speed back if something has brought it almost to a halt.
        if (MathF.Abs(_rigid.velocity.z) <= 0.1f) _rigid.velocity = new Vector3(0f, 0f, speed);
        bool released = Input.GetMouseButtonUp(0) && !Input.GetMouseButtonDown(0);
        // On the frame of release the sideways speed is dropped at once. If the stick is still
        // held, or a new press falls in the same frame, steering goes on.
        if (released && (joystick is null || !joystick.IsPressed))
        {
            Vector3 v = _rigid.velocity;
            _rigid.velocity = new Vector3(0f, v.y, v.z);
        }
        else
        {
            GoHorizontal(SteerInput());
        }
    }

    /// <summary>The stick while it is held, else the arrow keys or A/D.</summary>
    public float SteerInput()
    {
        if (joystick is not null && joystick.IsPressed) return joystick.Horizontal;
        return Input.GetAxisRaw("Horizontal");
    }

    /// <summary>
    /// Sideways speed is dir * steerFactor * speed, mirrored in a backward run: with the defaults,
    /// a dir of 0.5 gives 4.8 forward and -3.6 backward.
    /// </summary>
    public void GoHorizontal(float dir)
    {
        if (_rigid is null) return;
        float s = forward ? 1f : -1f;
        float vx = dir * steerFactor * speed * s;
        // The track's walls: the squad stops at them rather than running off the side.
        float x = transform.position.x;
        // Only movement further outward is stopped, so a squad at the wall can still steer back
        // in. With the default infinite limit this never applies.
        if ((x >= limitX && vx > 0f) || (x <= -limitX && vx < 0f))
        {
            vx = 0f;
            Vector3 p = transform.position;
            p.x = Mathf.Clamp(x, -limitX, limitX);
            transform.position = p;
        }
        // The y part is kept so that gravity still works during a fall.
        _rigid.velocity = new Vector3(vx, _rigid.velocity.y, speed);
        if (!forward) return;
        Vector3 look = _rigid.velocity;
        // A vector this short gives no direction to look in.
        if (look.sqrMagnitude < 1e-6f) return;
        Quaternion to = Quaternion.LookRotation(look);
        // The share of the remaining turn made in this frame, about a sixth at 60 frames per
        // second.
        float t = Time.deltaTime * 10f;
        for (int i = 0; i < allies.Count; i++)
        {
            Transform a = allies[i].transform;
            a.rotation = Quaternion.Lerp(a.rotation, to, t);
        }
    }

    public void Jump() => PlayAnimAllies(Run_StatePlayer.Jump, false);

    public void Landing()
    {
    }

    public void PlayAnimAllies(Run_StatePlayer statePlayer, bool nextIsRun)
    {
        if (statePlayer == Run_StatePlayer.Jump) SetLevelColliderAlly(3);
        else if (statePlayer == Run_StatePlayer.Run) SetLevelColliderAlly(2);
        for (int i = 0; i < allies.Count; i++)
        {
            var ac = allies[i].animControl;
            if (ac is null) continue;
            if (nextIsRun) ac.PlayAnim(statePlayer, runCatchBox ??= () => SetLevelColliderAlly(2), Run_StatePlayer.Run);
            else ac.PlayAnim(statePlayer, null, Run_StatePlayer.None);
        }
    }

    // The catch box back to running height at the end of a clip, made once for the whole squad.
    private Action? runCatchBox;

    /// <summary>
    /// Takes count soldiers from the pool and passes each to the other AddAlly. Zero or a negative
    /// count adds none, and without a pool or its soldier prefab nothing happens.
    /// </summary>
    public void AddAlly(int count)
    {
        var pool = ObjectPool.instance;
        if (pool is null || pool.runAlly.go is null) return;
        for (int i = 0; i < count; i++)
        {
            GameObject go = pool.Get(pool.runAlly);
            var ally = go.GetComponent<Run_Ally>();
            // Out of the pool's hierarchy before it is placed; the other AddAlly then makes it a
            // child of the squad.
            go.transform.SetParent(null, true);
            go.SetActive(true);
            ally?.Init();
            go.transform.position = transform.position;
            go.transform.rotation = transform.rotation;
            // A new soldier stands inside the catch box: it joins as the contact would, at once,
            // so a burst of soldiers from one gate all arrive in the same step.
            if (ally is not null)
            {
                ally.JoinPlayer();
                AddAlly(ally);
            }
        }
    }

    public void AddAlly(Run_Ally runAlly)
    {
        // Keeps the list free of duplicates: a soldier can arrive both from here and by a trigger
        // contact, and must be counted once.
        if (allies.Contains(runAlly)) return;
        allies.Add(runAlly);
        // Keeping the world pose in SetParent rewrites the local rotation, so the earlier value is
        // put back and now counts relative to the squad.
        Quaternion local = runAlly.transform.localRotation;
        runAlly.transform.SetParent(transform, true);
        runAlly.transform.localRotation = local;
        // Laid out before CheckLose, which takes the catch box's width from the formation's column
        // count.
        runFormation?.SetFormation(allies);
        CheckShoot(true);
        CheckLose();
    }

    /// <summary>
    /// Lets the soldiers shoot, in a backward run only. With checkDis, a squad within 0.1 units of
    /// posStart holds its fire, so soldiers added before the run do not shoot.
    /// </summary>
    public void CheckShoot(bool checkDis)
    {
        if (forward || allies.Count == 0) return;
        if (checkDis && Vector3.Distance(transform.position, posStart) <= 0.1f) return;
        for (int i = 0; i < allies.Count; i++) allies[i].Shoot();
    }

    public void RemoveAlly(Run_Ally ally, bool formationAndDelay)
    {
        if (!allies.Remove(ally)) return;
        ally.Die();
        CheckLose();
        if (formationAndDelay) ReFormLater();
    }

    // The re-forms a second after each soldier lost, oldest first: one routine serves them all, so
    // a fight that takes soldiers one after another makes no garbage.
    private readonly Queue<double> reformsDue = new(64);
    private ReFormRoutine? reformRoutine;
    private Coroutine? reformHandle;

    private void ReFormLater()
    {
        // Waits that ended with the routine (the squad was hidden) are gone with it.
        if (reformHandle is not { IsDone: false }) reformsDue.Clear();
        reformsDue.Enqueue(Time.timeAsDouble + 1f);
        if (reformHandle is { IsDone: false }) return;
        reformRoutine ??= new ReFormRoutine(this);
        reformHandle = StartCoroutine(reformRoutine.Begin(), reformHandle);
    }

    /// <summary>Waits for the oldest re-form due, makes it, and goes on while more are due.</summary>
    private sealed class ReFormRoutine : IEnumerator
    {
        private readonly Run_Control squad;
        private readonly RunPause pause = new();
        private bool waiting;

        public ReFormRoutine(Run_Control squad) => this.squad = squad;

        public object? Current => pause;

        public ReFormRoutine Begin()
        {
            waiting = false;
            return this;
        }

        public bool MoveNext()
        {
            var due = squad.reformsDue;
            while (due.Count > 0)
            {
                if (!waiting || !RunPause.Come(due.Peek()))
                {
                    waiting = true;
                    pause.Until(due.Peek());
                    return true;
                }
                due.Dequeue();
                squad.ReForm();
            }
            waiting = false;
            return false;
        }

        public void Reset()
        {
        }
    }

    private void ReForm()
    {
        runFormation?.SetFormation(allies);
        ResizeCatchBox();
    }

    // Set while a map is readied: emptying the squad for a new attempt is not a lost run.
    private bool clearing;

    /// <summary>Removes every soldier before a new attempt, without counting it as a loss.</summary>
    public void ClearForRestart()
    {
        // With the flag set, CheckLose passes over Stop and LoseRun when the count reaches zero.
        // The finally block clears it even if a removal throws, or later losses would go
        // unreported.
        clearing = true;
        try
        {
            RemoveAlly(allies.Count);
        }
        finally
        {
            clearing = false;
        }
    }

    public void RemoveAlly(int count)
    {
        // An empty squad returns before CheckLose, so the same defeat is not reported twice.
        if (allies.Count == 0) return;
        // Takes from the end of the list, the latest to join first. A count above the squad's size
        // empties it: 5 from a squad of 3 removes 3, and CheckLose then sees zero.
        for (int i = 0; i < count && allies.Count > 0; i++)
        {
            var last = allies[^1];
            allies.RemoveAt(allies.Count - 1);
            last.Die();
        }
        // A standing squad is not rearranged.
        if (allies.Count > 0 && _rigid is not null && _rigid.velocity != Vector3.zero) runFormation?.SetFormation(allies);
        CheckLose();
    }

    /// <summary>
    /// Sets the height of the catch box: with the default values, level 1 or less covers y from 0
    /// to 0.4, level 2 from 0 to 2, and higher levels from 3 to 5. Only level 2 also sets the
    /// width, 1.2 units per column, so 3 columns give 3.6; the others keep the present width.
    /// </summary>
    public void SetLevelColliderAlly(int level)
    {
        if (_collider is null) return;
        Vector3 size = _collider.size;
        if (level <= 1)
        {
            _collider.center = _centerLow;
            _collider.size = new Vector3(size.x, _sizeLow.y, size.z);
        }
        else if (level == 2)
        {
            _collider.center = new Vector3(0f, 1f, 0f);
            _collider.size = new Vector3(Columns() * 1.2f, 2f, 1f);
        }
        else
        {
            _collider.center = _centerHigh;
            _collider.size = new Vector3(size.x, _sizeHigh.y, size.z);
        }
    }

    private int Columns() => runFormation is null ? 1 : runFormation.GetCol();

    private void ResizeCatchBox()
    {
        if (_collider is not null) _collider.size = new Vector3(Columns() * 1.2f, 2f, 1f);
    }

    public void Stop()
    {
        // Both steps are needed: with _isMove still true, Update would restore the speed on the
        // next frame.
        _isMove = false;
        if (_rigid is not null) _rigid.velocity = Vector3.zero;
    }

    /// <summary>
    /// Also true for a standing squad when the level ends backward.
    /// </summary>
    public bool CheckMove() => _isMove || (Run_LevelController.Instance is { } lc && lc.endBackWard);

    public int GetCount() => allies.Count;

    public void CheckCanvas()
    {
        if (canvasCount is not null) canvasCount.SetActive(true);
    }

    public void Immortal()
    {
        particleShield?.Play();
        immortal = true;
        StartCoroutine(IEImmortal());
    }

    private IEnumerator IEImmortal()
    {
        // The shield stops at 1.4 seconds, returns at 1.7 and ends at 2.0; the protection itself
        // lasts through the gap.
        yield return new WaitForSeconds(1.4f);
        particleShield?.Stop();
        yield return new WaitForSeconds(0.3f);
        particleShield?.Play();
        yield return new WaitForSeconds(0.3f);
        particleShield?.Stop();
        immortal = false;
    }

    public void Fall()
    {
        if (_rigid is not null)
        {
            // The height lock from SetData has to go, or gravity could not pull the squad down.
            _rigid.constraints = RigidbodyConstraints.FreezeRotation;
            _rigid.useGravity = true;
        }
        for (int i = 0; i < allies.Count; i++) allies[i].Shadow(false);
    }

    public void Win()
    {
        if (canvasCount is not null) canvasCount.SetActive(false);
        Stop();
        for (int i = 0; i < allies.Count; i++) allies[i].Complete();
        MoveMerge();
    }

    public void MoveMerge()
    {
        RenderSettings.fog = false;
        // The camera calls HandOver at once, or after its turn when the level ends backward.
        if (Run_CamController.Instance is { } cam) cam.MoveMerge(HandOver);
        else HandOver();
    }

    /// <summary>Fits an icon of the given size into a box, keeping its aspect ratio.</summary>
    public static Vector2 FitIcon(float iconW, float iconH, float boxW, float boxH)
    {
        // Without a usable icon size the whole box is used, which also avoids dividing by zero.
        if (iconW <= 0f || iconH <= 0f) return new Vector2(boxW, boxH);
        // The wider shape is bound by the width, the other by the height: in a box of 160 by 130,
        // an icon of 200 by 100 becomes 160 by 80, and one of 100 by 200 becomes 65 by 130.
        return iconW / iconH >= boxW / boxH ? new Vector2(boxW, boxW * iconH / iconW) : new Vector2(boxH * iconW / iconH, boxH);
    }

    /// <summary>The rank icon and its badge box for a squad of <paramref name="n"/>.</summary>
    public static (int rank, Vector2 box) BadgeFor(int n) => n switch
    {
        < 15 => (Math.Max(n, 0) / 5, new Vector2(160f, 130f)),
        15 => (3, new Vector2(320f, 260f)),
        _ => (3, new Vector2(180f, 150f)),
    };

    /// <summary>
    /// Runs after each change of size, not only on defeat. A squad of 12 has rank 12 / 5 = 2; 15
    /// has rank 3 in the largest box, and 16 keeps rank 3 in a smaller one.
    /// </summary>
    public void CheckLose()
    {
        int n = allies.Count;
        var (r, box) = BadgeFor(n);
        // A rank without a sprite leaves the icon as it was; the number is still updated.
        if (rank is not null && r < ranks.Count)
        {
            Sprite icon = ranks[r];
            Vector2 fit = FitIcon(icon.width, icon.height, box.x, box.y);
            rank.size = fit * badgeScale;
            rank.shape = icon.shape == SpriteShape.Circle ? FlatShape.Circle : FlatShape.RoundedSquare;
            rank.color = RankColor(r);
        }
        if (txtCount is not null) txtCount.text = CountText(n);
        if (n == 0 && !clearing)
        {
            Stop();
            Run_CanvasController.Instance?.LoseRun();
        }
        else
        {
            ResizeCatchBox();
        }
    }

    /// <summary>The badge colour of each rank, from bronze to gold.</summary>
    public List<Color> rankColors = new();

    /// <summary>
    /// A rank with no colour in the list is drawn white.
    /// </summary>
    private Color RankColor(int r) => r < rankColors.Count ? rankColors[r] : Color.white;

    public IEnumerator DelayCall(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action();
    }

    /// <summary>The hand-over: survivors become e1 humans on the free cells, lowest index first; the rest die.</summary>
    public void HandOver()
    {
        var lc = LevelControl.instance;
        var free = lc is null ? new List<Transform>() : lc.GetGridAvailable();
        handedOver.Clear();
        int placed = 0;
        for (int i = 0; i < allies.Count; i++)
        {
            var soldier = allies[i];
            if (i >= free.Count || lc is null)
            {
                soldier.Die();
                continue;
            }
            Transform cell = free[i];
            var pool = ObjectPool.instance;
            if (pool is not null) soldier.transform.SetParent(pool.transform, true);
            var unit = soldier.GetComponent<Ally>();
            if (unit is not null)
            {
                unit.grid = cell;
                unit.SetData(lc.animal_level_data.getData(animal_type.human, evolution.e1), false, true);
                handedOver.Add(unit);
            }
            soldier.animControl?.PlayAnim(Run_StatePlayer.Run, null, Run_StatePlayer.None);
            Transform t = soldier.transform;
            t.LookAt(new Vector3(cell.position.x, t.position.y, cell.position.z));
            t.DOMove(cell.position, 10f).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() =>
            {
                t.localRotation = Quaternion.identity;
                if (soldier.animControl is not null)
                {
                    soldier.animControl.transform.localRotation = Quaternion.identity;
                    soldier.animControl.PlayAnim(Run_StatePlayer.Idle, null, Run_StatePlayer.None);
                }
            });
            if (unit is not null) lc.AddTeam(unit);
            placed++;
        }
        allies.Clear();
        lastHandOver = placed;
        if (lc is not null) Run_LevelController.Instance?.SaveHandOver(placed);
        DOVirtual.DelayedCall(2f, ShowMergeView, ignoreTimeScale: true);
    }

    /// <summary>The runner scenery goes and the board takes over: after a hand-over, or at once on a restart after one.</summary>
    public static void ShowMergeView()
    {
        RunSounds.Play(RunSound.start_level, 1f);
        Run_CamController.Instance?.SettleOnMerge();
        Run_LevelController.Instance?.ActiveGameRun(false);
        LevelControl.instance?.tutorial?.LoadLevel(PrefData.level_unlock);
        RunnerEvents.HandOver();
    }
}
