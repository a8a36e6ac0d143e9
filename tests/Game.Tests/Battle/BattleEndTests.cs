using Zorblax.Game.Battle;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Tests.Battle;

/// <summary>Every battle ends: no unit stands at no hit points, and every arrow shot can land.</summary>
public class BattleEndTests
{
    // The frame rate of a window is whatever the screen gives; a shot must not depend on it.
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    [InlineData(240)]
    public void An_arrow_reaches_its_target_in_the_same_time_at_any_frame_rate(int fps)
    {
        float atSixty = SecondsToFirstHit(60);
        Assert.InRange(SecondsToFirstHit(fps), atSixty - 0.1f, atSixty + 0.1f);
    }

    private static float SecondsToFirstHit(int fps)
    {
        var f = new BattleField();
        f.H.Step = 1f / fps;
        f.Ally(animal_type.human, new Vector3(0f, 0f, -5f), stats: (100, 10, 2f, 0f));
        var target = f.Enemy(animal_type.animal, new Vector3(0f, 0f, 5f), stats: (100, 10, 2f, 0f));
        f.H.RunFrames(3);
        f.StartBattle();
        float t = 0f;
        while (target.curhp == target.hp && t < 30f)
        {
            f.H.RunFrames(1);
            t += f.H.Step;
        }
        Assert.True(t < 30f, "no arrow landed");
        return t;
    }

    // Two shooters far apart: an arrow takes longer to fly than its shooter takes to shoot all
    // three of its arrows. Taking a flying arrow back for the next shot, no shot ever landed.
    [Theory]
    [InlineData(60, 0.5f)]
    [InlineData(144, 1f)]
    public void Shooters_too_far_apart_for_a_volley_still_finish_their_battle(int fps, float attackDuration)
    {
        var f = new BattleField();
        f.H.Step = 1f / fps;
        var ally = f.Ally(animal_type.human, new Vector3(0f, 0f, -8f), stats: (30, 10, attackDuration, 0f));
        var enemy = f.Enemy(animal_type.human, new Vector3(1f, 0f, 8f), stats: (30, 10, attackDuration, 0f));
        f.H.RunFrames(3);
        f.StartBattle();
        Assert.True(f.H.RunUntil(() => f.Level.winstatus != winstatus.none, 120f),
            $"still fighting: ally {ally.curhp}, enemy {enemy.curhp}");
    }

    // An offer bought mid-fight once placed a pooled unit that had fallen earlier in the battle:
    // set up again, it kept its old hit points below zero, could not be hurt and was never felled.
    [Fact]
    public void A_fallen_unit_set_up_again_during_the_battle_can_be_felled_and_the_battle_ends()
    {
        var f = new BattleField();
        var fallen = f.Ally(animal_type.human, new Vector3(-1f, 0f, -2f), stats: (30, 1, 5f, 0f));
        // As around a model: the board's box holds the whole body, where arrows aim.
        var board = (Engine.Physics.BoxCollider)fallen.GetComponents<Engine.Physics.Collider>()[0];
        board.size = new Vector3(1f, 2f, 1f);
        board.center = new Vector3(0f, 1f, 0f);
        f.Ally(animal_type.human, new Vector3(1f, 0f, -2f), stats: (30, 1, 5f, 0f));
        f.Enemy(animal_type.human, new Vector3(0f, 0f, 2f), stats: (1000, 10, 0.5f, 0f));
        f.H.RunFrames(3);
        f.StartBattle();
        fallen.TakeDamage(1000, false);
        Assert.True(fallen.dead);

        fallen.SetData(BattleField.Stats, false, false);
        Assert.Equal(fallen.hp, fallen.curhp);
        Assert.True(f.H.RunUntil(() => f.Level.winstatus != winstatus.none, 120f), $"the unit set up again holds {fallen.curhp}");
        Assert.Equal(winstatus.lose, f.Level.winstatus);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fighter_left_at_no_hit_points_falls_in_that_frame(bool enemySide)
    {
        var f = new BattleField();
        f.Ally(animal_type.human, new Vector3(-1f, 0f, -2f), stats: (30, 1, 5f, 0f));
        f.Ally(animal_type.human, new Vector3(1f, 0f, -2f), stats: (30, 1, 5f, 0f));
        f.Enemy(animal_type.human, new Vector3(-1f, 0f, 2f), stats: (30, 1, 5f, 0f));
        f.Enemy(animal_type.human, new Vector3(1f, 0f, 2f), stats: (30, 1, 5f, 0f));
        f.H.RunFrames(3);
        f.StartBattle();
        BattleUnit hurt = enemySide ? f.Level.enemies[0] : f.Level.allies[0];
        // Hit points taken by some other way than a hit.
        hurt.curhp = -4;
        f.H.RunFrames(1);
        Assert.True(hurt.dead);
        Assert.DoesNotContain(hurt, enemySide ? f.Level.enemies.Cast<BattleUnit>() : f.Level.allies);
        Assert.Equal(winstatus.none, f.Level.winstatus);
    }

    // A flying arrow is not taken back for the next shot, so one homing on a unit that left the
    // field without falling (handed back to its pool) would be lost for good: it turns instead.
    [Fact]
    public void An_arrow_whose_target_leaves_the_field_turns_to_one_still_there()
    {
        var f = new BattleField();
        f.Ally(animal_type.human, new Vector3(0f, 0f, -5f), stats: (100, 10, 1f, 0f));
        var gone = f.Enemy(animal_type.animal, new Vector3(0f, 0f, 5f), stats: (100, 10, 2f, 0f));
        var other = f.Enemy(animal_type.animal, new Vector3(3f, 0f, 5f), stats: (100, 10, 2f, 0f));
        f.H.RunFrames(3);
        f.StartBattle();
        Assert.True(f.H.RunUntil(() => Object.FindObjectsOfType<ArrowAlly>().Any(a => a.InFlight), 5f));
        f.Level.enemies.Remove(gone);
        gone.gameObject.SetActive(false);
        Assert.True(f.H.RunUntil(() => other.curhp < other.hp, 10f), "no arrow reached the enemy left on the field");
    }
}
