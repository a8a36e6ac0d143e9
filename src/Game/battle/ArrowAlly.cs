using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;

namespace Zorblax.Game.Battle;

#pragma warning disable IDE1006 // the game's field names keep their mixed case

/// <summary>A player unit's homing arrow; shown, flown, hit and hidden again by its owner.</summary>
public class ArrowAlly : MonoBehaviour
{
    public int damage;
    public bool allyteam;
    public bool trigger_target;
    public float speed;
    public Enemy? target;
    public Rigidbody? rig;
    public Vector3 scale;
    public ParticleSystem? endParticale;

    public virtual void SetMove(bool allyteam, Vector3 startpos, Enemy? target, int damage, float speed)
    {
    }

    public void Return()
    {
    }
}
