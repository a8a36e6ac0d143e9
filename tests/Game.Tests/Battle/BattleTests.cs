/*
 * Checks battle rules on units built by BattleField: coins per hit, choice of target, arrows,
 * laser, melee contact, death, effects, the key drop and the bonus level. A typical test builds
 * units, runs some frames, calls StartBattle or StartAttack, and then deals damage directly or
 * runs on until something happens. Time is simulated by the field's harness, so many waits end
 * just before and just after the moment a rule names. PrefData, LevelControl.instance and
 * LevelBonus.instance are shared state, so a test sets what it needs after making its BattleField.
 */
using Zorblax.Engine.Effects;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Scenes;

namespace Zorblax.Game.Tests.Battle;

public class BattleTests
{
    [Theory]
    [InlineData(3, 1, 1, 2, 0)] // 3 x 0.125 = 0.375, cut
    [InlineData(10, 2, 3, 5, 42)] // 10 x 2 x 3 x 0.7
    [InlineData(10, 1, 1, 0, 2)] // first level: 0.25
    [InlineData(8, 1, 1, 3, 1)] // levels 1 to 3: 0.125
    [InlineData(10, 1, 1, 4, 7)] // from level 4 on: 0.7
    public void A_hit_pays_damage_times_both_family_levels_times_the_level_rate(int damage, int human, int animal, int levelIndex, long coins)
    {
        // The product is cut, not rounded: 10 x 0.25 = 2.5 pays 2. The rows stand on both sides of
        // the steps in the rate: index 0, then 2 and 3, then 4 and 5.
        Assert.Equal(coins, Enemy.CoinsForHit(damage, human, animal, levelIndex));
    }

    [Theory]
    [InlineData(1000, 2200, false, 454)] // the cheaper price / 2.2, cut
    [InlineData(2200, 1000, true, 476)] // 454 x 1.05 = 476.7, cut
    public void A_bonus_level_hit_pays_from_the_cheaper_unit_price(long priceAnimal, long priceHuman, bool byVideo, long coins)
    {
        // The division is cut before the video bonus is applied: 1000 / 2.2 = 454.5 becomes 454,
        // and 454 x 1.05 = 476.7 becomes 476. Cutting once at the end would give 477. The rows
        // swap the two prices to show that the cheaper one counts on either side.
        Assert.Equal(coins, Enemy.BonusCoinsForHit(priceAnimal, priceHuman, byVideo));
    }

    [Theory]
    [InlineData(2, 3, 1, 1, 0, "$0")]
    [InlineData(5, 10, 2, 3, 42, "$42")]
    public void A_hit_adds_its_coins_to_the_store_and_the_level_and_shows_them(int levelIndex, int damage, int human, int animal, long coins, string label)
    {
        var f = new BattleField();
        PrefData.level_unlock = levelIndex;
        PrefData.human_level = human;
        PrefData.animal_level = animal;
        PrefData.long_coin = 100;
        var e = f.Enemy(animal_type.animal, Vector3.zero);
        f.H.RunSeconds(0.5f);
        e.StartAttack();
        // In the first row 3 x 0.125 = 0.375 pays nothing, yet the label still appears and reads
        // $0.
        e.TakeDamage(damage, false);
        Assert.Equal(100 + coins, PrefData.long_coin);
        Assert.Equal(coins, f.Level.coin);
        Assert.Equal(label, e.txt_moneys[0].text);
        Assert.True(e.txt_moneys[0].gameObject.activeSelf);
    }

    [Fact]
    public void The_nearest_living_enemy_is_chosen_the_first_in_list_order_on_a_tie()
    {
        var f = new BattleField();
        // Distances from the ally at the origin: far 9, dead 1, and 5 for both tied enemies, so
        // the dead one must be skipped and the list order must decide.
        var far = f.Enemy(animal_type.animal, new Vector3(0f, 0f, 9f));
        var dead = f.Enemy(animal_type.animal, new Vector3(0f, 0f, 1f));
        var tieFirst = f.Enemy(animal_type.animal, new Vector3(3f, 0f, 4f));
        var tieSecond = f.Enemy(animal_type.animal, new Vector3(0f, 0f, -5f));
        var ally = f.Ally(animal_type.animal, Vector3.zero);
        dead.dead = true;
        Assert.Same(tieFirst, ally.getNearestEnemy());

        // Distance is measured in 3D, and 100000 or more away is never a target.
        tieFirst.dead = true;
        // Straight above the ally: 9.5 away in 3D but 0 on the ground plane, so far at 9 wins only
        // if height counts.
        tieSecond.transform.position = new Vector3(0f, 9.5f, 0f);
        Assert.Same(far, ally.getNearestEnemy());
        far.dead = tieSecond.dead = true;
        // Exactly 100000 away, so the limit itself is already out of reach.
        var remote = f.Enemy(animal_type.animal, new Vector3(100000f, 0f, 0f));
        Assert.Null(ally.getNearestEnemy());
        Assert.Same(ally, tieFirst.AllyGetAllyNearest());
    }

