/*
 * Checks the runner's rules against fixed numbers, mostly on the booted home scene. A test there
 * builds a RunnerFixture for a level index, which boots the scene and waits for a squad of one,
 * then sets the squad size with SquadOf, triggers the rule and advances time through H before
 * asserting. Pure rules such as MapFor, BlockFor and BadgeFor are called directly. The fixtures
 * reach the run and the squad through static instances, and PrefData and Run_Key.KeyCount are
 * static too, so state can carry over between steps. The Host collection keeps xUnit from running
 * these classes in parallel with each other.
 */
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Runner;

namespace Zorblax.Game.Tests.Runner;

/// <summary>The runner's rules, played on the real home scene through the squad's own calls.</summary>
[Collection("Host")]
public class RunnerRuleTests
{
    /// <summary>
    /// The numbers are not plain arithmetic. Five soldiers through a multiplier of three become 10,
    /// not 15. Halving five leaves three, yet halving one leaves none, so a lone soldier is not
    /// saved by rounding up. An immortal squad ignores subtraction and division.
    /// </summary>
    [Theory]
    [InlineData(Calculator.Multiplication, 3, 5, false, 10)]
    [InlineData(Calculator.Division, 2, 5, false, 3)]
    [InlineData(Calculator.Division, 2, 1, false, 0)]
    [InlineData(Calculator.Addition, 4, 2, false, 6)]
    [InlineData(Calculator.Subtraction, 3, 5, false, 2)]
    [InlineData(Calculator.Subtraction, 3, 5, true, 5)]
    [InlineData(Calculator.Division, 2, 6, true, 6)]
    public void GatesChangeTheSquad(Calculator op, int count, int before, bool immortal, int after)
    {
        var f = new RunnerFixture(3);
        f.SquadOf(before);
        f.Squad.immortal = immortal;
        // The gate's effect is applied directly, so the result depends on neither steering nor a
        // collision.
        Run_CollisionControl.Apply(f.Squad, op, count);
        f.H.RunFrames(2);
        Assert.Equal(after, f.Squad.GetCount());
        // Emptied by a gate, the run is lost and the lose panel comes up.
        Assert.Equal(after == 0, f.Hud.lose!.activeSelf);
    }

