using Zorblax.Engine.Effects;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

public sealed partial class LevelBonus
{
    /// <summary>
    /// Makes one layout from the content, hidden, standing at <paramref name="centre"/> (the board's
    /// middle): its units and enemies in order, the pointing hand and the linking line.
    /// <paramref name="makeUnit"/> builds a unit (family, level, enemy).
    /// </summary>
    public static LevelBonus Build(Transform? parent, Vector3 centre, BonusLayout layout, Func<animal_type, evolution, bool, GameObject> makeUnit)
    {
        var root = new GameObject("level_bonus_" + layout.name);
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = centre;
        var line = root.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.22f;
        line.startColor = line.endColor = Palette.Gold;
        line.positionCount = 0;

        foreach (var a in layout.allies)
        {
            var unit = makeUnit(a.type, a.evolution, false);
            unit.name = "ally_" + a.type + "_" + a.evolution;
            unit.transform.SetParent(root.transform, false);
            unit.transform.localPosition = new Vector3(a.x, 0f, a.z);
            unit.SetActive(true);
        }
        foreach (var e in layout.enemies)
        {
            var unit = makeUnit(e.type, e.evolution, true);
            unit.name = "enemy_" + e.type + "_" + e.evolution;
            unit.transform.SetParent(root.transform, false);
            unit.transform.localPosition = new Vector3(e.x, 0f, e.z);
            var enemy = unit.GetComponent<Enemy>()!;
            enemy.hp = e.hp;
            enemy.curhp = e.hp;
            enemy.damage = e.damage;
            enemy.attack_dur = e.attack_dur;
            enemy.move_speed = e.move_speed;
            unit.SetActive(true);
        }

        // The hand that shows the path to slide along: a white pointer with its tip down.
        var hand = new GameObject("hand");
        hand.transform.SetParent(root.transform, false);
        var tip = Primitives.Create(PrimitiveType.Cone, "tip", hand.transform, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.6f), Color.white).transform;
        tip.localRotation = Quaternion.Euler(180f, 0f, 0f);
        Primitives.Create(PrimitiveType.Sphere, "palm", hand.transform, new Vector3(0f, 1.3f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Color.white);

        var bonus = root.AddComponent<LevelBonus>();
        return bonus;
    }
}
