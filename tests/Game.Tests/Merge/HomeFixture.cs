using Zorblax.Engine.Testing;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Scenes;

namespace Zorblax.Game.Tests.Merge;

/// <summary>The home scene booted headless through the harness, with helpers to arrange the board.</summary>
public sealed class HomeFixture
{
    public HomeFixture(Action? beforeBoot = null, int seed = 1, IPrefStore? prefs = null, bool runner = false)
    {
        H = new Harness(seed, prefs: prefs);
        beforeBoot?.Invoke();
        // The board's tests start on the board; the runner that opens each level has its own.
        GameScenes.RegisterAll(runner ? Shipped.Content : Shipped.WithoutRuns);
        H.Host.Scenes.Activate(1);
        H.RunFrames(3);
        Lc = LevelControl.instance ?? throw new InvalidOperationException("no level controller");
    }

    public Harness H { get; }
    public LevelControl Lc { get; }
    public GridSelection Grid => Lc.grid!;

    public Transform Cell(int i) => Grid.grids[i];

    /// <summary>Saves a team and coins, then reloads the level as a returning player would see it.</summary>
    public void Arrange(int levelIndex, params (animal_type type, evolution e, int cell)[] units)
    {
        var team = new current_team();
        foreach (var (type, e, cell) in units) team.positions.Add(new team_position(type, e, cell));
        PrefData.current_team = team.ToJson();
        PrefData.level_unlock = levelIndex;
        Lc.LoadLevel(levelIndex);
        H.RunFrames(1);
    }

    public Ally At(int cell) => Lc.allies.Single(a => ReferenceEquals(a.grid, Cell(cell)));

    public Ally? OnCell(int cell) => Lc.allies.SingleOrDefault(a => ReferenceEquals(a.grid, Cell(cell)));

    /// <summary>The saved team as (type, evolution, cell), sorted by cell.</summary>
    public List<(animal_type, evolution, int)> Saved() =>
        (current_team.FromJson(PrefData.current_team)?.positions ?? new())
        .Select(p => (p.type, p.evolution, p.index_pos)).OrderBy(p => p.Item3).ToList();

    /// <summary>The board as (type, evolution, cell), sorted by cell.</summary>
    public List<(animal_type, evolution, int)> Board() =>
        Lc.allies.Select(a => (a.animalType, a.evolution, Lc.CellIndex(a.grid))).OrderBy(p => p.Item3).ToList();

    public Vector2 Screen(Vector3 world)
    {
        var p = Engine.Rendering.Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    /// <summary>The centre of a UI element on the screen.</summary>
    public static Vector2 ScreenOf(GameObject ui)
    {
        var c = new Vector3[4];
        ((RectTransform)ui.transform).GetWorldCorners(c);
        return new Vector2((c[0].x + c[2].x) * 0.5f, (c[0].y + c[2].y) * 0.5f);
    }

    /// <summary>Taps a UI element where it is drawn, as the mouse would.</summary>
    public void TapUi(GameObject ui)
    {
        H.Tap(ScreenOf(ui));
        H.RunFrames(1);
    }

    /// <summary>Presses on the unit on one cell, drags it to another cell and lets go, as the mouse would.</summary>
    public void DragCell(int from, int to)
    {
        var a = Screen(Cell(from).position + new Vector3(0f, 0.6f, 0f));
        var b = Screen(Cell(to).position);
        H.Drag(a, b, 12);
        H.RunFrames(2);
    }
}
