/*
 * Plays one seeded battle of six units a side twice, with LaunchOptions.Headless off and then on,
 * and requires the two text traces to be equal. Fight sets up the level, runs the frames and
 * samples hit points and arrow positions, which Where writes into the trace. The flag and
 * LevelControl.instance are static, so the two runs must follow one another and cannot overlap.
 */
using Zorblax.Engine.Services;
using Zorblax.Engine.Testing;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Scenes;

namespace Zorblax.Game.Tests.Battle;

[Collection("Host")]
public class HeadlessBattleTests
{
    // Headless runs pose the models only where a posed part is read (a hand shooting, a staff
    // casting): the same seeded battle must play out exactly as when every frame is posed.
    [Fact]
    public void A_battle_of_models_plays_out_the_same_headless_as_with_every_frame_posed()
    {
        var posed = Fight(headless: false);
        var headless = Fight(headless: true);
        Assert.Equal(posed, headless);
        // Two traces without a single arrow would also be equal, yet would say nothing about shots
        // from a posed hand.
        Assert.Contains("arrow", posed);
    }

    /// <summary>
    /// Raw float bits make the comparison exact: 1f is written as 1065353216, and a difference in
    /// the last bit changes the text.
    /// </summary>
    private static void Where(System.Text.StringBuilder trace, Vector3 p) =>
        trace.Append("arrow ").Append(BitConverter.SingleToInt32Bits(p.x)).Append(',').Append(BitConverter.SingleToInt32Bits(p.y))
            .Append(',').Append(BitConverter.SingleToInt32Bits(p.z)).Append(' ');

    private static string Fight(bool headless)
    {
        var trace = new System.Text.StringBuilder();
        try
        {
            LaunchOptions.Headless = headless;
            var h = new Harness(seed: 11);
            var holder = new GameObject("level");
            holder.SetActive(false);
            var level = holder.AddComponent<LevelControl>();
            level.level_tuning = Shipped.Game.Tuning.Level;
            LevelControl.instance = level;
            BattleUnits.IgnoreOwnSide();
            var units = new List<BattleUnit>();
            for (int side = 0; side < 2; side++)
            {
                bool enemy = side == 1;
                for (int i = 0; i < 6; i++)
                {
                    // Even slots hold animals at 2, 4, 6 on the ally side and 3, 5, 7 on the enemy
                    // side; slot 1 is a human at 4 or 5, slots 3 and 5 humans at 13.
                    var family = i % 2 == 0 ? animal_type.animal : animal_type.human;
                    // Archers of low levels and laser users of the top ones on both sides.
                    var evo = (evolution)(family == animal_type.human ? (i < 3 ? 4 + side : 13) : 2 + i + side);
                    var template = BattleUnits.Build(Shipped.Game.Tuning, family, evo, enemy);
                    var unit = Object.Instantiate(template);
                    Object.Destroy(template);
                    unit.transform.position = new Vector3((i - 2.5f) * 1.4f, 0f, enemy ? 2f : -2f);
                    unit.SetActive(true);
                    if (enemy) unit.GetComponent<Enemy>()!.SetData((60, 10, 4f / 3f, 3f));
                    else unit.GetComponent<Ally>()!.SetData((60, 10, 4f / 3f, 3f), false, false);
                    units.Add(unit.GetComponent<BattleUnit>()!);
                }
            }
            h.RunFrames(30);
            foreach (var u in units)
            {
                if (u is Ally a) a.StartAttack();
                else ((Enemy)u).StartAttack();
            }
            // Stops as soon as winstatus leaves none, so 1200 frames give at most 60 samples.
            for (int frame = 0; frame < 1200 && level.winstatus == winstatus.none; frame++)
            {
                h.RunFrames(1);
                if (frame % 20 != 0) continue;
                foreach (var u in units) trace.Append(u.curhp).Append(' ');
                foreach (var arrow in Object.FindObjectsOfType<ArrowAlly>()) Where(trace, arrow.transform.position);
                foreach (var arrow in Object.FindObjectsOfType<ArrowEnemy>()) Where(trace, arrow.transform.position);
                trace.AppendLine();
            }
            trace.Append(level.winstatus);
        }
        finally
        {
            // Runs after a failed battle too, so the static flag does not stay on for later tests.
            LaunchOptions.Headless = false;
        }
        return trace.ToString();
    }
}
