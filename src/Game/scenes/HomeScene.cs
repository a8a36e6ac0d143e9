/*
 * Builds the home scene in code and wires its parts together. Build makes the camera, light, pool,
 * arena, board and screen first, because LevelControl needs references to them. It then fills an
 * inactive LevelControl with content, unit templates and bonus layouts, connects the level flow,
 * hub, tutorial and runner, and activates LevelControl as its last real step. The board's position
 * and spacing are shared constants, used for the cells, the frame, the gift and the centre of the
 * bonus layouts.
 */
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Flow;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.UI;

namespace Zorblax.Game.Scenes;

/// <summary>
/// The home scene: the arena with its maps, the merge board, the enemy slots, the level
/// controller with its unit templates, and the start panel and delete zone.
/// </summary>
public static class HomeScene
{
    /// <summary>
    /// Five columns and three rows give 15 cells. Some placement code relies on these very sizes:
    /// col - 2 centres five columns, and the frame's offset of one CellSpacing is the middle of
    /// three rows. Change those along with the counts.
    /// </summary>
    public const int Columns = 5;
    public const int Rows = 3;
    public const float CellSpacing = 2.0f;

    /// <summary>Centre of the board's first row (cell 0 is its left end).</summary>
    public static readonly Vector3 BoardOrigin = new(0f, 0f, -5.2f);

    /// <summary>
    /// The camera while the board is arranged: the whole board and the enemy side in view, the back
    /// row of a big squad below the level's title and marks, the board's front edge above the buy bar.
    /// </summary>
    public static readonly Vector3 MergeCameraPosition = new(0f, 22.2f, -8.4f);
    /// <summary>
    /// A pitch of 68 degrees from a height of 22.2 meets the ground about 9 units ahead of the
    /// camera, near z 0.6. That lies between the board, which ends at z 0, and the first enemy row
    /// at z 4.2.
    /// </summary>
    public static readonly Vector3 MergeCameraEuler = new(68f, 0f, 0f);

    public static void Build(ShippedContent shipped)
    {
        GridSelection.NameLayers();
        var content = shipped.Game;
        RegisterUnitIcons(content.Tuning);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = camGo.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.Hex(0x8FD0F2);
        camera.fieldOfView = 60f;
        camGo.transform.position = MergeCameraPosition;
        camGo.transform.eulerAngles = MergeCameraEuler;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.58f);

        var poolGo = new GameObject("ObjectPool");
        poolGo.AddComponent<ObjectPool>();

        var level = BuildArena();
        var (gridSel, board) = BuildBoard();
        var ui = BuildUi();

        var lcGo = new GameObject("LevelControl");
        // Stays inactive while its fields are filled below, so that it does not start with half of
        // its references missing. Anything it needs at start has to be set before the
        // SetActive(true) at the end of Build.
        lcGo.SetActive(false);
        var lc = lcGo.AddComponent<LevelControl>();
        lc.level_data = content.Levels;
        lc.animal_level_data = content.Units;
        lc.price_animal = content.StartPriceAnimal;
        lc.price_human = content.StartPriceHuman;
        lc.level_tuning = content.Tuning.Level;
        lc.levelobj = level;
        lc.grid = gridSel;
        lc.camera = camGo.transform;
        lc.start_ui = ui.startUi;
        lc.btn_start = ui.btnStart;
        lc.txt_level = ui.txtLevel;
        lc.level_checks = ui.levelChecks;
        lc.new_map_progress = ui.newMapProgress;
        lc.win_par = Effect(lcGo.transform, "win_par", new Vector3(0f, 2f, 0f), Color.Hex(0xFFD34E), 80);
        lc.gold_level_bonus = Effect(lcGo.transform, "gold_level_bonus", new Vector3(0f, 3f, 2f), Color.Hex(0xFFC107), 120);