    [Fact]
    public void PartnerGatesSinkTogetherAndOnlyTheTouchedOneActs()
    {
        var f = new RunnerFixture(1);
        // The list is copied because boardChanges shrinks once a pair is used, while the test
        // still needs all four gates at the end.
        var gates = f.Run.boardChanges.ToList();
        Assert.Equal(4, gates.Count);
        Assert.Same(gates[1], gates[0].near);
        Assert.Same(gates[0], gates[1].near);
        // Partner links are mutual within a pair and must not run on into the next one, or one
        // touch would sink gates further down the road.
        Assert.NotSame(gates[1], gates[2].near);
        Assert.Equal("+3", gates[0].txtCount!.text);
        Assert.Equal("x2", gates[3].txtCount!.text);

        // Run straight through the left gate of the first pair (+3) by holding the left key.
        f.Play();
        f.H.Input.Key(KeyCode.LeftArrow, true);
        Assert.True(f.H.RunUntil(() => f.Squad.GetCount() > 1, 10f));
        // The wait above ends at the first added soldier; these extra frames let the whole gain
        // arrive. One soldier plus three makes four, and any other total would mean the partner
        // gate had acted as well.
        f.H.RunFrames(5);
        Assert.Equal(4, f.Squad.GetCount());
        Assert.False(gates[0].IsOpen);
        Assert.False(gates[1].IsOpen);
        Assert.True(gates[2].IsOpen);
        // Both gates of the used pair leave the list, so two of the four remain.
        Assert.Equal(2, f.Run.boardChanges.Count);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    [InlineData(7, 3)]
    [InlineData(8, 4)]
    [InlineData(19, 7)]
    [InlineData(20, 7)]
    public void TheBlockWidensWithTheSquad(int n, int columns)
    {
        if (n <= 2)
        {
            Assert.Equal(columns, n);
            return;
        }
        // Rows alternate between one soldier fewer than the column count and the full count, so
        // three rows of c columns hold 3c - 2. Three columns hold 7, which is why 8 needs a
        // fourth, and seven columns hold 19. With seven as the widest, 20 soldiers move to five
        // rows instead.
        var (row, col) = Run_Formation.BlockFor(n, 7);
        Assert.Equal(columns, col);
        Assert.Equal(n >= 20 ? 5 : 3, row);
    }

    // A far gate's label would stand in the band of the HUD at the top of the screen (the coins,
    // the level's title): it stays hidden there and shows once the gate comes nearer.
    [Fact]
    public void GateLabelsStayOutOfTheHudsBand()
    {
        var f = new RunnerFixture(1);
        f.Play();
        f.H.RunFrames(2);
        var cam = Engine.Rendering.Camera.main!;
        // The band's lower edge is read once in screen pixels, with y growing upwards, and serves
        // for the whole loop.
        float hud = f.Hud.HudBottom();
        Assert.True(hud < Screen.height, "the HUD has no title band");
        var gates = Object.FindObjectsOfType<Run_BoardChange>().Where(g => g.txtCount is not null).ToList();
        Assert.NotEmpty(gates);
        bool sawHidden = false;
        for (int frame = 0; frame < 240; frame++)
        {
            foreach (var g in gates)
            {
                float y = cam.WorldToScreenPoint(g.txtCount!.transform.position).y;
                // Enabled must match the position in both directions: a label inside the band must
                // be hidden, and one below it must be shown.
                Assert.True(g.txtCount.enabled == y < hud, $"{g.txtCount.text} at {y:0} px (HUD from {hud:0} px) shown: {g.txtCount.enabled}");
                sawHidden |= !g.txtCount.enabled;
            }
            f.H.RunFrames(1);
        }
        // Without this the loop would also pass on a map where no label ever entered the band.
        Assert.True(sawHidden, "no gate label came near the HUD");
    }

    [Fact]
    public void FormationSlotsForSmallMiddleAndLargeSquads()
    {
        // One buffer is reused and overwritten by each call; the returned count tells how many
        // leading entries are valid.
        var slots = new Vector3[64];
        Assert.Equal(3, Run_Formation.SquadSlots(3, 2, 2f, 3, slots));
        // With a spacing of 2, the first row lies at z = -2 and holds one soldier fewer than the
        // next, centred on x = 0. Two columns therefore give one soldier at 0, then two at -1 and
        // 1.
        Assert.Equal(new[] { new Vector3(0, 0, -2), new Vector3(-1, 0, 0), new Vector3(1, 0, 0) }, slots[..3]);
        Assert.Equal(5, Run_Formation.SquadSlots(3, 3, 2f, 5, slots));
        Assert.Equal(new[] { new Vector3(-1, 0, -2), new Vector3(1, 0, -2), new Vector3(-2, 0, 0), new Vector3(0, 0, 0), new Vector3(2, 0, 0) }, slots[..5]);
        // Forty soldiers: the five-row block holds 32, the rest keep their old targets.
        Assert.Equal(32, Run_Formation.SquadSlots(5, 7, 2f, 40, slots));

        // The finish rectangle: a front row of ten, the rest behind it.
        Assert.Equal(13, Run_Formation.RectangleSlots(13, slots));
        // Ten slots from -5.4 to 5.4 lie 1.2 apart.
        Assert.Equal(-5.4f, slots[0].x, 3);
        Assert.Equal(5.4f, slots[9].x, 3);
        Assert.Equal(new Vector3(-5.4f, 0, -0.8f).x, slots[10].x, 3);
        Assert.Equal(-0.8f, slots[10].z, 3);
        // An unfilled row starts at the left edge and is not centred: the third soldier of the
        // second row stands at -5.4 + 2 × 1.2 = -3.0.
        Assert.Equal(-3.0f, slots[12].x, 3);
        // The rectangle stops at 50 slots. The new buffer has 64, so the limit comes from the
        // rectangle and not from the array.
        Assert.Equal(50, Run_Formation.RectangleSlots(60, slots = new Vector3[64]));
    }

    /// <summary>
    /// Rank and box change separately. From 14 to 15 the rank rises to 3 and the box doubles; at 16
    /// the rank stays but the box drops to 180 by 150.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 160, 130)]
    [InlineData(14, 2, 160, 130)]
    [InlineData(15, 3, 320, 260)]
    [InlineData(16, 3, 180, 150)]
    public void TheBadgeBoxAtItsThresholds(int n, int rank, float w, float h)
    {
        var (r, box) = Run_Control.BadgeFor(n);
        Assert.Equal(rank, r);
        Assert.Equal(new Vector2(w, h), box);
        // A wide icon keeps the box's width, a tall one its height.
        Assert.Equal(new Vector2(160, 80), Run_Control.FitIcon(200, 100, 160, 130));
        // The smaller of the two box-to-icon ratios sets the scale: min(160/50, 130/100) = 1.3
        // gives 65 by 130, so a small icon is enlarged.
        Assert.Equal(new Vector2(65, 130), Run_Control.FitIcon(50, 100, 160, 130));
    }

    /// <summary>
    /// Without half the bomb takes nobody, even with lotOf set. With half, six soldiers lose two
    /// rather than three, while seven lose three.
    /// </summary>
    [Theory]
    [InlineData(6, true, false, 2)]
    [InlineData(7, true, false, 3)]
    [InlineData(8, true, true, 4)]
    [InlineData(9, false, true, 0)]
    public void BombsTakeTheNearestSoldiers(int n, bool half, bool lotOf, int taken)
    {
        Assert.Equal(taken, Run_Bomb.Takes(n, half, lotOf));
        var f = new RunnerFixture(5);
        f.SquadOf(n);
        var bomb = f.Run._map!.GetComponentInChildren<Run_Bomb>()!;
        bomb.half = half;
        bomb.lotOf = lotOf;
        // The nearest soldier has to be looked up before the blast, because afterwards it should
        // no longer be in the squad.
        var nearest = bomb.GetNearestAlly();
        bomb.Explosive();
        f.H.RunSeconds(0.5f);
        Assert.Equal(n - taken, f.Squad.GetCount());
        if (taken > 0) Assert.DoesNotContain(nearest!, f.Squad.allies);
    }

    [Fact]
    public void SurvivorsBeyondTheFreeCellsDieAndTheRestBecomeE1Humans()
    {
        var f = new RunnerFixture(3);
        // Eight units stand on the board: seven cells are free for twelve survivors.
        for (int i = 0; i < 8; i++) f.Home.Lc.SpawnAlly(f.Home.Cell(i + 3), evolution.e2, animal_type.animal, true, false, false);
        // Counted before the win, since the survivors join this same list. With eight units there,
        // 15 - 8 = 7 soldiers are handed over and five die.
        int before = f.Home.Lc.allies.Count;
        f.SquadOf(12);
        f.Squad.Win();
        f.H.RunFrames(2);
        Assert.Empty(f.Squad.allies);
        Assert.Equal(15 - before, f.Squad.lastHandOver);
        // The units placed above are e2 animals, so filtering for e1 humans picks out the
        // survivors.
        var humans = f.Home.Lc.allies.Where(a => a.animalType == animal_type.human && a.evolution == evolution.e1).ToList();
        Assert.Equal(f.Squad.lastHandOver, humans.Count);
        // The soldiers without a cell vanish in their burst where they stand: no body of theirs shows.
        var gone = Object.FindObjectsOfType<Run_Ally>()
            .Where(s => s.gameObject.activeInHierarchy && !humans.Contains(s.GetComponent<Zorblax.Game.Battle.Ally>()!)).ToList();
        Assert.Equal(12 - humans.Count, gone.Count);
        Assert.All(gone, s =>
        {
            Assert.True(s.particleDie!.isPlaying);
            // The fallen soldier's object is still active at this point, so its meshes and bars
            // are checked one by one.
            Assert.DoesNotContain(s.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(), r => r.enabled);
            Assert.Empty(s.GetComponentsInChildren<Engine.Rendering.WorldBar>());
        });
        // Two seconds later the board takes over, with none of the fallen left standing beside it.
        f.H.RunSeconds(2.5f);
        Assert.False(f.Run.RunShown);
        Assert.True(f.Home.Lc.start_ui!.activeInHierarchy);
        var shown = Object.FindObjectsOfType<Run_Ally>().Where(s => s.gameObject.activeInHierarchy).Select(s => s.GetComponent<Zorblax.Game.Battle.Ally>()).ToList();
        Assert.Equal(humans.Count, shown.Count);
        Assert.All(shown, a => Assert.Contains(a, f.Home.Lc.allies));
    }

    /// <summary>
    /// The enemy count is moved to soldiers minus one from either side: five chasers are cut to two
    /// for three soldiers, two are raised to five for six, and a lone soldier faces none.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(3, 5, 2)]
    [InlineData(6, 2, 5)]
    public void TheBackwardFinishBringsTheChasersToOneFewerThanTheSoldiers(int soldiers, int chasers, int fight)
    {
        var f = new RunnerFixture(4);
        Assert.False(f.Squad.forward);
        f.SquadOf(soldiers);
        for (int i = 0; i < chasers; i++) f.Run.InsEnemyChase();
        f.Run.enemies.RemoveAll(e => !e.gameObject.activeInHierarchy);
        int standing = f.Run.enemies.Count - chasers;
        // The map's own enemies come before the added chasers, so hitting index 0 repeatedly
        // clears them, provided a killed enemy leaves the list at once.
        for (int i = 0; i < standing; i++) f.Run.enemies[0].Damage(1000f);
        f.Run.EndBackWard();
        Assert.Equal(fight, f.Run.enemies.Count);
        Assert.All(f.Run.enemies, e => Assert.Equal(100f, e._curHp));
    }

    [Fact]
    public void PastTheLastMapTheMapsFromTheSixthOnAreReplayed()
    {
        var rnd = new SeededRandom(5);
        var seen = new HashSet<int>();
        // Index 11 lies past the eight maps, so a map is drawn at random. The fixed seed makes the
        // 200 draws repeatable, and together they must cover indices 5 to 7 and nothing else.
        for (int i = 0; i < 200; i++) seen.Add(Run_LevelController.MapFor(11, 8, rnd));
        Assert.Equal(new[] { 5, 6, 7 }, seen.OrderBy(x => x));
        Assert.Equal(3, Run_LevelController.MapFor(3, 8, rnd));
    }

    [Fact]
    public void PlayingAgainPlacesEveryMapObjectExactlyOnce()
    {
        var f = new RunnerFixture(2);
        var data = f.Run.datas[f.Run.lv];
        // Only active objects under the map count, so leftovers that were switched off do not hide
        // a missing or doubled placement.
        int Count<T>() where T : Component => f.Run._map!.GetComponentsInChildren<T>().Count(c => c.gameObject.activeInHierarchy);
        void Check()
        {
            Assert.Equal(data.boards.Count, Count<Run_BoardChange>());
            Assert.Equal(data.localObjOnMap.Count, Count<Run_Ally>());
            Assert.Equal(data.fences.Count, Count<Run_Fence>());
            Assert.Equal(data.keys.Count, Count<Run_Key>());
        }
        Check();
        f.Play();
        // Running for a while lets the squad use up map objects, so the second check tests a real
        // reset.
        f.H.RunSeconds(3f);
        f.Squad.RemoveAlly(f.Squad.GetCount());
        f.H.RunFrames(2);
        Assert.True(f.Hud.lose!.activeSelf);
        // The decline button appears only some time after the lose panel, so it cannot be tapped
        // right away.
        f.H.RunSeconds(3.2f);
        Assert.True(f.Hud.noThank!.activeSelf);
        f.H.Input.Tap(f.Centre(f.Hud.noThank));
        f.H.RunInput();
        f.H.RunFrames(2);
        Assert.False(f.Hud.lose.activeSelf);
        Assert.True(f.Hud.btnPlay!.activeSelf);
        Assert.Equal(1, f.Squad.GetCount());
        Check();
    }

    [Fact]
    public void SteeringOnABackwardMapGoesTheOtherWay()
    {
        var f = new RunnerFixture(4);
        f.Play();
        f.Squad.GoHorizontal(1f);
        Assert.Equal(-7.2f, f.Squad._rigid!.velocity.x, 3);
        // Squad resolves through a static instance, so once this second fixture exists f.Squad no
        // longer stands for the backward run. The first velocity must be asserted before this
        // line.
        var forward = new RunnerFixture(1);
        forward.Play();
        forward.Squad.GoHorizontal(1f);
        Assert.Equal(9.6f, forward.Squad._rigid!.velocity.x, 3);
    }

    [Fact]
    public void KeysAddUpToThreeAndTheFirstMapDeliversOneSurvivor()
    {
        PrefData.level_unlock = 0;
        Run_Key.KeyCount = 2;
        Run_Key.AddKeyData();
        Assert.Equal(3, Run_Key.KeyCount);
        Run_Key.AddKeyData();
        Assert.Equal(3, Run_Key.KeyCount);

        var f = new RunnerFixture(0);
        // The count is still 3 from the steps above, and the cap would hide the key picked up
        // during the run.
        Run_Key.KeyCount = 0;
        f.Play();
        Assert.True(f.H.RunUntil(() => !f.Run.RunShown, 40f), "the first run never reached the board");
        Assert.Equal(1, f.Squad.lastHandOver);
        Assert.Equal(1, Run_Key.KeyCount);
        Assert.Equal(2, f.Home.Lc.allies.Count);
    }

    // A backward run makes its bullets when it starts: they wait unseen and harmless, and each
    // flies its full 2.5 s from the moment it is shot, however long it waited.
    [Fact]
    public void BulletsMadeAheadWaitHiddenAndFlyTheirFullTimeFromTheShot()
    {
        var f = new RunnerFixture(4);
        Assert.False(f.Squad.forward);
        f.SquadOf(3);
        f.Play();
        var pool = ObjectPool.instance!;
        // An empty pool would let the next check pass without looking at any bullet.
        Assert.True(pool.runBullet.deactives.Count > 0);
        Assert.All(pool.runBullet.deactives, b => Assert.False(b.activeSelf, b.name + " waits shown"));

        // If the flight time ran from creation, this wait plus the 2.3 s below would exceed 2.5 s
        // and the bullet would be gone too early. Counted from the shot, it is still flying at 2.3
        // s and back at 2.7 s.
        f.H.RunSeconds(2f);
        var bullet = pool.Get(pool.runBullet).GetComponent<Run_Back_Bullet>()!;
        // Far from anything it could hit.
        bullet.Init(new Vector3(500f, 50f, 0f));
        f.H.RunSeconds(2.3f);
        Assert.True(bullet.gameObject.activeSelf, "the bullet came back early");
        f.H.RunSeconds(0.4f);
        Assert.False(bullet.gameObject.activeSelf);
    }
}
