using System.Collections;
using System.Runtime.CompilerServices;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Runner;

/// <summary>
/// The runner level controller. Least version until the runner mode lands: there is no run, so
/// no soldiers are placed or saved, and each level hands over to the merge phase at once.
/// </summary>
public sealed class Run_LevelController : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public static Run_LevelController? Instance;

    protected override void Awake() => Instance = this;

    // The level controller loads its first level one frame after it starts; hand over after that.
    protected override void Start() => StartCoroutine(IEHandOver());

    /// <summary>Saves the soldiers placed on the board by the last run into the saved team.</summary>
    public void SavePref()
    {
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
        RunnerEvents.HandOver();
    }

    internal static void ResetStatics() => Instance = null;
}
