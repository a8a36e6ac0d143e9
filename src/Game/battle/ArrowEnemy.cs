namespace Zorblax.Game.Battle;

/// <summary>An enemy's homing arrow, aimed at player units; the player's arrow with the sides swapped.</summary>
public class ArrowEnemy : HomingArrow<Ally>
{
    public ArrowEnemy() : base(hideAfter: 1f)
    {
    }

    protected override Ally? NearestFoe(Vector3 from) => BattleRules.NearestAlly(from);

    // Its end effect plays on the player unit it hits.
    protected override void OnHit(BattleUnit unit)
    {
        if (unit is Ally && endParticale is not null) endParticale.Play();
    }
}
