/*
 * Assembles the runner stage of the home scene in code. Build finds the object pool and fills its
 * runner slots with templates, then creates the HUD, the squad and the camera controller, in that
 * order because each needs something from the one before. Last comes the level controller, which
 * receives one track and one data entry per map and is switched on only when its lists are full.
 * The private methods each build one object, attach its runner component and fill that component's
 * fields, taking shapes and effects from RunnerModels and tunable numbers from the content.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Battle;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Runner;
using Zorblax.Game.UI;

namespace Zorblax.Game.Scenes;

/// <summary>
/// The runner part of the home scene: the soldier, enemy, bullet, gate, key and fence templates of
/// the runner pools, the squad, the runner camera's poses, the HUD and one track per map of the
/// content (<see cref="RunnerTracks"/>). The tracks end just in front of the merge board, which the
/// squad's survivors walk to.
/// </summary>
public static class RunnerScene
{
    private static readonly Color SoldierBlue = Color.Hex(0x2F80ED);
    private static readonly Color EnemyRed = Color.Hex(0xD64541);

    public static void Build(LevelControl lc, Transform camera, List<GameObject> mergeOnly, RunnerContent content, Tuning models)
    {
        // The pool has to be in the scene already, though it may be inactive. The check comes
        // first, so a missing pool throws before any runner object has been created.
        var pool = ObjectPool.instance ?? Object.FindObjectOfType<ObjectPool>(includeInactive: true) ?? throw new InvalidOperationException("the runner needs the object pool");

        var templates = new GameObject("RunnerTemplates");
        // Templates stay active themselves but sit under an inactive parent, so they are neither
        // drawn nor run in the scene. Set this before adding children, or they would be live while
        // being built.
        templates.SetActive(false);
        pool.runAlly.go = Soldier(templates.transform, models);
        pool.runEnemy.go = Chaser(templates.transform, content.tuning.chaserHp);
        pool.runBullet.go = Bullet(templates.transform, content.tuning.bulletSpeed);
        pool.runBoard.go = Gate(templates.transform);
        pool.runKey.go = Key(templates.transform);
        pool.runFence.go = Fence(templates.transform);

        var hud = Run_CanvasController.Build();
        // The squad needs the HUD's joystick, and the camera below needs the squad's transform to
        // follow.
        var squad = Squad(content, hud.joystick);
        Camera(camera, squad.transform, content.camera);

        var lcGo = new GameObject("Run_LevelController");
        // Kept inactive while its lists are filled and switched on at the end of the method, so
        // the controller does not start with missing maps or effects.
        lcGo.SetActive(false);
        var run = lcGo.AddComponent<Run_LevelController>();
        var mapTemplates = new GameObject("RunnerMaps");
        mapTemplates.SetActive(false);
        if (content.maps.Count > 0)
        {
            for (int i = 0; i < content.maps.Count; i++)
            {
                // maps and datas are parallel lists: entry i of both comes from content map i, so
                // add to or reorder them together.
                run.maps.Add(RunnerTracks.Track(mapTemplates.transform, content.maps[i], content.tuning, i));
                run.datas.Add(content.maps[i].ToData());
            }
        }
        // Four separate skull bursts let several play at once without restarting one another.
        for (int i = 0; i < 4; i++) run.particleSkulls.Add(RunnerModels.Burst(lcGo.transform, "skull_" + i, Vector3.zero, Color.Hex(0xFF5A5A), 24, 0.6f, 5f));
        // The entries are added here, once, so the caller must have finished filling mergeOnly
        // before calling Build.
        run.deActives.AddRange(mergeOnly);
        run.runs.Add(hud.gameObject);
        // Without tracks each level starts on the board, and the run's screen stays away.
        if (content.maps.Count == 0) hud.gameObject.SetActive(false);
        lcGo.SetActive(true);
        _ = lc;
    }

    // ---------------------------------------------------------------- characters

    /// <summary>A runner soldier: the board's e1 human, with a blocky runner body shown while it runs.</summary>
    private static GameObject Soldier(Transform parent, Tuning models)
    {
        // Starts from a complete board unit, so the same object carries both looks: the board
        // parts are collected in gameMerge and the runner body is kept in runModel.
        GameObject root = UnitTemplates.Build(models, parent, animal_type.human, evolution.e1, enemy: false);
        root.name = "run_ally";
        var rig = root.GetComponent<UnitRig>()!;
        var soldier = root.AddComponent<Run_Ally>();
        soldier.gameMerge.Add(rig.body.gameObject);
        // Health bar and side mark are optional and join the list only when the unit has them; the
        // rig itself is required.
        if (rig.healthBar is not null) soldier.gameMerge.Add(rig.healthBar.gameObject);
        var mark = root.transform.Find("side_mark");
        if (mark is not null) soldier.gameMerge.Add(mark.gameObject);

        var (control, hand, _) = RunnerModels.Build(root.transform, SoldierBlue, Color.Hex(0xF2C9A0), Color.Hex(0x2D4A22), Color.Hex(0x27303D));
        soldier.runModel = control.gameObject;
        // Parented to the right hand, so the gun follows the arm through every clip. It starts
        // hidden.
        var gun = RunnerModels.Cube("gun", hand, new Vector3(0f, -0.05f, 0.18f), new Vector3(0.1f, 0.12f, 0.45f), Color.Hex(0x222222));
        soldier.gun = gun.gameObject;
        gun.gameObject.SetActive(false);
        soldier.shadow = RunnerModels.Shadow(root.transform, 0.9f);
        // The muzzle burst hangs from the root at its origin, not from the gun, so it does not
        // follow the hand by itself.
        soldier.gunMuzzel = RunnerModels.Burst(root.transform, "gun_muzzle", Vector3.zero, Color.Hex(0xFFE066), 6, 0.15f, 2f);
        soldier.particleDie = RunnerModels.Burst(root.transform, "particle_die", new Vector3(0f, 0.8f, 0f), SoldierBlue, 18, 0.7f, 4f);
        return root;
    }

    /// <summary>A runner enemy: a red blocky chaser with its trigger.</summary>
    private static GameObject Chaser(Transform parent, float hp)
    {
        var root = new GameObject("run_enemy") { tag = Run_Enemy.EnemyTag, layer = GridSelection.EnemyLayer };
        root.transform.SetParent(parent, false);
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred at half its height, the box reaches from the ground at 0 up to 1.6.
        box.center = new Vector3(0f, 0.8f, 0f);
        box.size = new Vector3(0.9f, 1.6f, 0.9f);
        var (_, _, torso) = RunnerModels.Build(root.transform, EnemyRed, Color.Hex(0x9BD36A), Color.Hex(0x5A1F1F), Color.Hex(0x2B1A1A));
        var enemy = root.AddComponent<Run_Enemy>();
        enemy.hp = hp;
        // Despite the field's name, these are the plain mesh renderers of the hips and chest, the
        // two parts Build returns as the torso.
        enemy.skinnedMeshRenderer = torso.ToArray();
        RunnerModels.Shadow(root.transform, 0.9f);
        enemy.particleDie = RunnerModels.Burst(root.transform, "particle_die", new Vector3(0f, 0.8f, 0f), EnemyRed, 18, 0.7f, 4f);
        return root;
    }

    /// <summary>
    /// Builds the shot: a gravity-free body with a trigger volume, so it flies level and reports
    /// contacts without pushing what it meets. The speed comes from the content's tuning.
    /// </summary>
    private static GameObject Bullet(Transform parent, float speed)
    {
        var root = new GameObject("run_bullet") { layer = BattleUnits.AllyShotLayer };
        root.transform.SetParent(parent, false);
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Wider than the visible 0.12 by 0.12 by 0.5 cube, so a shot that passes slightly beside a
        // target still touches it.
        box.size = new Vector3(0.3f, 0.3f, 0.6f);
        var look = RunnerModels.Cube("visual", root.transform, Vector3.zero, new Vector3(0.12f, 0.12f, 0.5f), Color.Hex(0xFFD447));
        look.material.emission = Color.Hex(0x886600);
        var bullet = root.AddComponent<Run_Back_Bullet>();
        bullet._speed = speed;
        bullet.visual = look.gameObject;
        bullet.particleImpact = RunnerModels.Burst(root.transform, "impact", Vector3.zero, Color.Hex(0xFFD447), 8, 0.3f, 3f);
        // Bullets are made ahead of a run: they wait hidden, with their volume off, until shot.
        root.SetActive(false);
        return root;
    }

    // ---------------------------------------------------------------- pickups and gates

    private static GameObject Gate(Transform parent)
    {
        // The trigger covers x from -2.2 to 2.2 and y from 0 to 3, filling the opening between the
        // posts, so passing between them means passing through the gate.
        var root = new GameObject("run_board");
        root.transform.SetParent(parent, false);
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1.5f, 0f);
        box.size = new Vector3(4.4f, 3f, 0.8f);
        RunnerModels.Cube("post_l", root.transform, new Vector3(-2.25f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f), RunnerModels.Rail);
        RunnerModels.Cube("post_r", root.transform, new Vector3(2.25f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f), RunnerModels.Rail);
        var panel = new GameObject("bg");
        panel.transform.SetParent(root.transform, false);
        panel.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var bg = panel.AddComponent<SpriteRenderer>();
        bg.shape = FlatShape.Square;
        bg.size = new Vector2(4.3f, 3f);
        bg.color = new Color(0.18f, 0.8f, 0.44f, 0.55f);
        var labelGo = new GameObject("txtCount");
        labelGo.transform.SetParent(root.transform, false);
        // Set 0.1 off the panel towards negative z, so the text does not share a plane with the
        // translucent sheet behind it.
        labelGo.transform.localPosition = new Vector3(0f, 1.7f, -0.1f);
        var label = labelGo.AddComponent<TextMesh>();
        label.characterSize = 1.25f;
        label.color = Color.white;
        label.outline = true;
        var gate = root.AddComponent<Run_BoardChange>();
        // The gate component gets the panel and label along with both colours, so it can restyle
        // them; the green set above is only the starting look.
        gate.bg = bg;
        gate.txtCount = label;
        gate.red = Palette.Red;
        gate.green = Palette.Green;
        return root;
    }

    private static GameObject Key(Transform parent)
    {
        var root = new GameObject("run_key");
        root.transform.SetParent(parent, false);
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The box is centred on the root and reaches 0.5 below it, so whoever places a key must
        // raise it to keep it above the ground.
        box.size = new Vector3(0.8f, 1f, 0.5f);
        // Only this child carries the spin component. The trigger stays on the root and keeps its
        // orientation while the key turns.
        var spin = RunnerModels.Node("visual", root.transform, Vector3.zero);
        spin.gameObject.AddComponent<Run_Spin>();
        var gold = Palette.Gold;
        var ring = Primitives.Create(PrimitiveType.Cylinder, "ring", spin, new Vector3(0f, 0.22f, 0f), new Vector3(0.32f, 0.06f, 0.32f), gold);
        // A cylinder's axis is vertical by default; the quarter turn stands the disc upright as
        // the key's head.
        ring.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        RunnerModels.Cube("shaft", spin, new Vector3(0f, -0.1f, 0f), new Vector3(0.07f, 0.42f, 0.07f), gold);
        RunnerModels.Cube("tooth", spin, new Vector3(0.07f, -0.26f, 0f), new Vector3(0.12f, 0.06f, 0.06f), gold);
        var key = root.AddComponent<Run_Key>();
        key.glow = RunnerModels.Burst(root.transform, "glow", Vector3.zero, gold, 10, 0.6f, 1f);
        return root;
    }

    private static GameObject Fence(Transform parent)
    {
        var root = new GameObject("run_fence");
        root.transform.SetParent(parent, false);
        RunnerModels.Cube("post_l", root.transform, new Vector3(-1.2f, 0.4f, 0f), new Vector3(0.12f, 0.8f, 0.12f), RunnerModels.Rail);
        RunnerModels.Cube("post_r", root.transform, new Vector3(1.2f, 0.4f, 0f), new Vector3(0.12f, 0.8f, 0.12f), RunnerModels.Rail);
        // The two faces are halves side by side, not front and back: each is 1.2 wide, one
        // covering x from -1.2 to 0 and the other from 0 to 1.2, so they meet in the middle and
        // span post to post.
        var front = RunnerModels.Cube("face_a", root.transform, new Vector3(-0.6f, 0.45f, 0f), new Vector3(1.2f, 0.25f, 0.05f), Color.white);
        var back = RunnerModels.Cube("face_b", root.transform, new Vector3(0.6f, 0.45f, 0f), new Vector3(1.2f, 0.25f, 0.05f), Color.white);
        var fence = root.AddComponent<Run_Fence>();
        fence.myRenderer = front;
        fence.myRendererOpposite = back;
        // The first material glows and the second does not, so the two can be told apart by more
        // than colour.
        fence.material1 = new Material(Color.Hex(0xFF4D6D)) { emission = Color.Hex(0x661122) };
        fence.material2 = new Material(Color.Hex(0xFFF1A8));
        return root;
    }

    // ---------------------------------------------------------------- squad and camera

    private static Run_Control Squad(RunnerContent content, Engine.UI.Joystick? joystick)
    {
        var go = new GameObject("Run_Player") { tag = Run_Control.PlayerTag };
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        // Height and rotation are locked, leaving the squad free to move only along x and z;
        // contacts cannot tip it over or lift it.
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(1.2f, 2f, 1f);
        var formation = go.AddComponent<Run_Formation>();
        // The formation gets its limits before the squad control is added and linked to it.
        formation.maxCenter = content.tuning.formationMaxCenter;
        formation.offset = content.tuning.formationOffset;
        var squad = go.AddComponent<Run_Control>();
        go.AddComponent<Run_CollisionControl>();
        squad.runFormation = formation;
        squad.joystick = joystick;
        squad.forwardSpeed = content.tuning.forwardSpeed;
        squad.backwardSpeed = content.tuning.backwardSpeed;
        squad.steerFactor = content.tuning.steerFactor;

        // The count badge is a child of the squad object, so it travels with it at the height
        // given by the content. It starts hidden, with the text at 1.
        var badge = RunnerModels.Node("canvasCount", go.transform, new Vector3(0f, content.badgeHeight, 0f));
        var rank = badge.gameObject.AddComponent<SpriteRenderer>();
        rank.billboard = true;
        rank.shape = FlatShape.RoundedSquare;
        rank.sortingOrder = 5;
        var countGo = RunnerModels.Node("txtCount", badge, new Vector3(0f, 0f, 0f));
        var count = countGo.gameObject.AddComponent<TextMesh>();
        count.characterSize = 0.85f;
        count.text = "1";
        squad.canvasCount = badge.gameObject;
        squad.rank = rank;
        squad.txtCount = count;
        foreach (var r in content.ranks)
        {
            // Sprite and colour of a rank share an index across the two lists, in the order of
            // content.ranks, so both must grow together.
            squad.ranks.Add(new Engine.UI.Sprite("rank", r.width, r.height, Engine.UI.SpriteShape.RoundedRect));
            squad.rankColors.Add(r.color);
        }
        badge.gameObject.SetActive(false);

        var shield = RunnerModels.Burst(go.transform, "particleShield", new Vector3(0f, 1f, 0f), Color.Hex(0x7FDBFF), 30, 0.8f, 2.5f);
        // Turns the one-shot burst into a lasting effect. At 40 particles a second living 0.8 s
        // each, the steady stream keeps about 32 alive, on top of the burst.
        shield.loop = true;
        shield.emissionRate = 40f;
        squad.particleShield = shield;
        return squad;
    }

    /// <summary>
    /// Adds the controller to the existing camera and copies its poses in. The merge pose comes
    /// from HomeScene, so the run hands over to the same view the board uses; the start, run and
    /// backward poses come from the content, each offset paired with its own angle.
    /// </summary>
    private static void Camera(Transform camera, Transform squad, RunCameraPoses poses)
    {
        var cam = camera.gameObject.AddComponent<Run_CamController>();
        cam.player = squad;
        cam.posGameMerge = HomeScene.MergeCameraPosition;
        cam.angleGameMerge = HomeScene.MergeCameraEuler;
        cam.offsetStart = poses.offsetStart;
        cam.angleX = poses.angleStart;
        cam.offsetRun = poses.offsetRun;
        cam.angleXRun = poses.angleRun;
        cam.offsetBackwardStart = poses.offsetBackwardStart;
        cam.angleXBackwardStart = poses.angleBackwardStart;
        cam.offsetBackward = poses.offsetBackward;
        cam.angleXBackward = poses.angleBackward;
        cam.angleUp = poses.angleUp;
        cam.angleDown = poses.angleDown;
        cam.limitPosX = poses.limitPosX;
    }
}
