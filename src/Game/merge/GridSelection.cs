using System.Runtime.CompilerServices;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>The board input: drags the picked unit over the cells and applies the drop rules.</summary>
public sealed class GridSelection : MonoBehaviour, IFocusSpots
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => current_grid = null);

    public const int GridLayer = 8;
    public const int AllyLayer = 9;
    public const int EnemyLayer = 10;

    /// <summary>The present beside the board: pressed, it opens the gift as the GIFT button does.</summary>
    public const int PresentLayer = 13;

    public SpriteRenderer[] grid_sprites = Array.Empty<SpriteRenderer>();

    /// <summary>Asks before a unit dropped on the delete zone goes; the scene builder sets it.</summary>
    public DeletePopup? delete_popup;
    public Transform[] grids = Array.Empty<Transform>();
    public Camera? cam;
    public LayerMask grid_layer;
    public LayerMask ground_layer;
    public LayerMask UILayer;
    public GameObject? grid_obj;
    public GameObject? reward;
    /// <summary>The present's part that shows and hides with the board's hit-point bars.</summary>
    public const string PresentLid = "lid";
    public static Transform? current_grid;

    private Ally? hovered;

    /// <summary>Names the layers the board, the units and the UI live on.</summary>
    public static void NameLayers()
    {
        LayerMask.SetLayerName(GridLayer, "grid");
        LayerMask.SetLayerName(AllyLayer, "ally");
        LayerMask.SetLayerName(EnemyLayer, "enemy");
        LayerMask.SetLayerName(PresentLayer, "present");
        LayerMask.SetLayerName(5, "UI");
    }

    protected override void Awake()
    {
        NameLayers();
        cam = Camera.main;
        grid_layer = LayerMask.GetMask("grid");
        ground_layer = ~LayerMask.GetMask("ally", "enemy", "present");
        UILayer = LayerMask.GetMask("UI");
        grids = new Transform[grid_sprites.Length];
        for (int i = 0; i < grid_sprites.Length; i++) grids[i] = grid_sprites[i].transform;
    }

    protected override void OnDisable() => EngineHost.Current.Focus.RemoveSpots(this);

    /// <summary>The board's cells for the keyboard cursor, while the board can be played on.</summary>
    public void CollectSpots(List<FocusSpot> into)
    {
        LevelControl? lc = LevelControl.instance;
        if (lc is null || lc.battle_running || LevelBonus.instance || !isActiveAndEnabled) return;
        cam ??= Camera.main;
        if (cam is null) return;
        float size = Screen.height * 0.085f;
        for (int i = 0; i < grids.Length; i++)
        {
            if (grids[i] is null || !grids[i].gameObject.activeInHierarchy) continue;
            // A little above the cell's floor: where a unit standing there is drawn, so a press picks it.
            Vector3 s = cam.WorldToScreenPoint(grids[i].position + new Vector3(0f, 0.6f, 0f));
            if (s.z <= 0f) continue;
            into.Add(new FocusSpot(i, new Vector2(s.x, s.y), size));
        }
    }

    protected override void OnEnable()
    {
        EngineHost.Current.Focus.AddSpots(this);
        if (reward) reward!.SetActive(PrefData.level_unlock > 2);
    }

    protected override void Update()
    {
        RoutePointerToUnits();

        if (Input.GetMouseButton(0) && Utils.IsPointerOverUIElement()) return;
        if (LevelBonus.instance) return;
        LevelControl? lc = LevelControl.instance;
        if (lc is null) return;

        bool firstLevelDrag = lc.cur_level == 1 && lc.allies.Count == 3;
        Ally? picked = Ally.current;
        if (Input.GetMouseButton(0))
        {
            if (lc.cur_level <= 1 && !firstLevelDrag) return;
            if (firstLevelDrag && picked is not null && picked.animalType == animal_type.human) return;
            cam ??= Camera.main;
            if (cam is null) return;
            Ray ray = cam.ScreenPointToRay(Input.mousePosition);
            if (Physics.Raycast(ray, out RaycastHit hit, 100f, ground_layer))
            {
                if (picked is not null)
                {
                    picked.transform.position = hit.point;
                    LevelEvents.ShowDeleteZone(lc.cur_level > 2);
                }
                // A drop on the body of a unit the player sees counts as a drop on its cell,
                // even where the ray meets the ground of the cell behind it.
                Transform? bodyCell = picked is null ? null : UnitPick.UnitUnder(ray, picked)?.grid;
                if (bodyCell is not null)
                {
                    SelectGrid(bodyCell);
                }
                else if (hit.collider.gameObject.layer == GridLayer)
                {
                    SelectGrid(hit.collider.transform);
                }
                else
                {
                    UnSelectGrid();
                }
            }
            else
            {
                UnSelectGrid();
            }
            return;
        }

        if (!Input.GetMouseButtonUp(0)) return;
        if (picked is not null)
        {
            if (current_grid is not null)
            {
                Drop(lc, picked, current_grid);
            }
            else if (picked.grid is not null)
            {
                SetAllyToGrid(picked, picked.grid);
            }
            if (Deleting.holding) delete_popup?.Show(picked);
            picked.PlayAnimFlyDown();
            Ally.current = null;
        }
        UnSelectGrid();
        LevelEvents.ShowDeleteZone(false);
    }

    /// <summary>The drop rules: merge onto an equal unit up to e9, move onto a free cell, else back home.</summary>
    private void Drop(LevelControl lc, Ally picked, Transform target)
    {
        bool occupied = false;
        foreach (var other in lc.allies)
        {
            // The picked unit is skipped, so its own cell counts as free and a drop there snaps it
            // back.
            if (ReferenceEquals(other, picked) || !ReferenceEquals(other.grid, target)) continue;
            occupied = true;
            // Two e9 units still merge; a pair above e9, or units of different type or evolution,
            // send the picked one home.
            if (other.animalType == picked.animalType && other.evolution <= evolution.e9 && other.evolution == picked.evolution)
            {
                lc.Merge(other, picked, picked.animalType);
                return;
            }
            if (picked.grid is not null) SetAllyToGrid(picked, picked.grid);
        }
        if (!occupied) SetAllyToGrid(picked, target);
    }

    /// <summary>
    /// Hands pointer presses and slides to the unit whose body is drawn under the pointer, as
    /// mouse events on that unit.
    /// </summary>
    private void RoutePointerToUnits()
    {
        if (!Input.GetMouseButton(0))
        {
            hovered = null;
            return;
        }
        cam ??= Camera.main;
        if (cam is null) return;
        Ray ray = cam.ScreenPointToRay(Input.mousePosition);
        Ally? under = UnitPick.UnitUnder(ray);
        if (Input.GetMouseButtonDown(0) && under is not null) under.OnMouseDown();
        if (Input.GetMouseButtonDown(0) && under is null && Ally.current is null) PressPresent(ray);
        if (under is not null && !ReferenceEquals(under, hovered)) under.OnMouseEnter();
        hovered = under;
    }

    // The present opens the gift while the GIFT button is there to press, never over a popup or the UI.
    private void PressPresent(Ray ray)
    {
        if (reward is null || !reward.activeInHierarchy || Utils.IsPointerOverUIElement()) return;
        if (!Physics.Raycast(ray, out RaycastHit hit, 100f, 1 << PresentLayer) || !hit.collider.transform.IsChildOf(reward.transform)) return;
        var gift = LevelControl.instance?.levelobj?.btn_gift;
        if (gift is null || !gift.activeInHierarchy || gift.GetComponent<ButtonEffectLogic>() is not { } button || !button.interactable) return;
        button.onClick.Invoke();
    }

    public void SetAllyToGrid(Ally ally, Transform grid)
    {
        // Must come before ally.grid is overwritten, since LevelControl is given the old cell. A
        // unit with no cell yet, or returning to its own, is only positioned.
        if (!ReferenceEquals(ally.grid, grid) && ally.grid is not null) LevelControl.instance?.MoveAllyToNewGrid(ally.grid, grid);
        ally.transform.position = grid.position;
        ally.grid = grid;
    }

    private void SelectGrid(Transform cell)
    {
        foreach (var s in grid_sprites) s.enabled = false;
        var sprite = cell.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.enabled = true;
        current_grid = cell;
    }

    public void UnSelectGrid()
    {
        foreach (var s in grid_sprites) s.enabled = false;
        current_grid = null;
    }

    public void StartFight()
    {
        if (grid_obj) grid_obj!.SetActive(false);
    }

    public void ReloadLevel()
    {
        if (grid_obj) grid_obj!.SetActive(true);
    }
}
