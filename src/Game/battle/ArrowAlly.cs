namespace Zorblax.Game.Battle;

/// <summary>A player unit's homing arrow, aimed at enemies; it hides half a second after its hit.</summary>
public class ArrowAlly : HomingArrow<Enemy>
{
    public ArrowAlly() : base(hideAfter: 0.5f)
    {
    }

    protected override Enemy? NearestFoe(Vector3 from) => BattleRules.NearestEnemy(from);
}
