using System.Collections;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Battle;

#pragma warning disable CS8981, IDE1006 // the game's field names keep their mixed case

/// <summary>A unit of the level's enemy squad; every hit it takes pays the player coins.</summary>
public class Enemy : MonoBehaviour
{
    public animal_type animalType;
    public evolution evolution;
    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed = 10f;
    public float throw_speed = 1500f;
    public Transform? throw_position;
    public ArrowEnemy[] throw_objects = System.Array.Empty<ArrowEnemy>();
    public Queue<ArrowEnemy> throw_objects_queue = new();
    public Transform? body;
    public WorldBar? hp_fill;
    public TextMesh[] txt_moneys = System.Array.Empty<TextMesh>();
    public Queue<TextMesh> txt_moneys_queue = new();
    public ParticleSystem[] atk_pars = System.Array.Empty<ParticleSystem>();
    public ParticleSystem? par_dead;
    public ParticleSystem? par_aura;
    public Queue<ParticleSystem> atk_par_queue = new();
    public bool dead, start_attack, attacking;
    public Animator? anim;
    public AnimationClip? idle, walk, die, victory;
    public AnimationClip[] attacks = System.Array.Empty<AnimationClip>();
    public ParticleSystem? atkSplash;
    public Ally? ally_attack_to;
    public Ally? ally_move_to;
    public bool win;
    public float anim_speed = 1.5f;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    public GameObject? key_drop;
    public Transform? head;
    public LineRenderer? line;
    public float text_show_at;
    public Coroutine? ieAttacking;

    public void SetData((int hp, int damage, float attack_dur, float move_speed) data)
    {
    }

    public void StartAttack()
    {
    }

    public void Victory()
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

    public Ally? AllyGetAllyNearest() => null;

    private IEnumerator IEAttack(Ally ally)
    {
        yield break;
    }

    private IEnumerator IEMeleAttack()
    {
        yield break;
    }

    private IEnumerator ieShowText(long amount)
    {
        yield break;
    }
}