    [Fact]
    public void An_arrow_whose_target_dies_turns_to_the_enemy_nearest_the_arrow_and_hits_it()
    {
        var f = new BattleField();
        var shooter = f.Ally(animal_type.human, Vector3.zero);
        var first = f.Enemy(animal_type.animal, new Vector3(0f, 0f, 6f));
        var nearArrow = f.Enemy(animal_type.animal, new Vector3(2f, 0f, 3f));
        // From the shooter this one is nearest, 1.5 against 3.6 for nearArrow; from the arrow's
        // start at (0, 1, 2.5) nearArrow is nearer, 2.3 against 3.1. The two measures give
        // different answers, so the test can tell which is used.
        var nearShooter = f.Enemy(animal_type.animal, new Vector3(-1.5f, 0f, 0f));
        f.H.RunFrames(3);
        foreach (var e in new[] { first, nearArrow, nearShooter }) e.StartAttack();

        var arrow = shooter.throw_objects[0];
        arrow.SetMove(true, new Vector3(0f, 1f, 2.5f), first, 7, 200f);
        f.H.RunFrames(2);
        Assert.Same(first, arrow.target);
        first.dead = true;
        f.H.RunFrames(1);
        Assert.Same(nearArrow, arrow.target);

        Assert.True(f.H.RunUntil(() => nearArrow.curhp < nearArrow.hp, 10f));
        Assert.Equal(nearArrow.hp - 7, nearArrow.curhp);
        Assert.True(arrow.trigger_target);
        Assert.Equal(nearShooter.hp, nearShooter.curhp);
    }

    [Fact]
    public void An_arrow_with_no_enemy_left_keeps_its_velocity()
    {
        var f = new BattleField();
        var shooter = f.Ally(animal_type.human, Vector3.zero);
        var only = f.Enemy(animal_type.animal, new Vector3(0f, 0f, 20f));
        f.H.RunFrames(3);
        var arrow = shooter.throw_objects[0];
        arrow.SetMove(true, new Vector3(0f, 1f, 0f), only, 1, 200f);
        f.H.RunFrames(3);
        Vector3 v = arrow.rig!.velocity;
        // Without this, an arrow that had not moved at all would pass the comparison below.
        Assert.NotEqual(Vector3.zero, v);
        only.dead = true;
        f.H.RunFrames(3);
        // Equal in full, so neither steering nor gravity may touch an arrow without a target.
        Assert.Equal(v, arrow.rig.velocity);
    }

    [Fact]
    public void The_laser_hits_once_per_showing_a_quarter_second_after_it_is_shown()
    {
        var f = new BattleField();
        var laser = f.Ally(animal_type.human, Vector3.zero, laser: true);
        var target = f.Enemy(animal_type.human, new Vector3(0f, 0f, 8f));
        f.H.RunFrames(3);
        target.StartAttack();
        var beam = laser.beam!;
        // The damage is set while the beam is hidden; showing it starts the quarter second, so the
        // target is whole at 0.2 s and hit at 0.3 s.
        beam.SetLaser(true, 9);
        beam.gameObject.SetActive(true);
        f.H.RunSeconds(0.2f);
        Assert.Equal(target.hp, target.curhp);
        f.H.RunSeconds(0.1f);
        Assert.Equal(target.hp - 9, target.curhp);
        Assert.True(beam.isImpact);

        // A second shot while the beam still shows does not restart it.
        beam.SetLaser(true, 9);
        beam.gameObject.SetActive(true);
        // This ends about 1.1 s after the first showing, still with the one hit of 9: activating
        // an object that is already active starts nothing.
        f.H.RunSeconds(0.8f);
        Assert.Equal(target.hp - 9, target.curhp);
        Assert.True(f.H.RunUntil(() => !beam.gameObject.activeSelf, 1f));
        // isImpact is clear again once the beam has hidden, and the next showing hits once more: 9
        // + 9 = 18.
        Assert.False(beam.isImpact);

        beam.SetLaser(true, 9);
        beam.gameObject.SetActive(true);
        f.H.RunSeconds(1f);
        Assert.Equal(target.hp - 18, target.curhp);
    }

