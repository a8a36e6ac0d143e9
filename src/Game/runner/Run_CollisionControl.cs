using Zorblax.Engine.Physics;

namespace Zorblax.Game.Runner;

/// <summary>Turns the squad's trigger contacts into calls: waiting soldiers join, gates act, keys drop, the finish fires.</summary>
public sealed class Run_CollisionControl : MonoBehaviour
{
    public Run_Control? _runControl;

    protected override void Start() => _runControl = GetComponent<Run_Control>();

    protected override void OnTriggerEnter(Collider other)
    {
        var squad = _runControl ??= GetComponent<Run_Control>();
        if (squad is null) return;
        if (other.CompareTag(Run_Ally.WaitTag))
        {
            var soldier = other.GetComponent<Run_Ally>();
            if (soldier is null) return;
            soldier.JoinPlayer();
            squad.AddAlly(soldier);
            return;
        }
        var gate = other.GetComponent<Run_BoardChange>();
        if (gate is not null)
        {
            // A gate acts once: the first volume of the squad to reach it.
            if (!gate.IsOpen) return;
            Apply(squad, gate.calculator, gate.count);
            gate.Hide();
            // A gate that grew the squad by more than planned for (none does as the map stands)
            // has the rest of the run made now.
            Run_LevelController.Instance?.ReserveForRun();
            return;
        }
        var key = other.GetComponent<Run_Key>();
        if (key is not null)
        {
            key.DropKey();
            return;
        }
        if (other.CompareTag(Run_Destination.FinishTag)) other.GetComponentInParent<Run_Destination>()?.Finish();
    }

    /// <summary>What a gate does to the squad.</summary>
    public static void Apply(Run_Control squad, Calculator calculator, int count)
    {
        switch (calculator)
        {
            case Calculator.Addition:
                squad.AddAlly(count);
                break;
            case Calculator.Subtraction:
                if (!squad.immortal) squad.RemoveAlly(count);
                break;
            case Calculator.Multiplication:
                squad.AddAlly(squad.GetCount());
                break;
            case Calculator.Division:
                if (squad.immortal) break;
                int n = squad.GetCount();
                int q = count == 0 ? 0 : n / count;
                squad.RemoveAlly(q != 0 ? q : n);
                break;
        }
    }
}
