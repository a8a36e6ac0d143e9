/*
 * Builds units in code for battle tests, around a LevelControl that is given its tuning and
 * installed as the shared instance. Ally and Enemy take a skeleton from Unit, add the fighter and
 * its weapons while the object is inactive, then switch it on and call SetData. Clips gives the
 * model its animator clips, and Arrow makes the projectiles of human units. Tests run a few frames
 * after building and then call StartBattle, or StartAttack on single units.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Testing;
using Zorblax.Game.Battle;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Tests.Battle;

/// <summary>A bare battle: a level controller with no scene around it and units built in code.</summary>
internal sealed class BattleField
{
    public readonly Harness H = new();
    public readonly LevelControl Level;

    public BattleField()
    {
        var go = new GameObject("level");
        // The level object is left switched off, so the shared instance is set by hand below.
        go.SetActive(false);
        Level = go.AddComponent<LevelControl>();
        Level.level_tuning = Shipped.Game.Tuning.Level;
        LevelControl.instance = Level;
    }

    public static readonly (int hp, int damage, float attack_dur, float move_speed) Stats = (100, 10, 1f, 3f);

    public Ally Ally(animal_type type, Vector3 pos, bool laser = false, float attackClip = 0.3f,
        (int hp, int damage, float attack_dur, float move_speed)? stats = null)
    {
        var go = Unit("ally", pos, out Transform body, out WorldBar bar, out ParticleSystem[] hits);
        var a = go.AddComponent<Ally>();
        a.animalType = type;
        a.body = body;
        a.hp_fill = bar;
        a.atk_pars = hits;
        a.attacks = new[] { Clips(go, body, attackClip) };
        // Only humans without a laser throw; an animal fights by touch and gets no arrows.
        if (type == animal_type.human && !laser)
        {
            a.throw_objects = new ArrowAlly[3];
            for (int i = 0; i < 3; i++) a.throw_objects[i] = Arrow<ArrowAlly>(go.transform);
        }
        if (laser)
        {
            a.isLaser = true;
            var beam = new GameObject("beam");
            // Hidden until a shot, because showing the beam is what starts one.
            beam.SetActive(false);
            beam.transform.SetParent(go.transform, false);
            beam.transform.localPosition = new Vector3(0f, 1f, 0f);
            beam.AddComponent<LineRenderer>();
            a.beam = beam.AddComponent<LaserBeam>();
        }
        // Switched on only now, so that code run on waking finds the fields filled; SetData
        // follows on the live object.
        go.SetActive(true);
        a.SetData(stats ?? Stats, false, false);
        return a;
    }

    public Enemy Enemy(animal_type type, Vector3 pos, float attackClip = 0.3f, int labels = 3,
        (int hp, int damage, float attack_dur, float move_speed)? stats = null)
    {
        var go = Unit("enemy", pos, out Transform body, out WorldBar bar, out ParticleSystem[] hits);
        var e = go.AddComponent<Enemy>();
        e.animalType = type;
        e.body = body;
        e.hp_fill = bar;
        e.atk_pars = hits;
        e.attacks = new[] { Clips(go, body, attackClip) };
        e.txt_moneys = new TextMesh[labels];
        // Labels start hidden so that a test can see a hit switch one on.
        for (int i = 0; i < labels; i++)
        {
            var l = new GameObject("txt_money_" + i);
            l.SetActive(false);
            l.transform.SetParent(go.transform, false);
            e.txt_moneys[i] = l.AddComponent<TextMesh>();
        }
        if (type == animal_type.human)
        {
            e.throw_objects = new ArrowEnemy[3];
            for (int i = 0; i < 3; i++) e.throw_objects[i] = Arrow<ArrowEnemy>(go.transform);
        }
        go.SetActive(true);
        e.SetData(stats ?? Stats);
        return e;
    }

    private static GameObject Unit(string tag, Vector3 pos, out Transform body, out WorldBar bar, out ParticleSystem[] hits)
    {
        var go = new GameObject(tag) { tag = tag };
        go.SetActive(false);
        go.transform.position = pos;
        body = new GameObject("body").transform;
        body.SetParent(go.transform, false);
        var model = new GameObject("model");
        model.transform.SetParent(body, false);
        model.AddComponent<Animator>();
        // The board box must be added before the fight box: tests take them as collider 0 and 1,
        // the first enabled while the unit stands on the board, the second while it fights.
        var board = go.AddComponent<BoxCollider>();
        board.isTrigger = true;
        var fight = go.AddComponent<BoxCollider>();
        // Centre 1 and height 2 make the box reach from y 0 at the feet to y 2.
        fight.size = new Vector3(1f, 2f, 1f);
        fight.center = new Vector3(0f, 1f, 0f);
        var barGo = new GameObject("hp_bar");
        barGo.transform.SetParent(go.transform, false);
        barGo.transform.localPosition = new Vector3(0f, 4f, 0f);
        bar = barGo.AddComponent<WorldBar>();
        hits = new ParticleSystem[3];
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("atk_par_" + i);
            p.transform.SetParent(go.transform, false);
            hits[i] = p.AddComponent<ParticleSystem>();
            // Otherwise an effect could already be playing before a hit, and tests read isPlaying
            // to see which one the hit used.
            hits[i].playOnAwake = false;
            hits[i].duration = 0.2f;
            hits[i].loop = false;
        }
        return go;
    }

    private static AnimationClip Clips(GameObject go, Transform body, float attackLength)
    {
        // Child 0 of body is the model that Unit gave the Animator, so nothing may be put under
        // body before it.
        var anim = body.GetChild(0).GetComponent<Animator>()!;
        var c = new RuntimeAnimatorController();
        c.defaultState = c.AddClip(new AnimationClip("idle", 1f, loop: true));
        var attack = new AnimationClip("attack", attackLength);
        c.AddClip(attack);
        anim.runtimeAnimatorController = c;
        return attack;
    }

    private static T Arrow<T>(Transform parent) where T : MonoBehaviour, new()
    {
        var go = new GameObject("arrow");
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.AddComponent<Rigidbody>();
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.2f;
        return go.AddComponent<T>();
    }

    public void StartBattle()
    {
        // Copies are walked, so a StartAttack that changes these lists does not break the loop.
        foreach (var a in Level.allies.ToArray()) a.StartAttack();
        foreach (var e in Level.enemies.ToArray()) e.StartAttack();
    }
}