    [Fact]
    public void A_laser_unit_fires_from_its_routine()
    {
        var f = new BattleField();
        f.Ally(animal_type.human, Vector3.zero, laser: true, stats: (100, 5, 1f, 3f));
        var target = f.Enemy(animal_type.human, new Vector3(0f, 0f, 30f));
        f.H.RunFrames(3);
        f.StartBattle();
        // Aim 0.86 s, charge 1 s, a third of the clip, then a quarter second of beam.
        f.H.RunSeconds(2.0f);
        // With the 0.3 s clip the hit is due at 0.86 + 1 + 0.1 + 0.25 = 2.21 s, so it must be
        // missing at 2.0 and there at 2.5, once.
        Assert.Equal(target.hp, target.curhp);
        f.H.RunSeconds(0.5f);
        Assert.Equal(target.hp - 5, target.curhp);
    }

    [Fact]
    public void A_melee_exchange_runs_while_the_bodies_touch_and_stops_when_they_part()
    {
        var f = new BattleField();
        var ally = f.Ally(animal_type.animal, Vector3.zero, attackClip: 0.4f, stats: (100, 10, 1f, 4f));
        // It has speed 0, damage 0 and an attack time of 100 s, so it stands still and the strikes
        // measured are the ally's alone.
        var enemy = f.Enemy(animal_type.human, new Vector3(0f, 0f, 5f), stats: (1000, 0, 100f, 0f));
        f.H.RunFrames(3);
        f.StartBattle();
        Assert.True(f.H.RunUntil(() => ally.attacking, 3f));
        Assert.Same(enemy, ally.enemy_attack_to);

        // The first strike lands attack_dur - clip after the contact begins.
        f.H.RunSeconds(0.55f);
        // Due 1 - 0.4 = 0.6 s after contact: nothing at 0.55, one strike of 10 at 0.65.
        Assert.Equal(enemy.hp, enemy.curhp);
        f.H.RunSeconds(0.1f);
        Assert.Equal(enemy.hp - 10, enemy.curhp);

        // Parting ends the exchange; the animal walks after the enemy again.
        enemy.transform.position = new Vector3(0f, 0f, 40f);
        f.H.RunFrames(3);
        Assert.Null(ally.enemy_attack_to);
        Vector3 before = ally.transform.position;
        f.H.RunFrames(5);
        Assert.True(ally.transform.position.z > before.z);
        Assert.True(f.H.RunUntil(() => ally.attacking, 15f));
    }

    [Fact]
    public void The_end_of_contact_with_another_enemy_does_not_stop_the_exchange()
    {
        var f = new BattleField();
        var ally = f.Ally(animal_type.animal, Vector3.zero, stats: (100, 1, 1f, 0f));
        var first = f.Enemy(animal_type.human, new Vector3(0f, 0f, 0.5f), stats: (1000, 0, 100f, 0f));
        f.H.RunFrames(3);
        f.StartBattle();
        f.H.RunFrames(2);
        Assert.Same(first, ally.enemy_attack_to);
        var second = f.Enemy(animal_type.human, new Vector3(0.5f, 0f, 0f), stats: (1000, 0, 100f, 0f));
        f.H.RunFrames(3);
        // Moving second away ends a contact that is not the one in enemy_attack_to; an exchange
        // stopped by the end of just any contact would fail here.
        second.transform.position = new Vector3(30f, 0f, 0f);
        f.H.RunFrames(3);
        Assert.True(ally.attacking);
        Assert.Same(first, ally.enemy_attack_to);
    }

