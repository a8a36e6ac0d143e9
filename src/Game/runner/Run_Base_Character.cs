namespace Zorblax.Game.Runner;

/// <summary>The base of the runner soldier and the runner enemy.</summary>
public abstract class Run_Base_Character : MonoBehaviour
{
    public Run_AnimControl? animControl;

    protected override void Awake() => OnCreated();

    /// <summary>The creation hook: finds the animation controller among the children.</summary>
    public virtual void OnCreated() => animControl = GetComponentInChildren<Run_AnimControl>(true);

    /// <summary>Prepares the character for placing on the track.</summary>
    public virtual void Init()
    {
    }
}
