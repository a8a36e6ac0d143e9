using System.Globalization;
using Zorblax.Engine.Prefs;
using Zorblax.Engine.Services;

namespace Zorblax.Tools.PrefsWriter;

/// <summary>
/// Writes coins, the saved team and the level to the player store in an endless loop, so a test
/// can kill it at any moment and check what the store kept. Round i writes, in this order,
/// "long_coin" = Coins(i), "current_team" = Team(i), "level_unlock" = i, then prints i.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PrefsWriter DATA_DIR");
            return 2;
        }

        using var store = SqlitePrefStore.Open(args[0]);
        if (store.RecoveredFromDamage) Console.WriteLine("recovered");

        // Carry on from what the last run kept, so values only ever grow.
        var i = store.GetInt("level_unlock") + 1;
        for (; ; i++)
        {
            store.SetString("long_coin", Coins(i).ToString(CultureInfo.InvariantCulture));
            store.SetString("current_team", Team(i));
            store.SetInt("level_unlock", i);
            Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
        }
    }

    public static long Coins(int i) => i * 1_000_003L;

    public static string Team(int i)
    {
        var units = new List<string>();
        for (var k = 0; k <= i % 15; k++)
            units.Add($"{{\"type\":{(i + k) % 2},\"evolution\":{(i + k) % 15},\"index_pos\":{k}}}");
        return "{\"positions\":[" + string.Join(",", units) + "]}";
    }
}
