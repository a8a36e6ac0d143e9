using System.Collections;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Runner;

/// <summary>The finish line of a map: a win on a forward map, the last fight on a backward one.</summary>
public sealed class Run_Destination : MonoBehaviour
{
    public const string FinishTag = "Finish";

    /// <summary>Longest the last fight of a backward map lasts before the chasers left give up.</summary>
    public const float LastFightSeconds = 10f;

    public Transform? posCenter;
    public bool _collision;

    public void Finish()
    {
        if (_collision) return;
        _collision = true;
        var squad = Run_Control.Instance;
        var lc = Run_LevelController.Instance;
        if (squad is null) return;
        if (squad.forward)
        {
            squad.Win();
            Run_CanvasController.Instance?.WinRun();
            return;
        }
        lc?.EndBackWard();
        squad.Stop();
        Vector3 to = posCenter is null ? squad.transform.position : posCenter.position;
        squad.transform.DOMove(to, 0.5f).OnComplete(() =>
        {
            if (posCenter is not null)
            {
                foreach (var part in posCenter) part.gameObject.SetActive(true);
            }
            squad.runFormation?.FormationRectangle(squad.allies);
        });
        StartCoroutine(IEWaitLastFight());
    }

    private IEnumerator IEWaitLastFight()
    {
        var lc = Run_LevelController.Instance;
        float until = Time.time + LastFightSeconds;
        while (lc is not null && lc.enemies.Count > 0)
        {
            // A chaser that cannot reach the squad must not hold the level forever.
            if (Time.time > until) lc.ClearEnemy();
            yield return null;
        }
        var squad = Run_Control.Instance;
        // The last fight may take the whole squad: then the run is lost, not won.
        if (squad is null || squad.GetCount() == 0) yield break;
        squad.Win();
        Run_CanvasController.Instance?.WinRun();
    }
}
