using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Runner;

/// <summary>A runner enemy: it stands on the track, or chases the squad on a backward map.</summary>
public sealed class Run_Enemy : Run_Base_Character
{
    public const string EnemyTag = "enemy";

    public float hp = 3f;

    /// <summary>The parts tinted red for a moment when a bullet hits.</summary>
    public MeshRenderer[] skinnedMeshRenderer = Array.Empty<MeshRenderer>();
    public bool _isChase;
    public Collider? _collider;
    public float _curHp;
    public Transform? _target;
    public float _speed;
    public ParticleSystem? particleDie;

    private Color[] baseColors = Array.Empty<Color>();
    private int untintFrame = -1;
    private bool dying;

    public override void OnCreated()
    {
        base.OnCreated();
        _collider = GetComponent<Collider>();
        baseColors = new Color[skinnedMeshRenderer.Length];
        for (int i = 0; i < skinnedMeshRenderer.Length; i++)
        {
            // Each enemy tints its own copy of the material, not the template's.
            skinnedMeshRenderer[i].material = skinnedMeshRenderer[i].material.Copy();
            baseColors[i] = skinnedMeshRenderer[i].material.color;
        }
    }

    public override void Init()
    {
        dying = false;
        _isChase = false;
        if (_collider is not null) _collider.enabled = true;
        if (animControl is not null)
        {
            animControl._curState = Run_StatePlayer.None;
            animControl.PlayAnim(Run_StatePlayer.Idle, null, Run_StatePlayer.None);
        }
        _curHp = hp;
        Tint(false);
    }

    public void SetDataChase()
    {
        transform.localRotation = Quaternion.identity;
        var squad = Run_Control.Instance;
        _speed = squad is null ? 6f : MathF.Abs(squad.speed);
        _target = squad?.transform;
        animControl?.PlayAnim(Run_StatePlayer.Run, null, Run_StatePlayer.None);
    }

    public void Chase() => _isChase = true;

    public void AddHp() => _curHp = 100f;

    public void AttackPlayer(bool isStop)
    {
        if (_collider is not null) _collider.enabled = false;
        if (!isStop || animControl is null)
        {
            Die();
            return;
        }
        animControl.PlayAnim(Run_StatePlayer.Attack, Die, Run_StatePlayer.None);
    }

    public void Damage(float dmg)
    {
        if (dying) return;
        Tint(true);
        _curHp -= dmg;
        if (_curHp <= 0f)
        {
            if (_collider is not null) _collider.enabled = false;
            Die();
            return;
        }
        untintFrame = Time.frameCount + 8;
    }

    public void Die()
    {
        if (dying) return;
        dying = true;
        transform.DOKill();
        Run_LevelController.Instance?.enemies.Remove(this);
        _isChase = false;
        if (particleDie is not null) particleDie.Play();
        Tint(false);
        if (animControl is null || animControl.die is null || !gameObject.activeInHierarchy)
        {
            ReturnToPool();
            return;
        }
        animControl.PlayAnim(Run_StatePlayer.Die, ReturnToPool, Run_StatePlayer.None);
    }

    private void ReturnToPool()
    {
        if (this && ObjectPool.instance is { } pool) pool.Return(gameObject, true);
    }

    private void Tint(bool red)
    {
        for (int i = 0; i < skinnedMeshRenderer.Length; i++)
            skinnedMeshRenderer[i].material.color = red ? new Color(1f, 0f, 0f, 1f) : baseColors[i];
        if (!red) untintFrame = -1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (dying || !other.CompareTag(Run_Ally.AllyTag)) return;
        var squad = Run_Control.Instance;
        var ally = other.GetComponent<Run_Ally>();
        if (squad is not null && ally is not null && !squad.immortal && squad.allies.Contains(ally))
        {
            Run_Signals.PlaySound(RunSound.runAllyDie, 0.7f);
            squad.RemoveAlly(ally, true);
        }
        if (_collider is not null) _collider.enabled = false;
        Die();
    }

    protected override void Update()
    {
        if (untintFrame >= 0 && Time.frameCount >= untintFrame) Tint(false);
        if (!_isChase || _target is null) return;
        float r = EngineServices.Random.Range(0.1f * _speed, _speed);
        transform.position = Vector3.MoveTowards(transform.position, _target.position, Time.deltaTime * r * 2f);
    }
}
