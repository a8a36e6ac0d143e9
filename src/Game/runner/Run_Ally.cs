using System.Collections;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Runner;

/// <summary>
/// A runner soldier: one waiting on the track, or a member of the squad gliding to its slot and,
/// on backward maps, shooting back at the chasers. The same pooled object carries the board unit
/// (<see cref="Ally"/>) that it becomes at the end of a won run.
/// </summary>
public sealed class Run_Ally : Run_Base_Character
{
    public const string WaitTag = "ally_wait";
    public const string AllyTag = "ally";

    public GameObject? gun;
    public List<GameObject> gameMerge = new();

    /// <summary>The runner body, shown while the soldier runs and hidden once it is a board unit.</summary>
    public GameObject? runModel;
    public GameObject? shadow;
    public BoxCollider? _colliderTrigger;
    public bool _isMove;
    public bool _isShoot;
    public Vector3 _target;
    public Transform? _posShoot;
    public Vector3 _initCenter;
    public Vector3 _initSize;
    public Vector3 _cachePos;
    public float _time;
    public Vector3 _scaleInit = new(0.8f, 0.8f, 0.8f);
    public ParticleSystem? gunMuzzel;
    public ParticleSystem? particleDie;

    private Ally? unit;
    // The solid boxes, switched off each time the soldier is set up again.
    private BoxCollider[]? solidBoxes;
    private List<BoxCollider>? allBoxes;
    private Coroutine? shootLoop;
    // The shooting routine and its handle, made as the soldier is first shown and reused for each
    // run; the end of a death clip, made once.
    private ShotLoop? shotLoop;
    private Coroutine? shotHandle;
    private Action? returnToPool;
    // The frame a new slot was given in: the glide to it starts a frame later, after that frame's
    // calls, as a routine's first wait would have it; -1 when none waits. A formation gives every
    // soldier a slot at once, and a routine each time would be garbage in the run.
    private int glideGivenAt = -1;
    private const float ShotPause = 0.5f;
    private readonly WaitForSeconds shotPause = new(ShotPause);

    /// <summary>
    /// The most bullets of one soldier in the air at once: one a pause, each for its flight, or up
    /// to a second more after a hit.
    /// </summary>
    public static int BulletsInFlight(Run_Back_Bullet bullet) => (int)MathF.Ceiling((bullet._time + 1f) / ShotPause) + 1;

    public override void OnCreated()
    {
        base.OnCreated();
        unit = GetComponent<Ally>();
        allBoxes = GetComponents<BoxCollider>();
        foreach (var c in allBoxes)
        {
            if (!c.isTrigger) continue;
            _colliderTrigger = c;
            break;
        }
        solidBoxes = Solids();
        if (_colliderTrigger is not null)
        {
            _initCenter = _colliderTrigger.center;
            _initSize = _colliderTrigger.size;
        }
        _posShoot = animControl?.GetHand();
        returnToPool = ReturnToPool;
        shotLoop = new ShotLoop(this);
        // A routine that ends at once leaves an ended handle to reuse.
        if (gameObject.activeInHierarchy) shotHandle = StartCoroutine(shotLoop);
    }

    private BoxCollider[] Solids()
    {
        var solids = new List<BoxCollider>();
        foreach (var c in GetComponents<BoxCollider>())
        {
            if (!c.isTrigger) solids.Add(c);
        }
        return solids.ToArray();
    }

    protected override void Start()
    {
        _posShoot ??= animControl?.GetHand();
    }

    public override void Init()
    {
        if (shadow is not null) shadow.SetActive(true);
        // A soldier set up before it ever showed has not looked for them yet.
        foreach (var c in solidBoxes ??= Solids()) c.enabled = false;
        ActiveAlly(false);
        _isMove = false;
        _isShoot = false;
        if (gun is not null) gun.SetActive(false);
        if (animControl is not null)
        {
            // A pooled soldier may come back mid-clip: it starts from a clean state.
            animControl._curState = Run_StatePlayer.None;
            animControl.PlayAnim(Run_StatePlayer.Idle, null, Run_StatePlayer.None);
        }
        if (_colliderTrigger is not null)
        {
            _colliderTrigger.center = _initCenter;
            _colliderTrigger.size = _initSize;
            _colliderTrigger.enabled = true;
        }
        gameObject.tag = WaitTag;
        transform.localScale = _scaleInit;
    }

    public void JoinPlayer()
    {
        Run_LevelController.Instance?.runAllies.Remove(this);
        var squad = Run_Control.Instance;
        bool forward = squad is null || squad.forward;
        if (squad is not null && squad.CheckMove())
            animControl?.PlayAnim(forward ? Run_StatePlayer.Run : Run_StatePlayer.RunBack, null, Run_StatePlayer.None);
        if (gun is not null) gun.SetActive(!forward);
        PooledTweens.DOLocalRotate(transform, Vector3.zero, 0.8f);
        gameObject.tag = AllyTag;
    }

    public void SetMove(Vector3 target)
    {
        _cachePos = transform.localPosition;
        _time = 0f;
        _target = target;
        StartGlideIfDue();
        glideGivenAt = gameObject.activeInHierarchy ? Time.frameCount : -1;
    }

    private void StartGlideIfDue()
    {
        if (glideGivenAt < 0 || Time.frameCount <= glideGivenAt + 1) return;
        glideGivenAt = -1;
        _isMove = true;
    }

