using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Battle;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Scenes;

/// <summary>Builds the unit templates of the level controller: the model plus its battle components.</summary>
public static class UnitTemplates
{
    public static GameObject Build(Transform parent, animal_type family, evolution evolution, bool enemy)
    {
        int e = (int)evolution;
        string side = enemy ? "enemy" : "ally";
        var root = new GameObject($"{side}_{family}_e{e + 1}") { tag = side, layer = enemy ? GridSelection.EnemyLayer : GridSelection.AllyLayer };
        root.SetActive(false);
        root.transform.SetParent(parent, false);

        float scale = 0.8f + e * 0.07f;
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        var model = new GameObject("model");
        model.transform.SetParent(body.transform, false);
        model.transform.localScale = Vector3.one * scale;
        Color main = enemy ? Color.Hex(0xC0392B) : family == animal_type.animal ? Color.Hex(0xE67E22) : Color.Hex(0x2E86DE);
        if (family == animal_type.animal)
        {
            Primitives.Create(PrimitiveType.Sphere, "torso", model.transform, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 0.6f, 1.1f), main);
            Primitives.Create(PrimitiveType.Sphere, "head", model.transform, new Vector3(0f, 0.85f, 0.55f), new Vector3(0.5f, 0.5f, 0.5f), main);
        }
        else
        {
            Primitives.Create(PrimitiveType.Capsule, "torso", model.transform, new Vector3(0f, 0.7f, 0f), new Vector3(0.5f, 0.6f, 0.5f), main);
            Primitives.Create(PrimitiveType.Sphere, "head", model.transform, new Vector3(0f, 1.45f, 0f), new Vector3(0.4f, 0.4f, 0.4f), Color.Hex(0xF5CBA7));
        }
        var dau = new GameObject("dau_end");
        dau.transform.SetParent(model.transform, false);
        dau.transform.localPosition = new Vector3(0f, 1.6f, 0f);

        var barGo = new GameObject("hp_bar");
        barGo.transform.SetParent(root.transform, false);
        barGo.transform.localPosition = new Vector3(0f, 1.9f * scale + 0.3f, 0f);
        var bar = barGo.AddComponent<WorldBar>();
        bar.size = new Vector2(1f, 0.14f);
        bar.fillColor = enemy ? Color.Hex(0xE74C3C) : Color.Hex(0x4CD964);

        // The first collider takes board presses, the second touches enemies in battle.
        var touch = root.AddComponent<BoxCollider>();
        touch.size = new Vector3(1.4f, 2f * scale, 1.4f);
        touch.center = new Vector3(0f, scale, 0f);
        var fight = root.AddComponent<SphereCollider>();
        fight.radius = 0.5f * scale;
        fight.center = new Vector3(0f, 0.5f, 0f);
        fight.enabled = false;
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;

        if (enemy)
        {
            var en = root.AddComponent<Enemy>();
            en.animalType = family;
            en.evolution = evolution;
            en.body = body.transform;
            en.hp_fill = bar;
            body.transform.eulerAngles = new Vector3(0f, 180f, 0f);
        }
        else
        {
            var al = root.AddComponent<Ally>();
            al.animalType = family;
            al.evolution = evolution;
            al.body = body.transform;
            al.hp_fill = bar;
            al.isLaser = family == animal_type.human && e >= 12;
        }
        return root;
    }
}
