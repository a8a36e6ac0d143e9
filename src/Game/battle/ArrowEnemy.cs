using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;

namespace Zorblax.Game.Battle;

#pragma warning disable IDE1006 // the game's field names keep their mixed case

/// <summary>An enemy's homing arrow, aimed at player units.</summary>
public class ArrowEnemy : MonoBehaviour
{
    public int damage;
    public bool allyteam;
    public bool trigger_target;
    public float speed;
    public Ally? target;
    public Rigidbody? rig;
    public Vector3 scale;
    public ParticleSystem? endParticale;

    public void SetMove(bool allyteam, Vector3 startpos, Ally? target, int damage, float speed)
    {
    }

    public void Return()
    {
    }
}
