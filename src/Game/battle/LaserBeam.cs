using Zorblax.Engine.Effects;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Battle;

#pragma warning disable IDE1006 // the game's field names keep their mixed case

/// <summary>A laser unit's beam: it grows toward the nearest enemy and hits it once per showing.</summary>
public class LaserBeam : ArrowAlly
{
    public LineRenderer? lineOfSight;
    public ScrollTexture? scrollTexture;
    public float timePassed;
    public GameObject? beamStart;
    public int numSegments;
    public float lenght;
    public bool isImpact;

    public void SetLaser(bool allyteam, int damage)
    {
    }
}
