using Zorblax.Game.Battle;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Tests.Battle;

public class FoeBucketsTests
{
    // The whole list, as a small side is searched: the answer a crowd's cells must give too.
    private static Enemy? Nearest(List<Enemy> list, Vector3 from)
    {
        Enemy? best = null;
        float bestDistance = BattleRules.FarAway;
        foreach (var u in list)
        {
            if (u is null || u.dead || !Object.IsAlive(u)) continue;
            float d = Vector3.Distance(from, u.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = u;
            }
        }
        return best;
    }

    // A crowd of 72 in a jittered block, some fallen, asked from points inside, around and far
    // outside it: after the cells are made, after every unit walks a step in the same frame, and
    // in the next frame.
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void A_crowd_searched_through_its_cells_gives_the_nearest_a_whole_search_gives(int seed)
    {
        var f = new BattleField();
        var rnd = new Random(seed);
        var list = f.Level.enemies;
        for (int i = 0; i < 72; i++)
        {
            var e = f.Enemy(animal_type.animal, new Vector3(i % 12 * 1.4f - 8f + (float)rnd.NextDouble(), 0f, i / 12 * 1.2f + (float)rnd.NextDouble()));
            e.dead = rnd.Next(6) == 0;
            if (!list.Contains(e)) list.Add(e);
        }
        Assert.True(list.Count >= FoeBuckets.Fewest);
        var points = new List<Vector3>();
        for (int i = 0; i < 1500; i++) points.Add(new Vector3((float)rnd.NextDouble() * 60f - 30f, (float)rnd.NextDouble() * 2f, (float)rnd.NextDouble() * 40f - 15f));
        points.Add(new Vector3(5000f, 0f, -3000f));

        void AllAgree(string when)
        {
            foreach (var p in points) Assert.True(ReferenceEquals(Nearest(list, p), BattleRules.Nearest(list, p)), $"seed {seed}, {when}, from {p}");
        }

        AllAgree("as made");
        BattleRules.Nearest(list, Vector3.zero);
        // A long stride each (a fast unit on a slow frame), so that the walk changes answers.
        for (int step = 0; step < 4; step++)
        {
            foreach (var e in list)
            {
                var to = e.transform.position + new Vector3((float)rnd.NextDouble() * 4f - 2f, 0f, (float)rnd.NextDouble() * 4f - 2f);
                e.transform.position = BattleRules.MoveTowards(e.transform.position, to, 1.5f);
            }
            AllAgree("after walk step " + step);
            f.H.RunFrames(1);
        }
        f.H.RunFrames(1);
        foreach (var e in list) e.transform.position += new Vector3(2f, 0f, -1f);
        AllAgree("next frame, moved");
    }

    [Fact]
    public void Among_equally_near_units_of_a_crowd_the_first_in_the_list_is_chosen()
    {
        var f = new BattleField();
        var list = f.Level.enemies;
        // In different cells of a wide crowd; the later in the list is in the cell looked at first.
        for (int i = 0; i < 30; i++) Add(new Vector3(i * 3f - 45f, 0f, 30f));
        var first = Add(new Vector3(6f, 0f, 0f));
        var second = Add(new Vector3(-6f, 0f, 0f));
        Assert.Same(first, BattleRules.Nearest(list, Vector3.zero));
        first.dead = true;
        Assert.Same(second, BattleRules.Nearest(list, Vector3.zero));

        Enemy Add(Vector3 at)
        {
            var e = f.Enemy(animal_type.animal, at);
            if (!list.Contains(e)) list.Add(e);
            return e;
        }
    }
}