        var templates = new GameObject("UnitTemplates");
        // The inactive parent keeps the templates under it out of the running scene, whatever
        // their own active flags say.
        templates.SetActive(false);
        for (int e = 0; e < ContentLoader.EvolutionCount; e++)
        {
            // The four lists grow in step, so index e holds evolution e in each of them. Keep the
            // loop's order, or a unit's level would pick the wrong template.
            lc.animal_evolutions.Add(UnitTemplates.Build(content.Tuning, templates.transform, animal_type.animal, (evolution)e, enemy: false));
            lc.human_evolutions.Add(UnitTemplates.Build(content.Tuning, templates.transform, animal_type.human, (evolution)e, enemy: false));
            lc.enemy_animal_evolutions.Add(UnitTemplates.Build(content.Tuning, templates.transform, animal_type.animal, (evolution)e, enemy: true));
            lc.enemy_human_evolutions.Add(UnitTemplates.Build(content.Tuning, templates.transform, animal_type.human, (evolution)e, enemy: true));
        }

        // The bonus layouts, hidden until a bonus level shows one.
        var bonusLevels = new GameObject("BonusLevels");
        foreach (var layout in content.BonusLayouts)
        {
            // The middle of the board: -5.2 + 2 * (3 - 1) * 0.5 gives z -3.2, the centre of the
            // second row.
            var centre = BoardOrigin + new Vector3(0f, 0f, CellSpacing * (Rows - 1) * 0.5f);
            // LevelBonus receives a function that builds a unit, not finished units, so the layout
            // decides the family, evolution and side it asks for. Those templates go under the
            // same inactive parent as the others.
            var bonus = LevelBonus.Build(bonusLevels.transform, centre, layout, (family, e, enemy) => UnitTemplates.Build(content.Tuning, templates.transform, family, e, enemy));
            lc.level_bonus.Add(bonus.gameObject);
        }

        // The level's cycle: runner, board, battle, result, next.
        var flow = new GameObject("LevelFlow").AddComponent<LevelFlow>();
        // LevelControl gets the result screen as a delegate, so the battle's end reaches the flow
        // through this field.
        lc.showResult = flow.ShowResult;

        var hub = new GameObject("UIController");
        hub.AddComponent<UIController>().btn_delete = ui.deleteZone;
        // Must run before the lines below: Build does not set buyBar itself, and both the move
        // under the start panel and the tutorial read it. If it were still null here, the next
        // statement would throw.
        HomeSceneUI.Build(lc, flow, content);
        // The buy buttons belong to the start panel: they go with it when a battle starts or the
        // camera shows a new unit, and come back with it.
        lc.buyBar!.transform.SetParent(ui.startUi.transform, false);
        Tutorial.Build(lc, ui.startUi.transform, lc.buyBar.transform, content.Tutorial);

        // The instance is looked up at the moment of the press, not captured now; with no instance
        // the press does nothing.
        ui.btnStart.GetComponent<ButtonEffectLogic>()!.onClick.AddListener(() => LevelControl.instance?.StartBattle());

