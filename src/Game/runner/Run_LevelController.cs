namespace Zorblax.Game.Runner;

/// <summary>
/// The runner level controller. Least version until the runner mode lands: there is no run, so
/// there are no placed soldiers to save and no run to restart.
/// </summary>
public sealed class Run_LevelController : MonoBehaviour
{
    public static Run_LevelController? Instance;

    protected override void Awake() => Instance = this;

    /// <summary>Saves the soldiers placed on the board by the last run into the saved team.</summary>
    public void SavePref()
    {
    }

    /// <summary>Starts the run of the level now loaded.</summary>
    public void ReloadRun()
    {
    }

    internal static void ResetStatics() => Instance = null;
}