    [Fact]
    public void A_death_is_reported_to_the_level_controller_once_and_decides_the_level()
    {
        var f = new BattleField();
        var ally = f.Ally(animal_type.animal, new Vector3(0f, 0f, -30f));
        var enemy = f.Enemy(animal_type.human, new Vector3(0f, 0f, 30f), stats: (5, 1, 1f, 0f));
        var other = f.Enemy(animal_type.human, new Vector3(5f, 0f, 30f), stats: (5, 1, 1f, 0f));
        f.H.RunFrames(3);
        f.StartBattle();

        // The first 5 damage already kills; the two further hits, one of them by arrow, must not
        // report the death again.
        enemy.TakeDamage(5, false);
        enemy.TakeDamage(5, false);
        enemy.TakeDamageByArrow(5, Vector3.zero);
        Assert.True(enemy.dead);
        Assert.Single(f.Level.enemies_dead);
        Assert.DoesNotContain(enemy, f.Level.enemies);
        Assert.Equal(winstatus.none, f.Level.winstatus);

        other.TakeDamage(9, false);
        Assert.Equal(winstatus.win, f.Level.winstatus);
        Assert.True(ally.win);

        // The level is already won, so the last ally's death is counted but must not turn the win
        // into a loss.
        ally.TakeDamage(1000, false);
        ally.TakeDamage(1000, false);
        Assert.Single(f.Level.allies_dead);
        Assert.Equal(winstatus.win, f.Level.winstatus);
    }

    [Fact]
    public void Coin_labels_of_one_enemy_appear_at_least_0_3_seconds_apart()
    {
        var f = new BattleField();
        PrefData.level_unlock = 5;
        var e = f.Enemy(animal_type.human, Vector3.zero, labels: 3, stats: (1000, 1, 1f, 0f));
        f.H.RunSeconds(1f);
        e.StartAttack();
        var labels = e.txt_moneys;
        // At level index 5 the rate is 0.7, and with both families at level 1 the three hits pay
        // 7, 14 and 21.
        e.TakeDamage(10, false);
        e.TakeDamage(20, false);
        e.TakeDamage(30, false);
        Assert.True(labels[0].gameObject.activeSelf);
        Assert.Equal("$7", labels[0].text);
        Assert.False(labels[1].gameObject.activeSelf);
        Assert.False(labels[2].gameObject.activeSelf);

        f.H.RunSeconds(0.25f);
        Assert.False(labels[1].gameObject.activeSelf);
        f.H.RunSeconds(0.1f);
        // Both later labels were held to the same moment.
        Assert.True(labels[1].gameObject.activeSelf);
        Assert.True(labels[2].gameObject.activeSelf);
        // The two waiting labels may show $14 and $21 in either order, so the texts are sorted,
        // shorter first, before comparing.
        Assert.Equal(new[] { "$7", "$14", "$21" }, labels.Select(l => l.text).OrderBy(t => t.Length).ThenBy(t => t, StringComparer.Ordinal).ToArray());

        // The labels rise and shrink away.
        f.H.RunSeconds(2f);
        Assert.All(labels, l => Assert.False(l.gameObject.activeSelf));
    }

    [Fact]
    public void Hit_effects_are_reused_in_strict_rotation_and_an_arrow_hit_shows_two()
    {
        var f = new BattleField();
        var e = f.Enemy(animal_type.human, Vector3.zero, stats: (1000, 1, 1f, 0f));
        var a = f.Ally(animal_type.human, new Vector3(0f, 0f, -20f), stats: (1000, 1, 1f, 0f));
        f.H.RunFrames(3);
        e.StartAttack();
        a.StartAttack();
        ParticleSystem[] fx = e.atk_pars;

        e.TakeDamage(1, false);
        // A hit plays the front effect and puts it at the back: 0 1 2 becomes 1 2 0.
        Assert.Equal(new[] { fx[1], fx[2], fx[0] }, e.atk_par_queue.ToArray());
        Assert.True(fx[0].isPlaying);
        Assert.False(fx[1].isPlaying);

        e.TakeDamageByArrow(1, Vector3.zero);
        // An arrow takes two from the front, 1 and 2, which brings the queue back to 0 1 2.
        Assert.Equal(new[] { fx[0], fx[1], fx[2] }, e.atk_par_queue.ToArray());
        Assert.True(fx[1].isPlaying && fx[2].isPlaying);

        ParticleSystem[] allyFx = a.atk_pars;
        a.TakeDamage(1, false);
        a.TakeDamage(1, false);
        a.TakeDamage(1, false);
        a.TakeDamage(1, false);
        Assert.Equal(new[] { allyFx[1], allyFx[2], allyFx[0] }, a.atk_par_queue.ToArray());
    }

    [Fact]
    public void A_hit_on_a_fallen_unit_does_nothing()
    {
        var f = new BattleField();
        // At this level a hit of 50 pays coins, 50 x 0.7 = 35 with both families at level 1, so a
        // second payment would show in the balance.
        PrefData.level_unlock = 5;
        var e = f.Enemy(animal_type.human, Vector3.zero, stats: (5, 1, 1f, 0f));
        f.H.RunFrames(3);
        e.StartAttack();
        e.TakeDamage(50, false);
        long coins = PrefData.long_coin;
        var queue = e.atk_par_queue.ToArray();
        e.TakeDamage(50, false);
        Assert.Equal(coins, PrefData.long_coin);
        Assert.Equal(queue, e.atk_par_queue.ToArray());
        Assert.Single(f.Level.enemies_dead);
    }

