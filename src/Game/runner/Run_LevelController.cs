using System.Collections;
using System.Runtime.CompilerServices;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Runner;

/// <summary>
/// The runner level controller. Least version until the runner mode lands: there is no run, and
/// each level hands over to the merge phase at once. The first level of a new player still gets
/// the one survivor a first run brings, so the board holds the three units its lesson needs.
/// </summary>
public sealed class Run_LevelController : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public static Run_LevelController? Instance;

    /// <summary>The cell the first level's survivor stands on: clear of the cells the tutorial uses.</summary>
    public int first_survivor_cell = 4;

    private readonly List<Ally> placed = new();

    protected override void Awake() => Instance = this;

    // The level controller loads its first level one frame after it starts; hand over after that.
    protected override void Start() => StartCoroutine(IEHandOver());

    /// <summary>Saves the soldiers placed on the board by the last run into the saved team.</summary>
    public void SavePref()
    {
        var lc = LevelControl.instance;
        // Every survivor joins the saved team in one commit (or in the win's, when it runs inside).
        using var squad = PrefData.Transaction("runner squad");
        if (lc is not null)
        {
            foreach (var a in placed)
            {
                if (a && a.gameObject.activeSelf && lc.allies.Contains(a)) lc.SaveAllyToPref(a);
            }
        }
        placed.Clear();
    }

    /// <summary>Starts the run of the level now loaded; without a run, the merge phase begins.</summary>
    public void ReloadRun()
    {
        if (isActiveAndEnabled) StartCoroutine(IEHandOver());
    }

    private IEnumerator IEHandOver()
    {
        yield return null;
        yield return null;
        if (LevelControl.instance is not { cur_level: > 0 }) yield return new WaitUntil(() => LevelControl.instance is { cur_level: > 0 });
        PlaceFirstSurvivor();
        RunnerEvents.HandOver();
    }

    private void PlaceFirstSurvivor()
    {
        placed.Clear();
        var lc = LevelControl.instance;
        if (lc is null || PrefData.level_unlock != 0 || lc.allies.Count != 1 || LevelBonus.instance) return;
        var cell = lc.Cell(first_survivor_cell);
        if (cell is null || lc.Occupied(cell)) return;
        placed.Add(lc.SpawnAlly(cell, evolution.e1, animal_type.human, false, false, false));
    }

    internal static void ResetStatics() => Instance = null;
}
