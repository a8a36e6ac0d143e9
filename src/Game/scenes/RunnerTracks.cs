/*
 * Builds a runner map's object tree from its RunMap data, out of primitive shapes, colliders and
 * components. Track is the entry: it places the root, lays road over the stretches that Segments
 * returns, then adds scenery, obstacles, bombs, slopes, the bridge, switches, triggers and the
 * finish. Map positions are in track space, with z growing from the start towards the finish.
 * Obstacles, bombs and the bridge must exist before the map's switches and triggers, because
 * Action turns each RunAction into a direct reference to its target. Nothing is remembered between
 * calls; the static fields hold only colours.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Runner;

namespace Zorblax.Game.Scenes;

/// <summary>
/// The runner's tracks, one template per map of the content: road, rails, scenery, hazards, slopes,
/// the bridge and its switch, and the finish, which ends just in front of the merge board.
/// </summary>
public static class RunnerTracks
{
    /// <summary>
    /// Indexed by theme modulo the length, in step with Props: theme 13 gives entry 3 of both. Keep
    /// the two arrays equally long and in the same order, or ground and scenery colours no longer
    /// pair up.
    /// </summary>
    private static readonly Color[] Ground =
    {
        Color.Hex(0x7CC36B), Color.Hex(0xE3C77B), Color.Hex(0x9AD1D4), Color.Hex(0xB9855B), Color.Hex(0x8FA7C9),
        Color.Hex(0x6E9E4F), Color.Hex(0xD98E5F), Color.Hex(0x8E7CC3), Color.Hex(0x5B8C85), Color.Hex(0xC0C0B0),
    };

    private static readonly Color[] Props =
    {
        Color.Hex(0x3E8E41), Color.Hex(0xC48A3A), Color.Hex(0x4F9FB8), Color.Hex(0x7A4E2D), Color.Hex(0x4A5E8C),
        Color.Hex(0x2F6B2F), Color.Hex(0xA0522D), Color.Hex(0x5E4B8B), Color.Hex(0x2E5E58), Color.Hex(0x8A8A7A),
    };

    private static readonly Color Road = Color.Hex(0x5B6472);

    /// <summary>One map's track as a template: road, rails, hazards and the finish, ending at the tuning's finish line.</summary>
    internal static GameObject Track(Transform parent, RunMap map, RunTuning tuning, int index)
    {
        var root = new GameObject("map_" + index + " " + map.name);
        root.transform.SetParent(parent, false);
        // The finish sits at local z = map.length, so this shift puts it on finishZ whatever the
        // map's length: with finishZ 20 and length 200 the root goes to z -180.
        root.transform.position = new Vector3(0f, 0f, tuning.finishZ - map.length);
        var track = root.AddComponent<Run_Map>();
        track.halfWidth = map.halfWidth;
        // The road begins at z -6, so a start at 3 leaves nine units of road behind the squad.
        track.posStart = RunnerModels.Node("posStart", root.transform, new Vector3(0f, 0f, 3f));
        track.parentObs = RunnerModels.Node("obs", root.transform, Vector3.zero);
        var t = root.transform;
        Color ground = Ground[map.theme % Ground.Length];
        Color prop = Props[map.theme % Props.Length];

        // The slab is centred at -1.3 and one unit high, so its top is at -0.8; Scenery stands its
        // props on that same height. The extra 40 units of length reach 20 past each end of the
        // map.
        Primitives.Create(PrimitiveType.Cube, "ground", t, new Vector3(0f, -1.3f, map.length * 0.5f), new Vector3(70f, 1f, map.length + 40f), ground)
            .castShadows = false;
        // Full road width: the playable width plus 1.5 units of margin on each side, so a
        // halfWidth of 4 gives 11. The builders below take this width, which keeps rails, triggers
        // and finish in line with the road.
        float w = map.halfWidth * 2f + 3f;
        foreach (var (z0, z1, y) in Segments(map)) RoadSegment(t, z0, z1, y, w);
        Scenery(t, map, prop, w);

        // List order must match the map's order, since actions name obstacles and bombs by their
        // index in it.
        var obstacles = new List<Run_Obstacle>();
        foreach (var o in map.obstacles) obstacles.Add(Obstacle(t, o, map.HeightAt(o.z)));
        var bombs = new List<Run_Bomb>();
        foreach (var b in map.bombs) bombs.Add(Bomb(t, b, map.HeightAt(b.z)));
        // Height is sampled half a unit before the slope starts, so the ramp gets the level of the
        // road leading up to it and not that of the flight.
        foreach (var s in map.slopes) Slope(t, s, map.HeightAt(s.z - 0.5f), w);
        // Has to run before the loops below: Action copies track.bridge when it is called, so a
        // bridge built later would leave those actions with a null target.
        if (map.bridge is { } br) track.bridge = Bridge(t, br, w);
        foreach (var s in map.switches)
        {
            var sw = Switch(t, s.x, s.z, map.HeightAt(s.z));
            foreach (var a in s.actions) sw.onPick.Add(Action(a, track, obstacles, bombs));
        }
        foreach (var tr in map.triggers)
        {
            var go = RunnerModels.Node("trigger", t, new Vector3(0f, map.HeightAt(tr.z), tr.z));
            var box = go.gameObject.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0f, 1f, 0f);
            box.size = new Vector3(w, 2f, 1f);
            var trigger = go.gameObject.AddComponent<Run_Trigger>();
            foreach (var a in tr.actions) trigger.onTrigger.Add(Action(a, track, obstacles, bombs));
        }
        Finish(t, map, w);
        return root;
    }

    /// <summary>
    /// Resolves an action's target at build time. A name is "kind:index", so "obstacle:2" gives
    /// obstacles[2], and another kind reads bombs. A name without a colon, with a non-numeric index
    /// or with an index out of range throws here, while the track is being built. Without a name,
    /// the three bridge operations get the map's bridge and the others get null.
    /// </summary>
    private static Run_MapAction Action(RunAction a, Run_Map map, List<Run_Obstacle> obstacles, List<Run_Bomb> bombs)
    {
        MonoBehaviour? target = null;
        if (a.target is { } name)
        {
            var parts = name.Split(':');
            int k = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            target = parts[0] == "obstacle" ? obstacles[k] : bombs[k];
        }
        else if (a.op is Run_MapOp.MergeBridge or Run_MapOp.ResetBridge or Run_MapOp.BridgeDie)
        {
            target = map.bridge;
        }
        return new Run_MapAction { op = a.op, target = target };
    }

    /// <summary>The stretches of road: everything but the slopes' flights and the bridge's gap.</summary>
    public static List<(float z0, float z1, float y)> Segments(RunMap map)
    {
        // Holes in the road as start and end pairs. With a slope from 40 to 60, a bridge at 100
        // with a gap of 10 and a length of 150, the result is -6 to 40, 60 to 100 and 110 to 158.
        var cuts = new List<(float a, float b)>();
        foreach (var s in map.slopes) cuts.Add((s.z, s.to));
        if (map.bridge is { } b) cuts.Add((b.z, b.z + b.gap));
        // The sweep below only moves forward, so it needs the cuts in order of their start.
        cuts.Sort((p, q) => p.a.CompareTo(q.a));
        var result = new List<(float, float, float)>();
        float from = -6f;
        foreach (var (a, b2) in cuts)
        {
            // Each stretch is flat, at the height found at its start. A cut that begins at or
            // before the current position adds no stretch, which covers touching and overlapping
            // cuts.
            if (a > from) result.Add((from, a, map.HeightAt(from)));
            // Max keeps a short cut lying inside a longer one from moving the position back and
            // laying road over the hole.
            from = Math.Max(from, b2);
        }
        // The last stretch runs eight units past the finish, so there is still road under the
        // squad as it crosses the line.
        result.Add((from, map.length + 8f, map.HeightAt(from)));
        return result;
    }

    /// <summary>
    /// The y passed in is the road's surface: the slab is 0.4 thick and centred 0.2 below it, and
    /// the rails stand on top of it. Slab and rails share the stretch's length, so they break off
    /// together at a gap.
    /// </summary>
    private static void RoadSegment(Transform t, float z0, float z1, float y, float w)
    {
        float len = z1 - z0, mid = (z0 + z1) * 0.5f;
        var road = Primitives.Create(PrimitiveType.Cube, "road", t, new Vector3(0f, y - 0.2f, mid), new Vector3(w, 0.4f, len), Road);
        road.castShadows = false;
        Primitives.Create(PrimitiveType.Cube, "rail_l", t, new Vector3(-w * 0.5f, y + 0.15f, mid), new Vector3(0.3f, 0.3f, len), RunnerModels.Rail);
        Primitives.Create(PrimitiveType.Cube, "rail_r", t, new Vector3(w * 0.5f, y + 0.15f, mid), new Vector3(0.3f, 0.3f, len), RunnerModels.Rail);
        // Dashes down the middle show the speed.
        for (float z = z0 + 2f; z < z1 - 1f; z += 8f)
        {
            var dash = Primitives.Create(PrimitiveType.Cube, "dash", t, new Vector3(0f, y + 0.01f, z), new Vector3(0.25f, 0.02f, 3f), Color.Hex(0xE8E8E8));
            dash.castShadows = false;
        }
        // Only raised road gets pillars. Their centre and height put the foot at -1.2, below the
        // ground's top, and the head at y - 0.2, inside the slab: for y = 4 they run from -1.2 to
        // 3.8, with no visible seam at either end.
        if (y > 0.5f)
        {
            for (float z = z0 + 3f; z < z1; z += 10f)
            {
                Primitives.Create(PrimitiveType.Cube, "pillar_l", t, new Vector3(-w * 0.35f, y * 0.5f - 0.7f, z), new Vector3(0.8f, y + 1f, 0.8f), Color.Hex(0x8A8F99));
                Primitives.Create(PrimitiveType.Cube, "pillar_r", t, new Vector3(w * 0.35f, y * 0.5f - 0.7f, z), new Vector3(0.8f, y + 1f, 0.8f), Color.Hex(0x8A8F99));
            }
        }
    }

    /// <summary>
    /// Offsets and sizes come from z by remainders, not from a random source, so a map looks the
    /// same on each build. At z = 6 the prop stands 3 + 42 % 5 = 5 units outside the road's edge
    /// and h is 1.5 + (18 % 4) * 0.5 = 2.5. Both sides use the same numbers, mirrored.
    /// </summary>
    private static void Scenery(Transform t, RunMap map, Color prop, float w)
    {
        int kind = map.theme % 3;
        for (float z = 6f; z < map.length; z += 14f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (w * 0.5f + 3f + (z * 7f % 5f));
                float h = 1.5f + (z * 3f % 4f) * 0.5f;
                if (kind == 0)
                {
                    Primitives.Create(PrimitiveType.Cube, "trunk", t, new Vector3(x, -0.8f + 0.5f, z), new Vector3(0.4f, 1f, 0.4f), Color.Hex(0x6B4226));
                    Primitives.Create(PrimitiveType.Cone, "crown", t, new Vector3(x, 0.2f + h * 0.5f, z), new Vector3(1.8f, h, 1.8f), prop);
                }
                else if (kind == 1)
                {
                    Primitives.Create(PrimitiveType.Cube, "rock", t, new Vector3(x, -0.8f + h * 0.3f, z), new Vector3(1.6f, h * 0.6f, 1.4f), prop)
                        .transform.localEulerAngles = new Vector3(0f, z * 13f % 90f, 0f);
                }
                else
                {
                    Primitives.Create(PrimitiveType.Cube, "crystal", t, new Vector3(x, -0.8f + h * 0.5f, z), new Vector3(0.8f, h, 0.8f), prop)
                        .transform.localEulerAngles = new Vector3(0f, 45f, 10f * side);
                }
            }
        }
    }

    /// <summary>
    /// Makes a trigger box as wide as the obstacle, with a look that depends on its kind; a kind
    /// that is neither spikes nor saw becomes a wall. Harmless obstacles are grey and have
    /// isCollision set, the others orange.
    /// </summary>
    private static Run_Obstacle Obstacle(Transform t, RunObstacle o, float y)
    {
        var go = new GameObject("obstacle_" + o.kind);
        go.transform.SetParent(t, false);
        go.transform.localPosition = new Vector3(o.x, y, o.z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        Color c = o.harmless ? Color.Hex(0x9AA5B1) : Color.Hex(0xE67E22);
        switch (o.kind)
        {
            case "spikes":
                box.center = new Vector3(0f, 0.4f, 0f);
                box.size = new Vector3(o.width, 0.8f, 1f);
                RunnerModels.Cube("base", go.transform, new Vector3(0f, 0.08f, 0f), new Vector3(o.width, 0.16f, 1f), Color.Hex(0x4D4D4D));
                // Spikes stand 0.8 apart, starting 0.4 in from the edge: width 4 gives five, from
                // -1.6 to 1.6. The looser bound of 0.3 leaves room for float rounding, which could
                // otherwise drop the last one.
                for (float x = -o.width * 0.5f + 0.4f; x <= o.width * 0.5f - 0.3f; x += 0.8f)
                    Primitives.Create(PrimitiveType.Cone, "spike", go.transform, new Vector3(x, 0.5f, 0f), new Vector3(0.5f, 0.7f, 0.5f), c);
                break;
            case "saw":
                box.center = new Vector3(0f, 0.9f, 0f);
                box.size = new Vector3(o.width, 1.8f, 0.5f);
                var disc = Primitives.Create(PrimitiveType.Cylinder, "blade", go.transform, new Vector3(0f, 0.9f, 0f), new Vector3(1.8f, 0.08f, 1.8f), Color.Hex(0xBFC5CC));
                // A cylinder's axis points up, so a quarter turn about z stands the blade on its
                // edge, facing across the road.
                disc.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
                disc.gameObject.AddComponent<Run_Spin>().axis = new Vector3(0f, 360f, 0f);
                RunnerModels.Cube("frame", go.transform, new Vector3(0f, 0.1f, 0f), new Vector3(o.width, 0.2f, 0.5f), c);
                break;
            default:
                box.center = new Vector3(0f, 0.7f, 0f);
                box.size = new Vector3(o.width, 1.4f, 0.8f);
                RunnerModels.Cube("wall", go.transform, new Vector3(0f, 0.7f, 0f), new Vector3(o.width, 1.4f, 0.8f), c);
                // Sits just in front of the wall's near face at -0.4, the side the squad sees as
                // it approaches.
                RunnerModels.Cube("stripe", go.transform, new Vector3(0f, 1.1f, -0.41f), new Vector3(o.width, 0.25f, 0.02f), Color.Hex(0x222222));
                break;
        }
        var obstacle = go.AddComponent<Run_Obstacle>();
        obstacle.isCollision = o.harmless;
        if (o.breakable)
        {
            var body = go.AddComponent<Rigidbody>();
            // Kinematic holds the obstacle in place; gravity is already switched on for when the
            // body is released. Unbreakable obstacles get no body and leave _rigidbody unset.
            body.isKinematic = true;
            body.useGravity = true;
            obstacle._rigidbody = body;
        }
        return obstacle;
    }

    private static Run_Bomb Bomb(Transform t, RunBomb b, float y)
    {
        var go = new GameObject("bomb");
        go.transform.SetParent(t, false);
        go.transform.localPosition = new Vector3(b.x, y, b.z);
        // The visible parts hang under their own node, apart from the burst and the zone, so the
        // model can be hidden while the explosion still plays.
        var model = RunnerModels.Node("model", go.transform, Vector3.zero);
        Primitives.Create(PrimitiveType.Sphere, "shell", model, new Vector3(0f, 0.7f, 0f), Vector3.one * 1.3f, Color.Hex(0x2B2B2B));
        RunnerModels.Cube("fuse", model, new Vector3(0f, 1.45f, 0f), new Vector3(0.12f, 0.35f, 0.12f), Color.Hex(0xC9A66B));
        Primitives.Create(PrimitiveType.Sphere, "spark", model, new Vector3(0f, 1.7f, 0f), Vector3.one * 0.22f, Color.Hex(0xFFB347)).material.emission = Color.Hex(0xFF7F00);
        var bomb = go.AddComponent<Run_Bomb>();
        bomb.model = model.gameObject;
        bomb.half = b.half;
        bomb.lotOf = b.lotOf;
        bomb.explode = RunnerModels.Burst(go.transform, "explode", new Vector3(0f, 0.8f, 0f), Color.Hex(0xFF8C1A), 60, 1f, 8f);
        // The blast goes off when the squad runs close; steering wide avoids it.
        var zone = RunnerModels.Node("zone", go.transform, Vector3.zero);
        var box = zone.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Shifted towards the approaching squad: the zone runs from 2.5 units before the bomb to
        // 0.5 behind it, and 1.8 to each side.
        box.center = new Vector3(0f, 1f, -1f);
        box.size = new Vector3(3.6f, 2f, 3f);
        zone.gameObject.AddComponent<Run_Trigger>().onTrigger.Add(new Run_MapAction { op = Run_MapOp.Explosive, target = bomb });
        return bomb;
    }

    private static void Slope(Transform t, RunSlope s, float fromY, float w)
    {
        var go = RunnerModels.Node("slope", t, new Vector3(0f, fromY, s.z));
        var ramp = Primitives.Create(PrimitiveType.Cube, "ramp", go, new Vector3(0f, 0.3f, -1.5f), new Vector3(w, 0.3f, 3.2f), s.up ? Color.Hex(0xF1C40F) : Color.Hex(0x95A5A6));
        ramp.transform.localEulerAngles = new Vector3(s.up ? -12f : 8f, 0f, 0f);
        for (int i = -1; i <= 1; i++)
            RunnerModels.Cube("arrow", go, new Vector3(i * w * 0.3f, 0.5f, -1.5f), new Vector3(0.5f, 0.05f, 1.2f), Color.white).transform.localEulerAngles = new Vector3(-12f, 45f, 0f);
        var box = go.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(w, 2f, 1f);
        var slope = go.gameObject.AddComponent<Run_FlySlope>();
        slope.flyUp = s.up;
        // Parented to the track and not to the slope's node, because s.height and s.to are track
        // coordinates; under a node at height 2, a landing height of 5 would end up at 7.
        slope.posTo = RunnerModels.Node("posTo", t, new Vector3(0f, s.height, s.to));
    }

    private static Run_Bridge Bridge(Transform t, RunBridge b, float w)
    {
        var root = RunnerModels.Node("bridge", t, new Vector3(0f, 0f, b.z));
        var bridge = root.gameObject.AddComponent<Run_Bridge>();
        // A drawbridge: raised it leaves the gap open, lowered it carries the squad across.
        var hinge = RunnerModels.Node("hinge", root, Vector3.zero);
        // Centred half a gap ahead of the hinge, so the plank's near end lies on the pivot and
        // turning the hinge swings it like a drawbridge. Once flat, it spans the whole gap.
        var plank = RunnerModels.Cube("plank", hinge, new Vector3(0f, -0.2f, b.gap * 0.5f), new Vector3(w - 0.6f, 0.3f, b.gap), Color.Hex(0x9C6B3E));
        plank.castShadows = false;
        var anim = hinge.gameObject.AddComponent<Animator>();
        var controller = new RuntimeAnimatorController { name = "bridge" };
        var up = new AnimationClip("New State", 0.1f, false, (tr, n) => tr.localRotation = Quaternion.Euler(-80f, 0f, 0f));
        // Goes from -80 degrees to flat, fast at first: halfway through, the ease gives 0.75 and
        // the plank is already at -20.
        var down = new AnimationClip("bridge", 0.6f, false, (tr, n) => tr.localRotation = Quaternion.Euler(-80f * (1f - Ease01(n)), 0f, 0f));
        controller.AddClip(up);
        controller.AddClip(down);
        anim.runtimeAnimatorController = controller;
        bridge._anim = anim;
        // Sets the raised pose directly, so the bridge is up even before the animator has played a
        // clip.
        hinge.localRotation = Quaternion.Euler(-80f, 0f, 0f);
        RunnerModels.Cube("chain_l", root, new Vector3(-w * 0.5f + 0.3f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f), RunnerModels.Rail);
        RunnerModels.Cube("chain_r", root, new Vector3(w * 0.5f - 0.3f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f), RunnerModels.Rail);

        var die = RunnerModels.Node("triggerDie", root, new Vector3(0f, 0f, b.gap * 0.5f));
        var box = die.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1f, 0f);
        // The fall zone stops one unit short of each edge, so a gap of 10 gives 8, and it never
        // gets shorter than 1. It is also two units wider than the road on each side.
        box.size = new Vector3(w + 4f, 2f, MathF.Max(1f, b.gap - 2f));
        die.gameObject.AddComponent<Run_Trigger>().onTrigger.Add(new Run_MapAction { op = Run_MapOp.BridgeDie, target = bridge });
        bridge.triggerDie = die.gameObject;
        // Eight units before the switch, so a revived squad has it ahead again and gets another
        // chance to lower the bridge.
        bridge.posRevive = RunnerModels.Node("posRevive", t, new Vector3(0f, 0f, b.switchZ - 8f));
        var sw = Switch(t, b.switchX, b.switchZ, 0f);
        sw.onPick.Add(new Run_MapAction { op = Run_MapOp.MergeBridge, target = bridge });
        return bridge;
    }

    private static float Ease01(float n) => 1f - (1f - n) * (1f - n);

    /// <summary>
    /// Returns the switch with no actions of its own; the caller fills onPick, from the map's list
    /// in Track or with MergeBridge in Bridge.
    /// </summary>
    private static Run_Switch Switch(Transform t, float x, float z, float y)
    {
        var go = RunnerModels.Node("switch", t, new Vector3(x, y, z));
        RunnerModels.Cube("plate", go, new Vector3(0f, 0.05f, 0f), new Vector3(2.4f, 0.1f, 2.4f), Color.Hex(0x34495E));
        var button = Primitives.Create(PrimitiveType.Cylinder, "button", go, new Vector3(0f, 0.2f, 0f), new Vector3(1.6f, 0.2f, 1.6f), Color.Hex(0x00FF00));
        var box = go.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(2.4f, 2f, 2.4f);
        var sw = go.gameObject.AddComponent<Run_Switch>();
        sw.mesh = button;
        return sw;
    }

    /// <summary>
    /// Stands at height 0, so the last stretch of road should be at ground level for gate and line
    /// to meet it. The trigger reaches three units past the road on both sides.
    /// </summary>
    private static void Finish(Transform t, RunMap map, float w)
    {
        var go = RunnerModels.Node("finish", t, new Vector3(0f, 0f, map.length));
        go.gameObject.tag = Run_Destination.FinishTag;
        var box = go.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(w + 6f, 2f, 1f);
        var dest = go.gameObject.AddComponent<Run_Destination>();
        RunnerModels.Cube("post_l", go, new Vector3(-w * 0.5f, 2f, 0f), new Vector3(0.4f, 4f, 0.4f), RunnerModels.Rail);
        RunnerModels.Cube("post_r", go, new Vector3(w * 0.5f, 2f, 0f), new Vector3(0.4f, 4f, 0.4f), RunnerModels.Rail);
        for (int i = 0; i < 8; i++)
        {
            // Centre of the i-th of eight equal tiles across the road: width 8 gives -3.5, -2.5
            // and so on up to 3.5.
            float x = -w * 0.5f + (i + 0.5f) * w / 8f;
            RunnerModels.Cube("flag", go, new Vector3(x, 3.8f, 0f), new Vector3(w / 8f, 0.6f, 0.1f), i % 2 == 0 ? Color.white : Color.Hex(0x222222));
            var strip = RunnerModels.Cube("line", go, new Vector3(x, 0.02f, 0f), new Vector3(w / 8f, 0.02f, 0.8f), i % 2 == 0 ? Color.white : Color.Hex(0x222222));
            strip.castShadows = false;
        }
        // Only maps that are not forward get the arena; on forward maps posCenter stays
        // unassigned.
        if (!map.forward)
        {
            // The last fight's ground: the squad gathers here and the ring lights up.
            var center = RunnerModels.Node("posCenter", go, new Vector3(0f, 0f, -4f));
            var ring = Primitives.Create(PrimitiveType.Cylinder, "arena", center, new Vector3(0f, 0.02f, 0f), new Vector3(8f, 0.02f, 5f), Color.Hex(0xE74C3C));
            ring.castShadows = false;
            ring.gameObject.SetActive(false);
            dest.posCenter = center;
        }
    }
}
