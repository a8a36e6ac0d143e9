using System.Globalization;

namespace Zorblax.Tools.Balance;

/// <summary>
/// One finished level as the built-in player prints it (<c>level=7 result=win coins=1240 balance=5630
/// gems=35 units=9 survivors=3 power=2100</c>), with the power of the level's squad beside the team's.
/// </summary>
public sealed record LevelResult(int Seed, int Try, int Level, bool Won, long Coins, long Balance, long Gems, int Units)
{
    /// <summary>The kind of player that played: how readily it watches videos (never, some, always).</summary>
    public string Videos { get; init; } = "some";

    /// <summary>The team's power as the game reports it (0 when the line has none).</summary>
    public long Power { get; init; }

    /// <summary>The power of the level's enemy squad, from the level content.</summary>
    public long EnemyPower { get; init; }

    /// <summary>The result in one line of the game's output, or null when the line is something else.</summary>
    public static LevelResult? Parse(int seed, int attempt, string line)
    {
        if (!line.StartsWith("level=", StringComparison.Ordinal)) return null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0) fields[part[..eq]] = part[(eq + 1)..];
        }
        if (!fields.TryGetValue("result", out var result)) return null;
        if (!TryLong(fields, "level", out long level) || !TryLong(fields, "coins", out long coins) || !TryLong(fields, "balance", out long balance)
            || !TryLong(fields, "gems", out long gems) || !TryLong(fields, "units", out long units)) return null;
        TryLong(fields, "power", out long power);
        return new LevelResult(seed, attempt, (int)level, result == "win", coins, balance, gems, (int)units) { Power = power };
    }

    private static bool TryLong(Dictionary<string, string> fields, string key, out long value)
    {
        value = 0;
        return fields.TryGetValue(key, out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public const string CsvHeader = "videos,seed,try,level,result,coins,balance,gems,units,power,enemy_power";

    /// <summary>A row of balance.csv, or null when it is the header or not a row.</summary>
    public static LevelResult? FromCsv(string row)
    {
        var f = row.Split(',');
        if (f.Length != 11 || !int.TryParse(f[1], CultureInfo.InvariantCulture, out int seed)) return null;
        long N(int i) => long.Parse(f[i], CultureInfo.InvariantCulture);
        return new LevelResult(seed, (int)N(2), (int)N(3), f[4] == "win", N(5), N(6), N(7), (int)N(8)) { Videos = f[0], Power = N(9), EnemyPower = N(10) };
    }

    public string ToCsv() => string.Join(',', Videos, Seed.ToString(CultureInfo.InvariantCulture), Try.ToString(CultureInfo.InvariantCulture),
        Level.ToString(CultureInfo.InvariantCulture), Won ? "win" : "lose", Coins.ToString(CultureInfo.InvariantCulture),
        Balance.ToString(CultureInfo.InvariantCulture), Gems.ToString(CultureInfo.InvariantCulture), Units.ToString(CultureInfo.InvariantCulture),
        Power.ToString(CultureInfo.InvariantCulture), EnemyPower.ToString(CultureInfo.InvariantCulture));
}