    // A hidden soldier's wait ends with it, as its routines do.
    protected override void OnDisable()
    {
        if (!gameObject.activeInHierarchy) glideGivenAt = -1;
    }

    protected override void Update()
    {
        StartGlideIfDue();
        if (!_isMove) return;
        transform.localPosition = Vector3.Slerp(_cachePos, _target, _time);
        _time += 0.04f;
        if (Vector3.Distance(transform.localPosition, _target) <= 0.01f) _isMove = false;
    }

    public void Shoot()
    {
        if (_isShoot) return;
        _isShoot = true;
        shotLoop ??= new ShotLoop(this);
        if (shotHandle is { IsDone: false }) shotHandle = null;
        shootLoop = shotHandle = StartCoroutine(shotLoop.Begin(), shotHandle);
    }

    // One pass of the shooting loop: until the hand is found, a frame's wait; then a shot and the
    // pause after it while the soldier shoots; false once it stops.
    private bool ShotStep(out object? wait)
    {
        wait = null;
        if (_posShoot is null)
        {
            _posShoot = animControl?.GetHand();
            if (_posShoot is null) return true;
        }
        if (!_isShoot || !gameObject.activeInHierarchy || !enabled)
        {
            _isShoot = false;
            shootLoop = null;
            return false;
        }
        if (gunMuzzel is not null)
        {
            gunMuzzel.transform.position = _posShoot.position;
            gunMuzzel.Play();
        }
        var pool = ObjectPool.instance;
        if (pool is not null && pool.runBullet.go is not null)
        {
            var bullet = pool.Get(pool.runBullet).GetComponent<Run_Back_Bullet>();
            bullet?.Init(_posShoot.position);
        }
        wait = shotPause;
        return true;
    }

    /// <summary>The shooting loop written out as the routine it is, so one object serves every run.</summary>
    private sealed class ShotLoop : IEnumerator
    {
        private readonly Run_Ally soldier;
        private bool running;

        public ShotLoop(Run_Ally soldier) => this.soldier = soldier;

        public object? Current { get; private set; }

        public ShotLoop Begin()
        {
            running = true;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!running) return false;
            running = soldier.ShotStep(out object? wait);
            Current = wait;
            return running;
        }

        public void Reset()
        {
        }
    }

    public void SetCollider(Vector3 center, Vector3 size)
    {
        if (_colliderTrigger is null) return;
        _colliderTrigger.center = center;
        _colliderTrigger.size = size;
    }

    public void Shadow(bool active)
    {
        if (shadow is not null) shadow.SetActive(active);
    }

    public void ActiveAlly(bool active)
    {
        if (animControl is not null) animControl.transform.localRotation = Quaternion.identity;
        foreach (var g in gameMerge)
        {
            if (g is not null) g.SetActive(active);
        }
        if (runModel is not null) runModel.SetActive(!active);
        if (unit is not null) unit.enabled = active;
        enabled = !active;
    }

    public void Die()
    {
        if (_colliderTrigger is not null) _colliderTrigger.enabled = false;
        _isMove = false;
        _isShoot = false;
        if (shootLoop is not null) StopCoroutine(shootLoop);
        shootLoop = null;
        transform.DOKill();
        var pool = ObjectPool.instance;
        if (pool is not null) transform.SetParent(pool.transform, true);
        if (particleDie is not null) particleDie.Play();
        // After the finish the runner body is hidden behind the board model: its clip would never
        // play out. The soldier vanishes in its burst instead of standing on beside the board.
        if (animControl is null || animControl.die is null || !animControl.gameObject.activeInHierarchy)
        {
            Vanish();
            return;
        }
        animControl._curState = Run_StatePlayer.None;
        animControl.PlayAnim(Run_StatePlayer.Die, returnToPool ??= ReturnToPool, Run_StatePlayer.None);
    }

    /// <summary>The longest a vanishing soldier waits for its burst before it goes back to the pool.</summary>
    public const float VanishWait = 2f;

    // Every body hides at once; the object lives on, still and empty, while its burst plays out.
    private void Vanish()
    {
        foreach (var g in gameMerge)
        {
            if (g is not null) g.SetActive(false);
        }
        if (runModel is not null) runModel.SetActive(false);
        Shadow(false);
        if (gun is not null) gun.SetActive(false);
        if (unit is not null) unit.enabled = false;
        // Nothing picks the empty soldier meanwhile; a soldier taken from the pool sets its volumes anew.
        foreach (var c in allBoxes ??= GetComponents<BoxCollider>()) c.enabled = false;
        if (particleDie is null || !gameObject.activeInHierarchy)
        {
            ReturnToPool();
            return;
        }
        StartCoroutine(IEReturnAfterBurst());
    }

    private IEnumerator IEReturnAfterBurst()
    {
        float until = Time.time + VanishWait;
        while (particleDie is not null && !particleDie.isStopped && Time.time < until) yield return null;
        ReturnToPool();
    }

    private void ReturnToPool()
    {
        if (this && ObjectPool.instance is { } pool) pool.Return(gameObject, true);
    }

    public void Complete()
    {
        Shadow(false);
        if (gun is not null) gun.SetActive(false);
        if (_colliderTrigger is not null)
        {
            _colliderTrigger.center = _initCenter;
            _colliderTrigger.size = _initSize;
        }
        ActiveAlly(true);
        animControl?.PlayAnim(Run_StatePlayer.Idle, null, Run_StatePlayer.None);
        _isShoot = false;
        transform.localScale = Vector3.one;
    }
}