    [Fact]
    public void Long_arms_stretch_toward_a_target_by_its_distance_plus_two()
    {
        var f = new BattleField();
        var ally = f.Ally(animal_type.animal, Vector3.zero);
        var root = new GameObject("long_hand");
        root.SetActive(false);
        root.transform.SetParent(ally.transform, false);
        Transform Part(string n, float z)
        {
            var t = new GameObject(n).transform;
            t.SetParent(root.transform, false);
            t.localPosition = new Vector3(0f, 0f, z);
            return t;
        }
        var hand = root.AddComponent<LongHand>();
        hand.left_hand = Part("lh", 1f);
        hand.right_hand = Part("rh", 1f);
        hand.left_long = Part("ll", 0.5f);
        hand.right_long = Part("rl", 0.5f);
        // Switched on once the parts are assigned and the root hangs under the unit; after waking,
        // the unit's ondead must hold a handler.
        root.SetActive(true);
        Assert.NotNull(ally.ondead);

        var target = new GameObject("t").transform;
        target.position = new Vector3(0f, 0f, 3f);
        hand.DoLongHand(target);
        // One side starts at once, the other 0.1 s later; look at the first one once it is done.
        f.H.RunSeconds(0.25f);
        // The test does not assume which side starts first, so the longer arm is taken as the one
        // that has finished.
        bool left = hand.left_long!.localScale.z > hand.right_long!.localScale.z;
        Transform arm = left ? hand.left_long : hand.right_long;
        Transform paw = left ? hand.left_hand! : hand.right_hand!;
        // The target is 3 away, so the length is 3 + 2 = 5. The arm shifts back by half of that,
        // from 0.5 to -2, and the paw by 4.5, from 1 to -3.5.
        Assert.Equal(5f, arm.localScale.z, 3);
        Assert.Equal(0.5f - 2.5f, arm.localPosition.z, 3);
        Assert.Equal(1f - 4.5f, paw.localPosition.z, 3);
        f.H.RunSeconds(1f);
        Assert.Equal(1f, hand.left_long.localScale.z, 3);
        Assert.Equal(1f, hand.right_hand!.localPosition.z, 3);
        Assert.Equal(0.5f, hand.right_long.localPosition.z, 3);
    }

    [Fact]
    public void A_fallen_unit_given_new_stats_stands_on_the_board_again_and_takes_touches()
    {
        var f = new BattleField();
        var ally = f.Ally(animal_type.animal, Vector3.zero);
        f.H.RunFrames(3);
        // Collider 0 is the board box and collider 1 the fight box, in the order Unit adds them:
        // on the board only 0 is on, in the fight only 1, and after the fall 1 is off too.
        var cols = ally.GetComponents<Engine.Physics.Collider>();
        Assert.True(cols[0].enabled);
        Assert.False(cols[1].enabled);
        ally.StartAttack();
        Assert.False(cols[0].enabled);
        Assert.True(cols[1].enabled);
        ally.TakeDamage(1000, false);
        Assert.False(cols[1].enabled);

        // SetData alone must undo the fall: board box on, fight box off, dead and start_attack
        // cleared.
        ally.SetData(BattleField.Stats, false, false);
        Assert.True(cols[0].enabled);
        Assert.False(cols[1].enabled);
        Assert.False(ally.dead || ally.start_attack);
    }

