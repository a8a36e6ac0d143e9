namespace Zorblax.Game.Runner;

/// <summary>What a map's switch or trigger does when it fires; the map template wires them.</summary>
public enum Run_MapOp
{
    MergeBridge,
    ResetBridge,
    BridgeDie,
    Explosive,
    Force,
    Jump,
    Landing,
    Stop,
    CheckCanvas,
    CameraUp,
    CameraDown,
    CameraForward,
}

/// <summary>One wired call: an operation and the object of the map it acts on.</summary>
[Serializable]
public sealed class Run_MapAction
{
    public Run_MapOp op;

    /// <summary>The bridge, bomb or obstacle it acts on (copied with the map, pointing into the copy).</summary>
    public MonoBehaviour? target;

    public static void InvokeAll(List<Run_MapAction> actions, Vector3 where)
    {
        for (int i = 0; i < actions.Count; i++) actions[i].Invoke(where);
    }

    public void Invoke(Vector3 where)
    {
        var squad = Run_Control.Instance;
        var cam = Run_CamController.Instance;
        switch (op)
        {
            case Run_MapOp.MergeBridge: (target as Run_Bridge)?.MergeBridge(); break;
            case Run_MapOp.ResetBridge: (target as Run_Bridge)?.ResetBridge(); break;
            case Run_MapOp.BridgeDie: (target as Run_Bridge)?.Die(); break;
            case Run_MapOp.Explosive: (target as Run_Bomb)?.Explosive(); break;
            case Run_MapOp.Force: (target as Run_Obstacle)?.Force(where); break;
            case Run_MapOp.Jump: squad?.Jump(); break;
            case Run_MapOp.Landing: squad?.Landing(); break;
            case Run_MapOp.Stop: squad?.Stop(); break;
            case Run_MapOp.CheckCanvas: squad?.CheckCanvas(); break;
            case Run_MapOp.CameraUp: cam?.ChangeCamera(CameraType.Up); break;
            case Run_MapOp.CameraDown: cam?.ChangeCamera(CameraType.Down); break;
            case Run_MapOp.CameraForward: cam?.ChangeCamera(CameraType.Forward); break;
        }
    }
}
