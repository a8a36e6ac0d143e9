using System.Runtime.CompilerServices;
using Zorblax.Engine.Physics;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Battle;

/// <summary>
/// A side's units sorted into square cells of the ground, so that the nearest one is found by
/// looking at the cells around a point, nearest first, instead of at every unit. The cells are
/// made at a unit's first search in a frame and again when a physics step or a change of the
/// list may have moved units; between, units only walk, by at most the longest
/// step taken since, which widens the search by as much. Distances are always taken from where
/// the units are now, so the answer is the one a search of the whole list gives.
/// </summary>
internal sealed class FoeBuckets
{
    /// <summary>Below this many units the whole list is searched: cells would cost more.</summary>
    public const int Fewest = 24;

    private const float CellSize = 2f;
    private const int MostCells = 64;

    private object? list;
    private int builtFrame = -1, builtStep = -1, builtCount = -1;
    private float originX, originZ, size = CellSize;
    private int columns, rows;
    private int[] cellStart = new int[1];
    private int[] members = Array.Empty<int>();

    // The longest walk step any unit has taken in the current frame.
    private static int stepFrame = -1;
    private static float longestStep;

    // Two sides, and room for a bonus level's or a new level's lists before the old go stale.
    private static readonly FoeBuckets[] cache = { new(), new(), new(), new() };
    private static int nextSlot;

    // A new host counts its frames from the start again: the last run's step and cells must not pass for this one's.
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() =>
    {
        stepFrame = -1;
        longestStep = 0f;
        nextSlot = 0;
        foreach (var b in cache) b.list = null;
    });

    /// <summary>Notes a walk step of <paramref name="length"/>, which widens searches made later in this frame.</summary>
    public static void Walked(float length)
    {
        if (stepFrame != Time.frameCount)
        {
            stepFrame = Time.frameCount;
            longestStep = 0f;
        }
        if (length > longestStep) longestStep = length;
    }

    private static float StepSlack => stepFrame == Time.frameCount ? longestStep : 0f;

    /// <summary>The cells of <paramref name="units"/>, made afresh when they may be out of date.</summary>
    public static FoeBuckets For<T>(List<T> units) where T : BattleUnit
    {
        FoeBuckets? b = null;
        foreach (var c in cache)
        {
            if (ReferenceEquals(c.list, units)) b = c;
        }
        if (b is null)
        {
            b = cache[nextSlot];
            nextSlot = (nextSlot + 1) % cache.Length;
            b.list = units;
            b.builtFrame = -1;
        }
        if (b.builtFrame != Time.frameCount || b.builtStep != Physics.stepCount || b.builtCount != units.Count)
        {
            b.Build(units);
        }
        return b;
    }

    private void Build<T>(List<T> units) where T : BattleUnit
    {
        builtFrame = Time.frameCount;
        builtStep = Physics.stepCount;
        builtCount = units.Count;
        float loX = float.MaxValue, hiX = float.MinValue, loZ = float.MaxValue, hiZ = float.MinValue;
        for (int i = 0; i < units.Count; i++)
        {
            T u = units[i];
            if (u is null) continue;
            Vector3 p = u.transform.position;
            loX = MathF.Min(loX, p.x);
            hiX = MathF.Max(hiX, p.x);
            loZ = MathF.Min(loZ, p.z);
            hiZ = MathF.Max(hiZ, p.z);
        }
        if (loX > hiX)
        {
            loX = hiX = loZ = hiZ = 0f;
        }
        // Cells of 2 unless the side spreads wider than 64 of them.
        size = MathF.Max(CellSize, MathF.Max(hiX - loX, hiZ - loZ) / MostCells);
        originX = loX;
        originZ = loZ;
        columns = Math.Min(MostCells, (int)((hiX - loX) / size) + 1);
        rows = Math.Min(MostCells, (int)((hiZ - loZ) / size) + 1);
        int cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        if (members.Length < units.Count) members = new int[Math.Max(units.Count, members.Length * 2)];
        // Counted, then placed: each cell holds its units in list order.
        Array.Clear(cellStart, 0, cells + 1);
        for (int i = 0; i < units.Count; i++)
        {
            if (units[i] is { } u) cellStart[CellOf(u.transform.position) + 1]++;
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        for (int i = 0; i < units.Count; i++)
        {
            if (units[i] is { } u) members[cellStart[CellOf(u.transform.position)]++] = i;
        }
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - originX) / size), 0, columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - originZ) / size), 0, rows - 1);

    private int CellOf(Vector3 p) => Row(p.z) * columns + Column(p.x);

    /// <summary>
    /// The nearest living unit of the list to <paramref name="from"/>: strictly nearer than
    /// <paramref name="farAway"/>, the earlier in the list among equally near ones.
    /// </summary>
    public T? Nearest<T>(List<T> units, Vector3 from, float farAway) where T : BattleUnit
    {
        float slack = StepSlack;
        int cx = Column(from.x), cz = Row(from.z);
        T? best = null;
        int bestIndex = int.MaxValue;
        float bestDistance = farAway;
        for (int ring = 0; ; ring++)
        {
            int x0 = cx - ring, x1 = cx + ring, z0 = cz - ring, z1 = cz + ring;
            for (int z = Math.Max(0, z0); z <= Math.Min(rows - 1, z1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                for (int x = Math.Max(0, x0); x <= Math.Min(columns - 1, x1); x++)
                {
                    // Only the ring's own cells: the inner ones are done.
                    if (!edgeRow && x != x0 && x != x1) continue;
                    int cell = z * columns + x;
                    for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                    {
                        int i = members[k];
                        T u = units[i];
                        if (u is null || u.dead || !Object.IsAlive(u)) continue;
                        float d = Vector3.Distance(from, u.transform.position);
                        if (d < bestDistance || (d == bestDistance && best is not null && i < bestIndex))
                        {
                            bestDistance = d;
                            best = u;
                            bestIndex = i;
                        }
                    }
                }
            }
            if (x0 <= 0 && z0 <= 0 && x1 >= columns - 1 && z1 >= rows - 1) return best;
            // Every unit not yet looked at stood outside the searched square when the cells were
            // made, and has walked at most the slack since.
            float left = x0 <= 0 ? float.MaxValue : from.x - (originX + x0 * size);
            float right = x1 >= columns - 1 ? float.MaxValue : originX + (x1 + 1) * size - from.x;
            float near = z0 <= 0 ? float.MaxValue : from.z - (originZ + z0 * size);
            float far = z1 >= rows - 1 ? float.MaxValue : originZ + (z1 + 1) * size - from.z;
            float outside = MathF.Min(MathF.Min(left, right), MathF.Min(near, far)) - slack;
            if (outside > bestDistance) return best;
        }
    }
}
