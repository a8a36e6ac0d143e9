using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zorblax.Tools.Balance;

/// <summary>
/// The level content as the balance sees it: the unit catalogue's fighting value per family and
/// level, the power of each level's squad, and the squads made from a strength curve.
/// A unit's value is the square root of its hit points times its damage; a squad's power is the
/// sum of its units' values, the figure the game's built-in player reports for its own team.
/// </summary>
public sealed class Squads
{
    /// <summary>The enemy slots of the map: no squad may be larger.</summary>
    public const int Slots = 15;

    private static readonly string[] Families = { "animal", "human" };

    private readonly double[][] value; // [family][evolution value]
    private readonly long[][] hp, damage;

    private Squads(double[][] value, long[][] hp, long[][] damage)
    {
        this.value = value;
        this.hp = hp;
        this.damage = damage;
    }

    public static Squads Load(string contentDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentDir, "units.json")));
        var v = new double[2][];
        var hp = new long[2][];
        var damage = new long[2][];
        for (int f = 0; f < 2; f++)
        {
            var list = doc.RootElement.GetProperty(Families[f] + "_levels").EnumerateArray().ToList();
            hp[f] = list.Select(e => (long)e.GetProperty("hp").GetInt32()).ToArray();
            damage[f] = list.Select(e => (long)e.GetProperty("damage").GetInt32()).ToArray();
            v[f] = hp[f].Zip(damage[f], (h, d) => Math.Sqrt((double)h * d)).ToArray();
        }
        return new Squads(v, hp, damage);
    }

    /// <summary>The power of every level's squad in a level file, in level order.</summary>
    public List<long> LevelPowers(string levelsPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(levelsPath));
        var powers = new List<long>();
        foreach (var level in doc.RootElement.GetProperty("levels").EnumerateArray())
        {
            double sum = 0;
            foreach (var e in level.GetProperty("enemies").EnumerateArray())
            {
                int f = e.GetProperty("animal_type").GetString() == "human" ? 1 : 0;
                int k = int.Parse(e.GetProperty("evolution").GetString()!.AsSpan(1), CultureInfo.InvariantCulture) - 1;
                if (k >= 0 && k < value[f].Length) sum += value[f][k];
            }
            powers.Add((long)sum);
        }
        return powers;
    }

    /// <summary>
    /// A squad of about <paramref name="power"/> in at most <paramref name="count"/> units: every
    /// third unit a human, the rest animals, each of one level, the one below or the one above,
    /// as mixed as it takes to come closest to the power (a single step of a high level is
    /// several percent, about the whole margin between a won and a lost battle); the strongest
    /// first, as the designers list them.
    /// </summary>
    public List<(string family, int evolution)> Make(double power, int count)
    {
        count = Math.Clamp(count, 1, Slots);
        int top = value[0].Length - 1;
        var fam = Enumerable.Range(0, count).Select(i => i % 3 == 2 ? 1 : 0).ToArray();
        int animals = fam.Count(f => f == 0), humans = count - animals;
        double At(int k) => fam.Sum(f => value[f][Math.Min(k, value[f].Length - 1)]);
        // The highest level whose squad stays at or below the power; the mix goes one level either side.
        int low = 0;
        while (low < top && At(low + 1) <= power) low++;
        double Step(int f, int from, int to) => value[f][Math.Clamp(to, 0, top)] - value[f][Math.Clamp(from, 0, top)];
        double aUp = Step(0, low, low + 1), aDown = Step(0, low - 1, low), hUp = Step(1, low, low + 1), hDown = Step(1, low - 1, low);
        double baseSum = At(low);
        (int au, int ad, int hu, int hd) best = (0, 0, 0, 0);
        double bestOff = Math.Abs(baseSum - power);
        int bestChanges = 0;
        for (int au = 0; au <= (low < top ? animals : 0); au++)
        {
            for (int ad = 0; ad <= (low > 0 ? animals - au : 0); ad++)
            {
                for (int hu = 0; hu <= (low < top ? humans : 0); hu++)
                {
                    for (int hd = 0; hd <= (low > 0 ? humans - hu : 0); hd++)
                    {
                        double off = Math.Abs(baseSum + au * aUp - ad * aDown + hu * hUp - hd * hDown - power);
                        int changes = au + ad + hu + hd;
                        // A closer sum wins; within a thousandth of the power, the squad nearer to one level.
                        if (off < bestOff - power * 1e-3 || off <= bestOff + power * 1e-3 && changes < bestChanges)
                        {
                            best = (au, ad, hu, hd);
                            bestOff = off;
                            bestChanges = changes;
                        }
                    }
                }
            }
        }
        var squad = new List<(string, int)>();
        for (int i = 0; i < animals; i++) squad.Add((Families[0], i < best.au ? low + 1 : i < best.au + best.ad ? low - 1 : low));
        for (int i = 0; i < humans; i++) squad.Add((Families[1], i < best.hu ? low + 1 : i < best.hu + best.hd ? low - 1 : low));
        return squad.OrderByDescending(u => u.Item2).ThenBy(u => u.Item1).ToList();
    }

    /// <summary>All hit points times all damage: a level is never weaker than the one before by this measure.</summary>
    private double Strength(List<(string family, int evolution)> squad)
    {
        double h = 0, d = 0;
        foreach (var (family, e) in squad)
        {
            int f = family == "human" ? 1 : 0;
            h += hp[f][e];
            d += damage[f][e];
        }
        return h * d;
    }

    /// <summary>
    /// Rewrites the enemies of every level in a level file from a strength curve: for each level
    /// its squad power and its squad size, or the squad the curve gives for it in full. Names and
    /// gem rewards stay as they are. A squad given in full stands outside the rule that a level is
    /// never weaker than the one before: the levels after it compare with the last one made.
    /// </summary>
    public void Write(string levelsPath, Curve curve)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(levelsPath));
        var levels = doc.RootElement.GetProperty("levels").EnumerateArray().ToList();
        var sb = new StringBuilder("{\n  \"levels\": [\n");
        double before = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            var (power, count) = curve.Points[Math.Min(i, curve.Points.Count - 1)];
            List<(string family, int evolution)> squad;
            if (i < curve.Keep)
            {
                squad = levels[i].GetProperty("enemies").EnumerateArray().Select(e => (e.GetProperty("animal_type").GetString()!,
                    int.Parse(e.GetProperty("evolution").GetString()!.AsSpan(1), CultureInfo.InvariantCulture) - 1)).ToList();
            }
            else if (curve.Given.TryGetValue(i + 1, out var given))
            {
                squad = given.OrderByDescending(u => u.evolution).ThenBy(u => u.family).ToList();
            }
            else
            {
                squad = Make(power, count);
                // A squad that comes out weaker than the one before grows a little until it is not.
                for (int k = 0; k < 100 && Strength(squad) < before; k++)
                {
                    power *= 1.02;
                    squad = Make(power, count);
                }
                before = Strength(squad);
            }
            string name = levels[i].GetProperty("name").GetString()!;
            int gem = levels[i].GetProperty("gem").GetInt32();
            sb.Append(CultureInfo.InvariantCulture, $"    {{\"name\": {JsonSerializer.Serialize(name)}, \"gem\": {gem}, \"enemies\": [");
            sb.Append(string.Join(", ", squad.Select(u => $"{{\"animal_type\": \"{u.family}\", \"evolution\": \"e{u.evolution + 1}\"}}")));
            sb.Append(i + 1 < levels.Count ? "]},\n" : "]}\n");
        }
        sb.Append("  ]\n}\n");
        File.WriteAllText(levelsPath, sb.ToString());
    }

    /// <summary>
    /// A strength curve file: one line per point, "level power count", straight lines between the
    /// points on a log scale of power; "keep N" leaves the first N levels' squads as they are (the
    /// tutorial's); "squad LEVELS FAMILY EVOLUTION COUNT ..." gives the squad of a level or of a
    /// range of levels ("27" or "27-60") in full, e.g. "squad 27-60 human e11 6 animal e10 6";
    /// '#' starts a comment.
    /// </summary>
    public static Curve ReadCurve(string path, int levelCount)
    {
        var points = new List<(int level, double power, int count)>();
        var given = new Dictionary<int, List<(string family, int evolution)>>();
        int keep = 0;
        string file = Path.GetFileName(path);
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (p.Length == 2 && p[0] == "keep")
            {
                keep = int.Parse(p[1], CultureInfo.InvariantCulture);
                continue;
            }
            if (p[0] == "squad")
            {
                var range = p.Length >= 5 && (p.Length - 2) % 3 == 0 ? p[1].Split('-') : Array.Empty<string>();
                if (range.Length is < 1 or > 2) throw new FormatException($"{file}: \"{raw}\" is not \"squad LEVELS FAMILY EVOLUTION COUNT ...\"");
                int from = int.Parse(range[0], CultureInfo.InvariantCulture), to = int.Parse(range[^1], CultureInfo.InvariantCulture);
                var squad = new List<(string, int)>();
                for (int k = 2; k < p.Length; k += 3)
                {
                    if (!Families.Contains(p[k]) || p[k + 1].Length < 2 || p[k + 1][0] != 'e'
                        || !int.TryParse(p[k + 1].AsSpan(1), CultureInfo.InvariantCulture, out int e) || e < 1 || e > Slots)
                        throw new FormatException($"{file}: \"{raw}\": \"{p[k]} {p[k + 1]}\" is no unit");
                    squad.AddRange(Enumerable.Repeat((p[k], e - 1), int.Parse(p[k + 2], CultureInfo.InvariantCulture)));
                }
                if (squad.Count is < 1 or > Slots) throw new FormatException($"{file}: \"{raw}\": a squad has 1 to {Slots} units");
                for (int level = from; level <= to; level++) given[level] = squad;
                continue;
            }
            if (p.Length != 3) throw new FormatException($"{file}: \"{raw}\" is not \"level power count\"");
            points.Add((int.Parse(p[0], CultureInfo.InvariantCulture), double.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture)));
        }
        if (points.Count == 0) throw new FormatException($"{file}: no points");
        points.Sort((a, b) => a.level.CompareTo(b.level));
        var curve = new List<(double, int)>();
        for (int level = 1; level <= levelCount; level++)
        {
            int j = points.FindIndex(q => q.level >= level);
            if (j < 0) j = points.Count - 1;
            var b = points[j];
            var a = j > 0 ? points[j - 1] : b;
            double t = b.level == a.level ? 1 : Math.Clamp((level - a.level) / (double)(b.level - a.level), 0, 1);
            double power = Math.Exp(Math.Log(a.power) + t * (Math.Log(b.power) - Math.Log(a.power)));
            int count = (int)Math.Round(a.count + t * (b.count - a.count));
            curve.Add((power, count));
        }
        return new Curve(curve, keep, given);
    }
}

/// <summary>A strength curve as read from its file: the power and size of every level's squad, the levels kept, the squads given in full.</summary>
public sealed record Curve(List<(double power, int count)> Points, int Keep, Dictionary<int, List<(string family, int evolution)>> Given);
