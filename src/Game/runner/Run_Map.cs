namespace Zorblax.Game.Runner;

/// <summary>A map template's track: where the squad starts, where pickups go, its optional bridge.</summary>
public sealed class Run_Map : MonoBehaviour
{
    public Transform? posStart;
    public Transform? parentObs;
    public Run_Bridge? bridge;

    /// <summary>How far the squad's centre may steer from the track's middle.</summary>
    public float halfWidth = 4.5f;

    public Vector3 GetPosStart() => posStart is null ? transform.position : posStart.position;

    public bool CheckDieByBridge() => bridge is not null && bridge.dieByBridge;

    /// <summary>Puts the map's own hazards back as they were built, for a fresh attempt.</summary>
    public void ResetHazards()
    {
        foreach (var b in GetComponentsInChildren<Run_Bomb>(true)) b.ResetBomb();
        foreach (var o in GetComponentsInChildren<Run_Obstacle>(true)) o.ResetObstacle();
        foreach (var s in GetComponentsInChildren<Run_Switch>(true)) s.ResetSwitch();
        foreach (var f in GetComponentsInChildren<Run_FlySlope>(true)) f.ResetSlope();
        bridge?.ResetBridge();
    }
}
