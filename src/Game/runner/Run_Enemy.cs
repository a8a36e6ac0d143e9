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
    private Run_Ally? targetAlly;
    // The clip-end calls, made once rather than at every death.
    private Action? die, returnToPool;

    public override void OnCreated()
    {
        base.OnCreated();
        _collider = GetComponent<Collider>();
        die = Die;
        returnToPool = ReturnToPool;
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
        targetAlly = null;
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
        animControl.PlayAnim(Run_StatePlayer.Attack, die ??= Die, Run_StatePlayer.None);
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
        animControl.PlayAnim(Run_StatePlayer.Die, returnToPool ??= ReturnToPool, Run_StatePlayer.None);
    }

    private Run_Ally? Nearest(Run_Control squad)
    {
        Run_Ally? best = null;
        float bestD = float.MaxValue;
        Vector3 p = transform.position;
        for (int i = 0; i < squad.allies.Count; i++)
        {
            float d = (squad.allies[i].transform.position - p).sqrMagnitude;
            if (d < bestD)
            {
                bestD = d;
                best = squad.allies[i];
            }
        }
        return best;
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
        Touch(other.GetComponent<Run_Ally>());
    }

    // Each enemy costs the squad at most one soldier: it takes the one it touches and dies.
    private void Touch(Run_Ally? ally)
    {
        var squad = Run_Control.Instance;
        if (squad is not null && ally is not null && !squad.immortal && squad.allies.Contains(ally))
        {
            RunSounds.Play(RunSound.runAllyDie, 0.7f);
            squad.RemoveAlly(ally, true);
        }
        if (_collider is not null) _collider.enabled = false;
        Die();
    }

    /// <summary>Sideways and lengthwise reach at which an enemy and a soldier touch.</summary>
    public const float TouchX = 0.8f, TouchZ = 0.75f;

    // A chaser walks into soldiers that stand still: the touch is found from the positions as well
    // as from the volumes, so the last fight of a backward map always plays out.
    private Run_Ally? Touching(Run_Control squad)
    {
        Vector3 p = transform.position;
        for (int i = 0; i < squad.allies.Count; i++)
        {
            Vector3 a = squad.allies[i].transform.position;
            if (MathF.Abs(a.x - p.x) < TouchX && MathF.Abs(a.z - p.z) < TouchZ && MathF.Abs(a.y - p.y) < 1.5f) return squad.allies[i];
        }
        return null;
    }

    protected override void Update()
    {
        if (untintFrame >= 0 && Time.frameCount >= untintFrame) Tint(false);
        if (!dying && _collider is not null && _collider.enabled && Run_Control.Instance is { } near && Touching(near) is { } hit)
        {
            Touch(hit);
            return;
        }
        if (!_isChase || _target is null) return;
        float r = EngineServices.Random.Range(0.1f * _speed, _speed);
        transform.position = Vector3.MoveTowards(transform.position, _target.position, Time.deltaTime * r * 2f);
        // The squad's middle can be a gap between soldiers: a chaser that reaches it goes for
        // the nearest soldier, so the last fight always ends.
        if (Run_Control.Instance is { } squad && ReferenceEquals(_target, squad.transform)
            && (transform.position - _target.position).sqrMagnitude < 0.01f)
        {
            targetAlly = Nearest(squad);
            if (targetAlly is not null) _target = targetAlly.transform;
        }
        else if (targetAlly is not null && Run_Control.Instance is { } s && !s.allies.Contains(targetAlly))
        {
            targetAlly = null;
            _target = s.transform;
        }
    }
}
