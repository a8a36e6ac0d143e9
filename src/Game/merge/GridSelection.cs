using Zorblax.Engine.Rendering;
using Zorblax.Game.Battle;

namespace Zorblax.Game.Merge;

/// <summary>The board input: picks, drags and drops units over the cells.</summary>
public sealed class GridSelection : MonoBehaviour
{
    public SpriteRenderer[] grid_sprites = Array.Empty<SpriteRenderer>();
    public Transform[] grids = Array.Empty<Transform>();
    public Camera? cam;
    public LayerMask grid_layer;
    public LayerMask ground_layer;
    public LayerMask UILayer;
    public GameObject? grid_obj;
    public GameObject? reward;
    public static Transform? current_grid;

    public void SetAllyToGrid(Ally ally, Transform grid) { }

    public void UnSelectGrid() { }

    public void StartFight() { }

    public void ReloadLevel() { }
}
