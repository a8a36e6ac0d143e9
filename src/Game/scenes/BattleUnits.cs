/*
 * Dresses a unit model for battle: Build makes the model, then Equip adds the components, layers
 * and colliders that fighting needs and fills their fields from the model's UnitRig. Equip reads
 * the side from rig.enemy and hands over to EquipAlly or EquipEnemy, which share the helpers for
 * clips, arrows and long hands. Unit, arrow, beam and long-hand components are looked up before
 * they are added, so one already on the model is reused. The layers set here work together with
 * the global collision table that IgnoreOwnSide changes.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Battle;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;


namespace Zorblax.Game.Scenes;

/// <summary>
/// Turns a procedural unit model (<see cref="UnitModels.Build"/>) into a fighting template: the
/// unit component with its body, bar, clips and effects, the arrows' bodies and triggers, the
/// laser beam, the long arms, the coin labels and the key of enemies.
/// </summary>
public static class BattleUnits
{
    public const int CoinLabels = 3;

    public const int AllyLayer = GridSelection.AllyLayer, EnemyLayer = GridSelection.EnemyLayer;
    public const int AllyShotLayer = 11, EnemyShotLayer = 12;

    /// <summary>
    /// Units of one side, and a side's arrows with its own units or with any arrow, never act on
    /// each other (every contact handler looks for the other side's tag), so physics skips them.
    /// </summary>
    public static void IgnoreOwnSide()
    {
        // Four layers give ten pairs, same-layer pairs included. These seven calls switch off all
        // but three: ally with enemy, ally shot with enemy, and enemy shot with ally. A new battle
        // layer needs its own pairs decided here.
        Physics.IgnoreLayerCollision(AllyLayer, AllyLayer);
        Physics.IgnoreLayerCollision(EnemyLayer, EnemyLayer);
        Physics.IgnoreLayerCollision(AllyShotLayer, AllyLayer);
        Physics.IgnoreLayerCollision(EnemyShotLayer, EnemyLayer);
        Physics.IgnoreLayerCollision(AllyShotLayer, AllyShotLayer);
        Physics.IgnoreLayerCollision(EnemyShotLayer, EnemyShotLayer);
        Physics.IgnoreLayerCollision(AllyShotLayer, EnemyShotLayer);
    }

    /// <summary>A ready template (inactive) for one family, level and side.</summary>
    public static GameObject Build(Tuning models, animal_type family, evolution evolution, bool enemy)
    {
        GameObject root = UnitModels.Build(models, (int)family, (int)evolution, enemy);
        Equip(root);
        return root;
    }

    /// <summary>Adds and fills the battle components of a model built by <see cref="UnitModels"/>.</summary>
    public static MonoBehaviour Equip(GameObject root)
    {
        // Without a rig there is nothing to fill the components from, so this throws before the
        // object or the collision table is changed.
        UnitRig rig = root.GetComponent<UnitRig>() ?? throw new ArgumentException($"'{root.name}' has no unit rig", nameof(root));
        IgnoreOwnSide();
        root.layer = rig.enemy ? EnemyLayer : AllyLayer;
        return rig.enemy ? EquipEnemy(root, rig) : EquipAlly(root, rig);
    }

    private static Ally EquipAlly(GameObject root, UnitRig rig)
    {
        Ally a = root.GetComponent<Ally>() ?? root.AddComponent<Ally>();
        a.animalType = (animal_type)rig.family;
        a.evolution = (evolution)rig.evolution;
        a.body = rig.body;
        a.hp_fill = rig.healthBar;
        a.anim = rig.animator;
        // A missing controller gives an empty array, so the clip fields become null and attacks
        // stays empty instead of the build failing. The animator itself must be there.
        AnimationClip[] clips = rig.animator.runtimeAnimatorController?.animationClips ?? Array.Empty<AnimationClip>();
        a.idle = Clip(clips, UnitPoses.Idle);
        a.walk = Clip(clips, UnitPoses.Walk);
        a.die = Clip(clips, UnitPoses.Die);
        a.victory = Clip(clips, UnitPoses.Victory);
        a.fly_up = Clip(clips, UnitPoses.FlyUp);
        a.fly_down = Clip(clips, UnitPoses.FlyDown);
        a.attacks = Attacks(clips);
        a.atk_pars = rig.hitEffects;
        a.par_appear = rig.appearEffect;
        a.par_special_appear = rig.specialAppearEffect;
        a.par_buff = rig.buffEffect;
        a.par_dead = rig.deathEffect;
        a.atkSplash = rig.splashEffect;
        a.aura_Partical = rig.aura;
        a.isLaser = rig.isLaser;
        if (rig.body.GetComponent<Outline>() is null) rig.body.gameObject.AddComponent<Outline>();
        a.throw_objects = Arrows<ArrowAlly>(rig);
        // The laser is optional, and without one beam is not assigned here. isLaser is copied from
        // the rig on its own, so the rig has to keep that flag and the laser object in step.
        if (rig.laser is not null)
        {
            LaserBeam beam = rig.laser.GetComponent<LaserBeam>() ?? rig.laser.AddComponent<LaserBeam>();
            beam.beamStart = rig.beamStart;
            if (rig.laser.GetComponent<ScrollTexture>() is null) rig.laser.AddComponent<ScrollTexture>();
            a.beam = beam;
        }
        EquipLongHand(rig);
        return a;
    }

    /// <summary>
    /// Follows EquipAlly, but an enemy gets no flying clips, appear or buff effects, outline or
    /// laser; it gets coin labels and a key instead. A field meant for both sides has to be set in
    /// both methods.
    /// </summary>
    private static Enemy EquipEnemy(GameObject root, UnitRig rig)
    {
        Enemy e = root.GetComponent<Enemy>() ?? root.AddComponent<Enemy>();
        e.animalType = (animal_type)rig.family;
        e.evolution = (evolution)rig.evolution;
        e.body = rig.body;
        e.hp_fill = rig.healthBar;
        e.anim = rig.animator;
        AnimationClip[] clips = rig.animator.runtimeAnimatorController?.animationClips ?? Array.Empty<AnimationClip>();
        e.idle = Clip(clips, UnitPoses.Idle);
        e.walk = Clip(clips, UnitPoses.Walk);
        e.die = Clip(clips, UnitPoses.Die);
        e.victory = Clip(clips, UnitPoses.Victory);
        e.attacks = Attacks(clips);
        e.atk_pars = rig.hitEffects;
        e.par_dead = rig.deathEffect;
        e.par_aura = rig.aura;
        e.atkSplash = rig.splashEffect;
        e.throw_objects = Arrows<ArrowEnemy>(rig);
        e.txt_moneys = CoinLabelsFor(rig);
        e.key_drop = Key(rig);
        EquipLongHand(rig);
        return e;
    }

    /// <summary>
    /// The name must match exactly, case included; null comes back when the controller lacks the
    /// clip.
    /// </summary>
    private static AnimationClip? Clip(AnimationClip[] clips, string name) => Array.Find(clips, c => c.name == name);

    /// <summary>
    /// Keeps the order of the controller's clips, which need not put Attack before Attack2. With
    /// neither clip the array is empty, not null.
    /// </summary>
    private static AnimationClip[] Attacks(AnimationClip[] clips) =>
        Array.FindAll(clips, c => c.name == UnitPoses.Attack || c.name == UnitPoses.Attack2);

    /// <summary>
    /// Entry i belongs to rig.arrows[i]. T picks the side's arrow component while the layer comes
    /// from rig.enemy, so the caller must pass the type that fits the rig's side.
    /// </summary>
    private static T[] Arrows<T>(UnitRig rig) where T : MonoBehaviour, new()
    {
        var arrows = new T[rig.arrows.Length];
        for (int i = 0; i < arrows.Length; i++)
        {
            GameObject go = rig.arrows[i];
            go.layer = rig.enemy ? EnemyShotLayer : AllyShotLayer;
            if (go.GetComponent<Rigidbody>() is null)
            {
                Rigidbody body = go.AddComponent<Rigidbody>();
                body.useGravity = false;
            }
            if (go.GetComponent<Collider>() is null)
            {
                SphereCollider c = go.AddComponent<SphereCollider>();
                // A trigger reports contacts without pushing units about. The sphere sits ahead of
                // the arrow's origin, covering local z from 0.1 to 0.6 (0.35 ± 0.25). A collider
                // already on the model keeps its own shape.
                c.isTrigger = true;
                c.radius = 0.25f;
                c.center = new Vector3(0f, 0f, 0.35f);
            }
            arrows[i] = go.GetComponent<T>() ?? go.AddComponent<T>();
        }
        return arrows;
    }

    private static void EquipLongHand(UnitRig rig)
    {
        if (rig.longHand is null || rig.longHand.GetComponent<LongHand>() is not null) return;
        LongHand h = rig.longHand.gameObject.AddComponent<LongHand>();
        h.left_hand = rig.leftHand;
        h.right_hand = rig.rightHand;
        h.left_long = rig.leftLong;
        h.right_long = rig.rightLong;
        h.left_duration = 0.2f;
        h.right_duration = 0.2f;
    }

    // Where each label of the rotation rises from, beside the last one: labels shown together
    // (hits in one frame wait and show at once) stand apart instead of on top of each other.
    private static readonly Vector3[] LabelSpots = { new(0f, 0f, 0f), new(-0.75f, 0.4f, 0f), new(0.75f, 0.8f, 0f) };

    // Rising "$" labels just over the health bar, with a dark copy behind for contrast.
    private static TextMesh[] CoinLabelsFor(UnitRig rig)
    {
        var labels = new TextMesh[CoinLabels];
        // The bar's local position is reused as a position under the rig, so the bar's parent has
        // to share the rig's origin. With the bar at x 0 and y 2, label 1 stands at x -0.75 and y
        // 2.75 (2 + 0.35 + 0.4).
        Vector3 at = rig.healthBar.transform.localPosition + new Vector3(0f, 0.35f, 0f);
        for (int i = 0; i < labels.Length; i++)
        {
            var holder = new GameObject("txt_money_" + i);
            holder.transform.SetParent(rig.transform, false);
            // The holder carries the spot, so the label inside it starts at local zero. The
            // remainder keeps the index in range if CoinLabels outgrows the spots: a label 3 would
            // share spot 0.
            holder.transform.localPosition = at + LabelSpots[i % LabelSpots.Length];
            var go = new GameObject("txt_money");
            go.transform.SetParent(holder.transform, false);
            go.SetActive(false);
            TextMesh t = go.AddComponent<TextMesh>();
            t.color = Palette.CoinLabel;
            t.characterSize = 0.45f;
            var shadowGo = new GameObject(CoinLabel.ShadowPart);
            shadowGo.transform.SetParent(go.transform, false);
            shadowGo.transform.localPosition = new Vector3(0.03f, -0.03f, 0.01f);
            TextMesh shadow = shadowGo.AddComponent<TextMesh>();
            shadow.color = Palette.LabelShadow;
            shadow.characterSize = 0.45f;
            labels[i] = t;
        }
        return labels;
    }

    private static GameObject Key(UnitRig rig)
    {
        var key = new GameObject("key_drop");
        key.transform.SetParent(rig.transform, false);
        // Placed from the model's height, so the key clears tall and short units by the same 0.9.
        // It stays inactive until something shows it.
        key.transform.localPosition = new Vector3(0f, rig.height + 0.9f, 0f);
        key.SetActive(false);
        key.AddComponent<KeyFlight>();
        Color gold = Color.Hex(0xFFC83D);
        Primitives.Create(PrimitiveType.Cylinder, "bow", key.transform, new Vector3(0f, 0.18f, 0f), new Vector3(0.22f, 0.04f, 0.22f), gold)
            .transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        Primitives.Create(PrimitiveType.Cube, "shaft", key.transform, new Vector3(0f, -0.05f, 0f), new Vector3(0.06f, 0.36f, 0.06f), gold);
        Primitives.Create(PrimitiveType.Cube, "bit", key.transform, new Vector3(0.07f, -0.18f, 0f), new Vector3(0.1f, 0.06f, 0.06f), gold);
        return key;
    }
}