    [Theory]
    [InlineData(animal_type.animal, animal_type.human)]
    [InlineData(animal_type.human, animal_type.animal)]
    public void Units_built_from_the_models_fight_until_the_level_is_decided(animal_type allyFamily, animal_type enemyFamily)
    {
        var f = new BattleField();
        var units = new List<GameObject>();
        foreach (var (family, enemy, z) in new[] { (allyFamily, false, -3f), (enemyFamily, true, 3f) })
        {
            var template = BattleUnits.Build(Shipped.Game.Tuning, family, evolution.e3, enemy);
            var unit = Object.Instantiate(template);
            unit.transform.position = new Vector3(0f, 0f, z);
            unit.SetActive(true);
            if (enemy) unit.GetComponent<Enemy>()!.SetData((40, 10, 4f / 3f, 3f));
            else unit.GetComponent<Ally>()!.SetData((40, 10, 4f / 3f, 3f), false, false);
            units.Add(unit);
        }
        f.H.RunFrames(3);
        f.StartBattle();
        Assert.True(f.H.RunUntil(() => f.Level.winstatus != winstatus.none, 60f));
        // There is one unit a side, so the first death decides the level and just one fallen unit
        // is counted.
        Assert.Equal(1, f.Level.allies_dead.Count + f.Level.enemies_dead.Count);
        // Every clip the units play exists in the models' animators.
        Assert.DoesNotContain(f.H.Log.Lines, l => l.Message.Contains("Animator"));
    }

    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]
    public void A_carried_key_is_counted_at_the_death_and_flies_off_only_below_three(int held, int after, bool flies)
    {
        var f = new BattleField();
        // The count stops at three: 2 becomes 3 and the key flies off, while 3 stays 3 and the key
        // remains lying there.
        EngineServices.Prefs.SetInt(PrefData.Keys.key_count, held);
        // The hub reads its tuning when it wakes: it gets it first, as its builder hands it.
        var hubGo = new GameObject("hub");
        hubGo.SetActive(false);
        var hub = hubGo.AddComponent<Zorblax.Game.UI.UIController>();
        hub.hub_tuning = Shipped.Game.Tuning.Hub;
        hubGo.SetActive(true);
        for (int i = 0; i < 3; i++)
        {
            var slot = new GameObject("key_slot_" + i);
            new GameObject("full").transform.SetParent(slot.transform, false);
            new GameObject("empty").transform.SetParent(slot.transform, false);
            hub.keys.Add(slot);
        }
        f.Level.keySlot = hub.GetKey;
        var e = f.Enemy(animal_type.human, Vector3.zero, stats: (5, 1, 1f, 0f));
        var key = new GameObject("key_drop");
        key.transform.SetParent(e.transform, false);
        e.key_drop = key;
        f.H.RunFrames(3);
        e.StartAttack();
        key.SetActive(true);

        e.TakeDamage(5, false);
        Assert.Equal(after, EngineServices.Prefs.GetInt(PrefData.Keys.key_count, 0));
        // The key leaves its enemy's hierarchy, so it can go on moving by itself at height 1.
        Assert.Null(key.transform.parent);
        Assert.Equal(1f, key.transform.position.y, 3);
        f.H.RunSeconds(2.1f);
        Vector3 landed = key.transform.position;
        // 5 along a random direction of the sphere, flattened: at most 5 away, at the same height.
        Assert.InRange(new Vector2(landed.x, landed.z).magnitude, 0.01f, 5.001f);
        Assert.Equal(1f, landed.y, 3);
        f.H.RunSeconds(3.5f);
        // A key that flew off is switched off at the end; one that was not needed is still
        // showing.
        Assert.Equal(!flies, key.activeSelf);
    }

    [Fact]
    public void In_a_bonus_level_enemies_fall_in_five_hits_and_player_units_lose_nothing()
    {
        var f = new BattleField();
        LevelBonus.instance = new GameObject("bonus").AddComponent<LevelBonus>();
        f.Level.price_animal = 1000;
        f.Level.price_human = 2200;
        Zorblax.Game.Rewards.BonusLevelPopup.by_video = true;
        var e = f.Enemy(animal_type.human, Vector3.zero, stats: (50, 1, 1f, 0f));
        var a = f.Ally(animal_type.human, new Vector3(0f, 0f, -20f), stats: (50, 1, 1f, 0f));
        f.H.RunFrames(3);
        e.StartAttack();
        a.StartAttack();

        e.TakeDamage(1, false);
        // The damage of 1 is not used: a fifth of 50 is taken, so 50 goes to 40 and the fifth hit
        // kills. The coins are 1000 / 2.2 = 454, then x 1.05 = 476, because by_video is set.
        Assert.Equal(40, e.curhp);
        Assert.Equal(476, f.Level.coin);
        for (int i = 0; i < 4; i++) e.TakeDamage(1, false);
        Assert.True(e.dead);

        a.TakeDamage(30, false);
        Assert.Equal(50, a.curhp);
        // The hit costs no hit points but still plays an effect, so the queue has turned by one.
        Assert.Equal(new[] { a.atk_pars[1], a.atk_pars[2], a.atk_pars[0] }, a.atk_par_queue.ToArray());
    }
}
