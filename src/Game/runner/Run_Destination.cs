using System.Collections;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Runner;

/// <summary>The finish line of a map: a win on a forward map, the last fight on a backward one.</summary>
public sealed class Run_Destination : MonoBehaviour
{
    public const string FinishTag = "Finish";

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
                for (int i = 0; i < posCenter.childCount; i++) posCenter.GetChild(i).gameObject.SetActive(true);
            }
            squad.runFormation?.FormationRectangle(squad.allies);
        });
        StartCoroutine(IEWaitLastFight());
    }

    private IEnumerator IEWaitLastFight()
    {
        var lc = Run_LevelController.Instance;
        while (lc is not null && lc.enemies.Count > 0) yield return null;
        var squad = Run_Control.Instance;
        // The last fight may take the whole squad: then the run is lost, not won.
        if (squad is null || squad.GetCount() == 0) yield break;
        squad.Win();
        Run_CanvasController.Instance?.WinRun();
    }
}
