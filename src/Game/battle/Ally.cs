using System.Collections;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Battle;

#pragma warning disable CS8981, IDE1006 // the game's field names keep their mixed case

/// <summary>A player unit: stands on the board, then fights (melee for animals, arrows for humans, laser when set).</summary>
public class Ally : MonoBehaviour
{
    public animal_type animalType;
    public evolution evolution;
    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed;
    public Transform? body;
    public WorldBar? hp_fill;
    public float throw_speed = 1500f;
    public Transform? throw_position;
    public ArrowAlly[] throw_objects = System.Array.Empty<ArrowAlly>();
    public Queue<ArrowAlly> throw_objects_queue = new();
    public Animator? anim;
    public AnimationClip? idle, walk, die, victory, fly_up, fly_down;
    public AnimationClip[] attacks = System.Array.Empty<AnimationClip>();
    public ParticleSystem[] atk_pars = System.Array.Empty<ParticleSystem>();
    public Queue<ParticleSystem> atk_par_queue = new();
    public ParticleSystem? par_appear;
    public ParticleSystem? par_special_appear;
    public ParticleSystem? par_buff;
    public ParticleSystem? par_dead;
    public Outline? outline;
    public static Ally? current;
    public bool dead;
    public bool start_attack;
    public bool attacking;
    public bool win;
    public ParticleSystem? atkSplash;
    public ParticleSystem? aura_Partical;
    public Transform? grid;
    public Enemy? enemy_attack_to;
    public Enemy? enemy_move_to;
    public float anim_speed = 1f;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    public Transform? head;
    public LineRenderer? line;
    public LaserBeam? beam;
    public bool isLaser;
    public Coroutine? ieAttacking;

    public void SetData((int hp, int damage, float attack_dur, float move_speed) data, bool is_merge, bool fromBtnBuy)
    {
    }

    public void StartAttack()
    {
    }

    public void Victory()
    {
    }

    public void StartSpecialAppear()
    {
    }

    public void EndSpecialAppear()
    {
    }

    public void TakeDamage(int damage, bool byArrow)
    {
    }

    public void TakeDamageByArrow(int damage, Vector3 pos)
    {
    }

    public void Dead()
    {
    }

    public void PlayAnimFlyDown()
    {
    }

    /// <summary>The pointer pressed the unit.</summary>
    public void OnMouseDown()
    {
    }

    /// <summary>The pointer slid onto the unit.</summary>
    public void OnMouseEnter()
    {
    }

    public Enemy? getNearestEnemy() => null;

    private IEnumerator IENearAttack(Enemy enemy)
    {
        yield break;
    }

    private IEnumerator IEMeleAttack()
    {
        yield break;
    }

    private IEnumerator IELaserAttack()
    {
        yield break;
    }
}