        // While the runner is shown, the board's own screen and the hub's side buttons are away.
        var hubUi = hub.GetComponent<UIController>()!;
        // The parent of the start panel is the whole HomeCanvas, so the delete zone is put away
        // along with the panel.
        var mergeOnly = new List<GameObject> { ui.startUi.transform.parent!.gameObject };
        // Read after HomeSceneUI.Build so that buttons made there are found. A button the hub does
        // not have is null and is left out of the list.
        foreach (var b in new[] { hubUi.btn_lucky_wheel, hubUi.btn_card, hubUi.btn_summon, hubUi.btn_add_coin })
        {
            if (b is not null) mergeOnly.Add(b);
        }
        RunnerScene.Build(lc, camGo.transform, mergeOnly, shipped.Runner, content.Tuning);
        // Comes after the runner is built, when the fields, lists and callbacks above are in
        // place.
        lcGo.SetActive(true);
        _ = board;
    }

    /// <summary>
    /// Makes a one-shot effect that waits to be played. The emission rate is zero, so the particles
    /// come from the single burst at time 0, and with a lifetime of 1.4 seconds the last are gone
    /// 1.4 seconds after the start, although the duration is 1.
    /// </summary>
    private static ParticleSystem Effect(Transform parent, string name, Vector3 localPos, Color color, short burst)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 1f;
        ps.startLifetime = 1.4f;
        ps.startSpeed = 6f;
        ps.startSize = 0.35f;
        ps.startColor = color;
        ps.gravityModifier = 0.8f;
        ps.emissionRate = 0f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, burst) });
        return ps;
    }

    /// <summary>
    /// One colour for each of the 11 maps, indexed by map number like MapProp below. A twelfth map
    /// needs a new entry in both arrays as well as a higher loop bound in BuildArena; otherwise the
    /// index runs out of range.
    /// </summary>
    private static readonly Color[] MapGround =
    {
        Color.Hex(0x7CC36B), Color.Hex(0xE3C77B), Color.Hex(0x9AD1D4), Color.Hex(0xB9855B),
        Color.Hex(0xDDE7EE), Color.Hex(0x6E9E4F), Color.Hex(0xD98E5F), Color.Hex(0x8E7CC3),
        Color.Hex(0x5B8C85), Color.Hex(0xC0C0B0), Color.Hex(0x4A4E69),
    };

    private static readonly Color[] MapProp =
    {
        Color.Hex(0x3E8E41), Color.Hex(0xC48A3A), Color.Hex(0x4F9FB8), Color.Hex(0x7A4E2D),
        Color.Hex(0xFFFFFF), Color.Hex(0x2F6B2F), Color.Hex(0xA0522D), Color.Hex(0x5E4B8B),
        Color.Hex(0x2E5E58), Color.Hex(0x8A8A7A), Color.Hex(0xF2A541),
    };

    private static Level BuildArena()
    {
        var root = new GameObject("Level");
        // Inactive until its maps and slots are in the lists, then activated just before it is
        // returned.
        root.SetActive(false);
        var level = root.AddComponent<Level>();

        // The pointer ray lands on the ground between the cells while a unit is dragged.
        var ground = new GameObject("GroundCollider");
        ground.transform.SetParent(root.transform, false);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(60f, 0.2f, 60f);
        // Half the box's height below zero, which puts its top face exactly at y 0, the level the
        // units stand on.
        box.center = new Vector3(0f, -0.1f, 0f);

        for (int m = 0; m < 11; m++)
        {
            var map = new GameObject("map_" + m);
            map.transform.SetParent(root.transform, false);
            // The ground's top is at y -0.05 (-0.55 + 0.5) and the path covers -0.05 to -0.03, so
            // the path lies on the ground without sharing its top face.
            Primitives.Create(PrimitiveType.Cube, "ground", map.transform, new Vector3(0f, -0.55f, 2f), new Vector3(26f, 1f, 34f), MapGround[m]);
            Primitives.Create(PrimitiveType.Cube, "path", map.transform, new Vector3(0f, -0.04f, 1f), new Vector3(11f, 0.02f, 5f), Color.Lerp(MapGround[m], Color.white, 0.25f));
            BuildProps(map.transform, m);
            level.maps.Add(map);
        }

        // Enemy slots: three rows of five facing the board, first row nearest.
        for (int i = 0; i < ContentLoader.EnemySlots; i++)
        {
            // Slots count along a row first, then away from the board. Slot 7 gives row 1 and
            // column 2, so it stands at x 0 and z 6.2 (4.2 + 2).
            int row = i / 5, col = i % 5;
            var slot = new GameObject("slot_" + i);
            slot.transform.SetParent(root.transform, false);
            slot.transform.localPosition = new Vector3((col - 2) * 1.9f, 0f, 4.2f + row * 2f);
            Primitives.Create(PrimitiveType.Cylinder, Level.SlotMarker, slot.transform, Vector3.zero, new Vector3(0.8f, 0.02f, 0.8f), Color.Hex(0xD9534F));
            level.slots.Add(slot.transform);
        }
        root.SetActive(true);
        return level;
    }

    // Each map has its own props: trees, rocks, crystals, pillars, in the map's colour.
    private static void BuildProps(Transform map, int m)
    {
        // The cast merely carries the remainder into the switch; the numbers 0 to 3 are not read
        // as the enum's own shapes. Map 5 leaves remainder 1 and gets spheres, map 8 leaves 0 and
        // gets trees.
        var kind = (PrimitiveType)(m % 4) switch
        {
            (PrimitiveType)0 => PrimitiveType.Cone,
            (PrimitiveType)1 => PrimitiveType.Sphere,
            (PrimitiveType)2 => PrimitiveType.Cube,
            _ => PrimitiveType.Cylinder,
        };
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 5; k++)
            {
                // Position and height follow from k and m alone, with no random numbers, so a map
                // looks the same on each build. For map 1 and k 2, z is -8 + 9 + 0.6 = 1.6, x is 8
                // on either side, and h is 1.2 + 2 * 0.35 = 1.9. The smallest distance of 8 keeps
                // props off the path, which reaches x 5.5.
                float z = -8f + k * 4.5f + (m % 3) * 0.6f;
                float x = side * (8f + (k + m) % 3 * 1.2f);
                float h = 1.2f + ((k * 7 + m * 3) % 5) * 0.35f;
                if (kind == PrimitiveType.Cone)
                {
                    Primitives.Create(PrimitiveType.Cylinder, "trunk", map, new Vector3(x, 0.4f, z), new Vector3(0.35f, 0.8f, 0.35f), Color.Hex(0x6B4226));
                    // Raised by half its height above 0.8, so the crown's base stays at the
                    // trunk's top however tall h makes it.
                    Primitives.Create(PrimitiveType.Cone, "crown", map, new Vector3(x, 0.8f + h * 0.5f, z), new Vector3(1.6f, h, 1.6f), MapProp[m]);
                }
                else
                {
                    Primitives.Create(kind, "prop", map, new Vector3(x, h * 0.5f, z), new Vector3(1.3f, h, 1.3f), MapProp[m]);
                }
            }
        }
        // A gate at the far end marks the enemy side.
        Primitives.Create(PrimitiveType.Cube, "gate_l", map, new Vector3(-5.5f, 1.5f, 12f), new Vector3(0.8f, 3f, 0.8f), MapProp[m]);
        Primitives.Create(PrimitiveType.Cube, "gate_r", map, new Vector3(5.5f, 1.5f, 12f), new Vector3(0.8f, 3f, 0.8f), MapProp[m]);
        // The beam's underside is at y 2.9 and the posts reach 3, so they overlap a little and no
        // gap shows.
        Primitives.Create(PrimitiveType.Cube, "gate_top", map, new Vector3(0f, 3.2f, 12f), new Vector3(12f, 0.6f, 0.8f), Color.Lerp(MapProp[m], Color.black, 0.3f));
    }

    /// <summary>
    /// Makes the cells row by row, with cell i, its tile and its entry in grid_sprites sharing one
    /// index. The root is activated after GridSelection has its sprites, visuals and gift.
    /// </summary>
    private static (GridSelection sel, GameObject board) BuildBoard()
    {
        var root = new GameObject("Board");
        root.SetActive(false);
        var sel = root.AddComponent<GridSelection>();
        var visuals = new GameObject("grid_obj");
        visuals.transform.SetParent(root.transform, false);
        Primitives.Create(PrimitiveType.Cube, "frame", visuals.transform, BoardOrigin + new Vector3(0f, -0.05f, CellSpacing),
            new Vector3(Columns * CellSpacing + 0.4f, 0.1f, Rows * CellSpacing + 0.4f), Color.Hex(0x5A3E2B));

        var sprites = new SpriteRenderer[Columns * Rows];
        for (int i = 0; i < sprites.Length; i++)
        {
            // Row 0 is nearest the camera. Cell 7 gives row 1 and column 2, so it lies at x 0 and
            // z -3.2.
            int row = i / Columns, col = i % Columns;
            var pos = BoardOrigin + new Vector3((col - 2) * CellSpacing, 0.02f, row * CellSpacing);
            Primitives.Create(PrimitiveType.Cube, "tile_" + i, visuals.transform, pos + new Vector3(0f, -0.02f, 0f),
                new Vector3(CellSpacing - 0.15f, 0.04f, CellSpacing - 0.15f), (row + col) % 2 == 0 ? Color.Hex(0xC9A66B) : Color.Hex(0xB8955C));

            var cell = new GameObject("grid_" + i) { layer = GridSelection.GridLayer };
            cell.transform.SetParent(root.transform, false);
            cell.transform.position = pos;
            // Lays the sprite flat on the board. The collider turns with it, so its x and y sizes
            // cover the ground and its thin z size becomes the height.
            cell.transform.eulerAngles = new Vector3(90f, 0f, 0f);
            var col2 = cell.AddComponent<BoxCollider>();
            col2.size = new Vector3(CellSpacing - 0.1f, CellSpacing - 0.1f, 0.05f);
            var sr = cell.AddComponent<SpriteRenderer>();
            sr.size = new Vector2(CellSpacing - 0.2f, CellSpacing - 0.2f);
            sr.color = new Color(1f, 1f, 0.55f, 0.75f);
            sr.shape = FlatShape.RoundedSquare;
            // Hides the highlight alone; the cell object and its collider stay active, so a ray
            // can still find an unlit cell.
            sr.enabled = false;
            sprites[i] = sr;
        }
        sel.grid_sprites = sprites;
        sel.grid_obj = visuals;
        sel.reward = BuildGift(root.transform, BoardOrigin + new Vector3(-5f, 0f, 7.2f));
        root.SetActive(true);
        return (sel, root);
    }

    /// <summary>Every unit's picture is its own model, drawn once by the renderer.</summary>
    private static void RegisterUnitIcons(Tuning models)
    {
        for (int e = 0; e < ContentLoader.EvolutionCount; e++)
        {
            // The lambdas below may run after the loop has ended, and a for variable is shared by
            // all its turns. Without this copy they would read e at its final value, one past the
            // last evolution.
            int level = e;
            ModelIcons.Register(Widgets.UnitIconName(true, e), () => UnitModels.Build(models, UnitModelInfo.Animal, level, false));
            ModelIcons.Register(Widgets.UnitIconName(false, e), () => UnitModels.Build(models, UnitModelInfo.Human, level, false));
        }
    }

    /// <summary>A wrapped present beside the board's back left corner, under the gift button and clear of it.</summary>
    private static GameObject BuildGift(Transform parent, Vector3 at)
    {
        var gift = new GameObject("reward") { layer = GridSelection.PresentLayer };
        gift.transform.SetParent(parent, false);
        // A press on the present opens the gift, as the GIFT button does.
        var press = gift.AddComponent<BoxCollider>();
        press.isTrigger = true;
        press.center = new Vector3(0f, 0.5f, 0f);
        // Covers y -0.05 to 1.05, so the bow, which reaches 0.96, can be pressed too.
        press.size = new Vector3(1f, 1.1f, 1f);
        gift.transform.position = at;
        gift.transform.eulerAngles = new Vector3(0f, -20f, 0f);
        Color red = Color.Hex(0xE74C3C), gold = Color.Hex(0xFFC93C);
        Primitives.Create(PrimitiveType.Cube, "box", gift.transform, new Vector3(0f, 0.32f, 0f), new Vector3(0.8f, 0.64f, 0.8f), red);
        Primitives.Create(PrimitiveType.Cube, GridSelection.PresentLid, gift.transform, new Vector3(0f, 0.7f, 0f), new Vector3(0.9f, 0.16f, 0.9f), Color.Lerp(red, Color.black, 0.15f));
        // The ribbons are slightly larger than the box and lid, 0.92 against 0.9 in width and a
        // top of 0.81 against 0.78, so the gold shows on the outside instead of being buried.
        Primitives.Create(PrimitiveType.Cube, "ribbon_x", gift.transform, new Vector3(0f, 0.4f, 0f), new Vector3(0.92f, 0.82f, 0.16f), gold);
        Primitives.Create(PrimitiveType.Cube, "ribbon_z", gift.transform, new Vector3(0f, 0.4f, 0f), new Vector3(0.16f, 0.82f, 0.92f), gold);
        Primitives.Create(PrimitiveType.Sphere, "bow_l", gift.transform, new Vector3(-0.16f, 0.86f, 0f), new Vector3(0.3f, 0.2f, 0.2f), gold);
        Primitives.Create(PrimitiveType.Sphere, "bow_r", gift.transform, new Vector3(0.16f, 0.86f, 0f), new Vector3(0.3f, 0.2f, 0.2f), gold);
        return gift;
    }

    private sealed record UiParts(GameObject startUi, GameObject btnStart, Text txtLevel, List<Transform> levelChecks,
        GameObject newMapProgress, GameObject deleteZone);

    private static UiParts BuildUi()
    {
        var canvas = UiFactory.Canvas("HomeCanvas", sortingOrder: 0);
        var startUi = UiFactory.Rect(canvas.transform, "start_ui", Vector2.zero, Vector2.zero);
        // Anchors at opposite corners with a zero sizeDelta make the panel fill the canvas at any
        // size.
        startUi.anchorMin = Vector2.zero;
        startUi.anchorMax = Vector2.one;
        startUi.sizeDelta = Vector2.zero;

        var btnStart = UiFactory.Button<ButtonEffectLogic>(startUi, "btn_start", "START", new Vector2(0.5f, 0.1f),
            new Vector2(460f, 170f), Palette.Green, fontSize: 80);
        // A gamepad's Start starts the battle.
        btnStart.shortcut = KeyCode.PadStart;

        // The level's title over one row of its ten marks and the way to the next map, kept in a
        // strip under the top bar so the enemy side's back row stands below it.
        var info = UiFactory.Rect(startUi, "level_info", new Vector2(0.5f, 0.908f), new Vector2(900f, 170f));
        var txtLevel = UiFactory.Text(info, "txt_level", "LEVEL 1", new Vector2(0.5f, 0.72f), new Vector2(800f, 110f), 84, Color.white);
        var checks = new List<Transform>();
        // The offsets set the marks and the new-map part side by side around the same anchor. The
        // marks cover -357 to 163 and the other part 177 to 417, leaving 14 between them; widening
        // one means moving the other.
        var marks = UiFactory.Rect(info, "level_checks", new Vector2(0.5f, 0.18f), new Vector2(520f, 48f), new Vector2(-97f, 0f));
        for (int i = 0; i < 10; i++)
        {
            // Marks are centred a tenth of the 520 width apart, 52 units, so backs of 44 leave
            // gaps of 8. The back is made first so that the smaller mark is drawn over it, and it
            // is not put in the list.
            UiFactory.Image(marks, "bg_" + i, new Vector2(0.05f + i * 0.1f, 0.5f), new Vector2(44f, 44f), Palette.CheckBack, sprite: UiFactory.CircleSprite);
            checks.Add(UiFactory.Image(marks, "check_" + i, new Vector2(0.05f + i * 0.1f, 0.5f), new Vector2(34f, 34f), Palette.Star, sprite: UiFactory.CircleSprite).transform);
        }
        var progress = UiFactory.Rect(info, "new_map_progress", new Vector2(0.5f, 0.18f), new Vector2(240f, 56f), new Vector2(297f, 0f));
        UiFactory.Text(progress, "label", "NEW MAP", new Vector2(0.38f, 0.5f), new Vector2(180f, 50f), 32, Color.white);
        Widgets.GiftIcon(progress, LevelControl.NewMapGift, new Vector2(0.89f, 0.55f), 56f);

        // A child of the canvas, not of the start panel, so hiding the panel alone does not hide
        // this zone.
        var delete = UiFactory.Image(canvas.transform, "btn_delete", new Vector2(0.12f, 0.19f), new Vector2(190f, 190f), Palette.DeleteZone, sprite: UiFactory.CircleSprite);
        // A waste bin: its body is the image that turns red under a unit.
        var bin = UiFactory.Image(delete.transform, "icon", new Vector2(0.5f, 0.42f), new Vector2(84f, 96f), Color.white, sprite: Sprite.Rounded("bin", 14f));
        // The picture pieces ignore the pointer, which leaves the round image behind them as the
        // target.
        bin.raycastTarget = false;
        UiFactory.Image(delete.transform, "lid", new Vector2(0.5f, 0.71f), new Vector2(112f, 18f), Color.white, sprite: Sprite.Rounded("bin_lid", 8f)).raycastTarget = false;
        UiFactory.Image(delete.transform, "handle", new Vector2(0.5f, 0.78f), new Vector2(38f, 16f), Color.white, sprite: Sprite.Rounded("bin_handle", 6f)).raycastTarget = false;
        for (int k = -1; k <= 1; k++)
        {
            // The three slots stand at 0.25, 0.5 and 0.75 of the bin's width.
            UiFactory.Image(bin.transform, "slot", new Vector2(0.5f + 0.25f * k, 0.5f), new Vector2(10f, 62f), Palette.DeleteSlot, sprite: Sprite.Rounded("bin_slot", 5f)).raycastTarget = false;
        }
        UiFactory.Text(delete.transform, "label", "DELETE", new Vector2(0.5f, -0.15f), new Vector2(240f, 60f), 36, Color.white);
        delete.gameObject.AddComponent<Deleting>().bin = bin;
        // Hidden from the start; the hub gets it as btn_delete in Build.
        delete.gameObject.SetActive(false);

        return new UiParts(startUi.gameObject, btnStart.gameObject, txtLevel, checks, progress.gameObject, delete.gameObject);
    }
}
