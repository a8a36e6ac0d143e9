using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Physics;

/// <summary>
/// The physics world of the current host, stepped in every fixed step after the fixed-step calls:
/// bodies move, solid volumes push dynamic bodies out along the shortest way, and each pair of
/// volumes that starts, keeps or stops overlapping gets its enter, stay or exit call.
///
/// Which pairs report: a pair in which at least one volume is a trigger reports trigger calls,
/// with or without bodies; a pair of solid volumes reports contact calls when at least one side
/// has a body. Volumes on the same object or on the same body never meet, nor do layers told to
/// ignore each other. A pair whose volume is switched off, hidden or destroyed gets its exit call
/// in the next step, on the sides that are still active.
///
/// The broadphase sweeps the boxes along x while they are few; a crowd's boxes are sorted into
/// square cells of the ground instead, so that each box meets only those in its cells whichever
/// way the crowd spreads (armies a dozen abreast and many rows deep line up along x). The pairs
/// the cells find are tested in the order the sweep along x finds them, so the choice never
/// changes what happens.
/// </summary>
internal static class PhysicsWorld
{
    private static readonly List<Collider> colliders = new();
    private static readonly List<Rigidbody> bodies = new();
    private static WorldShape[] shapes = new WorldShape[64];
    private static Vector3[] boxMin = new Vector3[64];
    private static Vector3[] boxMax = new Vector3[64];
    private static int[] order = new int[64];
    // Beside the order: each volume's least x, and the rest of its box.
    private static float[] sortKey = new float[64];
    private static float[] sweepMaxX = new float[64], sweepMinY = new float[64], sweepMaxY = new float[64];
    private static float[] sweepMinZ = new float[64], sweepMaxZ = new float[64];
    // Beside each volume, what decides before any shape test whether a pair of it can meet.
    private static GameObject?[] objectOf = new GameObject?[64];
    private static Rigidbody?[] bodyOf = new Rigidbody?[64];
    private static int[] layerOf = new int[64];
    private static bool[] triggerOf = new bool[64];
    // The volumes in the order of the last sort, to start the next one from when volumes come and go.
    private static Collider?[] sorted = new Collider?[64];
    private static int sortedCount;
    private static int[] placedAt = new int[64];
    // The cells: each box's place in the order by x, the boxes of each cell (a box in every cell
    // it covers), those too big for cells, and the pairs found as (lower place by x, higher).
    // They are sized with the other tables as volumes are made; the shelves are held to
    // ShelvesPerVolume a volume (a long thin track gets coarser cells), so a step never grows them.
    private static int[] rankX = new int[64];
    private const int ShelvesPerVolume = 16;
    private static int[] cellStart = new int[ShelvesPerVolume * 64 + 1];
    private static int[] cellBoxes = new int[256];
    private static int[] bigBoxes = new int[64];
    private static readonly int[] slotOfLayer = new int[32], layerOfSlot = new int[32];
    private static int[] cellX0 = new int[64], cellX1 = new int[64], cellZ0 = new int[64], cellZ1 = new int[64];
    private static long[] found = new long[256], foundSorted = new long[256];
    private static int[] firstOf = new int[65];
    private static int placing;
    private static int orderCount;
    private static bool orderDirty = true;
    private static readonly Dictionary<long, Pair> pairs = new();
    private static readonly Stack<Pair> freePairs = new();
    private static int pairCapacity;
    private static readonly List<long> stale = new();
    private static readonly List<Event> events = new();
    private static int stamp;

    // Volumes that exist, live or not (on hidden arrows, on pooled units): the world's tables are
    // sized for all of them as they are made, so one that goes live in a fight allocates nothing.
    private static int existing;

    internal static IReadOnlyList<Collider> Colliders => colliders;

    internal static int PairCount => pairs.Count;

    internal static void Install(EngineHost host)
    {
        colliders.Clear();
        bodies.Clear();
        pairs.Clear();
        stale.Clear();
        events.Clear();
        orderCount = 0;
        orderDirty = true;
        sortedCount = 0;
        Steps = 0;
        existing = 0;
        bodiesExisting = 0;
        Physics.Reset();
        // Pairs are recycled; a stock made once means a crowded fight's new contacts allocate nothing.
        while (freePairs.Count < 256) freePairs.Push(new Pair());
        host.PhysicsStep = Step;
        // The other simulated systems of this layer keep static lists too; they reset with the host.
        Effects.EffectsRegistry.ResetAll();
        Audio.AudioSource.ResetAll();
    }

    internal static void Made()
    {
        existing++;
        if (colliders.Capacity < existing) colliders.Capacity = Math.Max(existing, 2 * colliders.Capacity);
        EnsureCapacity(existing);
        StockPairs(existing);
    }

    internal static void Gone() => existing = Math.Max(0, existing - 1);

    // Bodies that exist, live or not (on pooled bullets): their list is sized for all of them too.
    private static int bodiesExisting;

    internal static void BodyMade()
    {
        bodiesExisting++;
        if (bodies.Capacity < bodiesExisting) bodies.Capacity = Math.Max(bodiesExisting, 2 * bodies.Capacity);
    }

    internal static void BodyGone() => bodiesExisting = Math.Max(0, bodiesExisting - 1);

    internal static void SetLive(Collider c, bool live)
    {
        if (live)
        {
            if (c.worldIndex >= 0) return;
            c.worldIndex = colliders.Count;
            colliders.Add(c);
            EnsureCapacity(colliders.Count);
            StockPairs(colliders.Count);
        }
        else
        {
            int i = c.worldIndex;
            if (i < 0) return;
            int last = colliders.Count - 1;
            colliders[i] = colliders[last];
            colliders[i].worldIndex = i;
            colliders.RemoveAt(last);
            c.worldIndex = -1;
        }
        orderDirty = true;
    }

    internal static void SetLive(Rigidbody rb, bool live)
    {
        if (live)
        {
            if (rb.worldIndex >= 0) return;
            rb.worldIndex = bodies.Count;
            bodies.Add(rb);
            // Only the volumes on the body's object and below may now belong to it (a body that
            // goes is seen by the volumes that had it).
            LookForBodyAgain(rb.transform);
        }
        else
        {
            int i = rb.worldIndex;
            if (i < 0) return;
            int last = bodies.Count - 1;
            bodies[i] = bodies[last];
            bodies[i].worldIndex = i;
            bodies.RemoveAt(last);
            rb.worldIndex = -1;
        }
    }

    private static void LookForBodyAgain(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c) c.attachedVersion = -1;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) LookForBodyAgain(children[i]);
    }

    // A crowd holds a few overlaps per volume (a unit's board and fight volumes, its neighbours,
    // arrows in flight): pairs, their table and the event list are sized when volumes arrive, so
    // the steps of a fight allocate nothing.
    private static void StockPairs(int volumes)
    {
        int want = 2 * volumes;
        int have = pairs.Count + freePairs.Count;
        if (have >= want) return;
        // Grown by half again at least, so that volumes made one by one (a crowd being set up)
        // do not remake the tables each time.
        want = Math.Max(want, have + have / 2);
        pairCapacity = pairs.EnsureCapacity(Math.Max(want, pairCapacity));
        if (events.Capacity < 2 * want) events.Capacity = 2 * want;
        if (stale.Capacity < want) stale.Capacity = want;
        while (pairs.Count + freePairs.Count < want) freePairs.Push(new Pair());
    }

    private static void EnsureCapacity(int n)
    {
        if (n <= shapes.Length) return;
        int size = Math.Max(n, shapes.Length * 2);
        Array.Resize(ref shapes, size);
        Array.Resize(ref boxMin, size);
        Array.Resize(ref boxMax, size);
        Array.Resize(ref order, size);
        Array.Resize(ref sortKey, size);
        Array.Resize(ref sweepMaxX, size);
        Array.Resize(ref sweepMinY, size);
        Array.Resize(ref sweepMaxY, size);
        Array.Resize(ref sweepMinZ, size);
        Array.Resize(ref sweepMaxZ, size);
        Array.Resize(ref objectOf, size);
        Array.Resize(ref bodyOf, size);
        Array.Resize(ref layerOf, size);
        Array.Resize(ref triggerOf, size);
        Array.Resize(ref sorted, size);
        Array.Resize(ref placedAt, size);
        Array.Resize(ref rankX, size);
        Array.Resize(ref cellX0, size);
        Array.Resize(ref cellX1, size);
        Array.Resize(ref cellZ0, size);
        Array.Resize(ref cellZ1, size);
        cellStart = new int[ShelvesPerVolume * size + 1];
        if (cellBoxes.Length < 4 * size) cellBoxes = new int[4 * size];
        if (bigBoxes.Length < size) bigBoxes = new int[size];
        if (found.Length < 4 * size) Array.Resize(ref found, 4 * size);
    }

    /// <summary>Steps taken since the host started: a count that tells callers bodies may have moved.</summary>
    internal static int Steps { get; private set; }

    internal static void Step(float dt)
    {
        Steps++;
        for (int i = 0; i < bodies.Count; i++) bodies[i].Integrate(dt);

        int n = colliders.Count;
        for (int i = 0; i < n; i++)
        {
            Collider c = colliders[i];
            // The body above a volume changes only when the hierarchy or the bodies do.
            if (c.attachedVersion != Transform.structureVersion || (c.attached is not null && c.attached.worldIndex < 0))
            {
                c.attached = c.FindBody();
                c.attachedVersion = Transform.structureVersion;
            }
            WorldShape s = c.StepShape();
            shapes[i] = s;
            GameObject go = c.gameObject;
            objectOf[i] = go;
            bodyOf[i] = c.attached;
            layerOf[i] = go.layer;
            triggerOf[i] = c.isTrigger;
            Vector3 e = s.Extents;
            boxMin[i] = s.Center - e;
            boxMax[i] = s.Center + e;
        }

        SortByMinX(n);
        // The boxes in sweep order, side by side: the sweep reads them one after the other.
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            Vector3 lo = boxMin[i], hi = boxMax[i];
            sweepMaxX[k] = hi.x;
            sweepMinY[k] = lo.y;
            sweepMaxY[k] = hi.y;
            sweepMinZ[k] = lo.z;
            sweepMaxZ[k] = hi.z;
        }
        stamp++;
        events.Clear();
        if (n >= CrowdVolumes && UseCells) SweepCells(n);
        else SweepX(n);

        stale.Clear();
        foreach (var kv in pairs)
        {
            if (kv.Value.Stamp == stamp) continue;
            stale.Add(kv.Key);
            events.Add(new Event(kv.Value, Phase.Exit));
        }
        foreach (long key in stale) pairs.Remove(key);

        // Calls run last: they may move, add, switch off or destroy volumes.
        for (int i = 0; i < events.Count; i++) Dispatch(events[i]);
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Phase == Phase.Exit) Recycle(events[i].Pair);
        }
        events.Clear();
    }

    private static void SweepX(int n)
    {
        for (int oi = 0; oi < n; oi++)
        {
            int i = order[oi];
            float maxX = sweepMaxX[oi], minY = sweepMinY[oi], maxY = sweepMaxY[oi], minZ = sweepMinZ[oi], maxZ = sweepMaxZ[oi];
            for (int oj = oi + 1; oj < n; oj++)
            {
                if (sortKey[oj] > maxX) break;
                if (sweepMinZ[oj] > maxZ || sweepMaxZ[oj] < minZ) continue;
                if (sweepMinY[oj] > maxY || sweepMaxY[oj] < minY) continue;
                int j = order[oj];
                if (MayMeet(i, j)) TestPair(i, j);
            }
        }
    }

    // The pairs that never meet, told apart from the tables: volumes of one object or one body,
    // layers that ignore each other, two solids without a body.
    private static bool MayMeet(int i, int j)
    {
        if (objectOf[i] == objectOf[j]) return false;
        Rigidbody? bi = bodyOf[i], bj = bodyOf[j];
        if (bi is not null && bi == bj) return false;
        if (Physics.GetIgnoreLayerCollision(layerOf[i], layerOf[j])) return false;
        return triggerOf[i] || triggerOf[j] || bi is not null || bj is not null;
    }

    // From this many live volumes on, the cells beat the sweep.
    private const int CrowdVolumes = 256;
    internal static bool UseCells = true;

    private static void SweepCells(int n)
    {
        // The ground the boxes cover, and cells about a box across, no more than four a box.
        float loX = float.MaxValue, loZ = float.MaxValue, hiX = float.MinValue, hiZ = float.MinValue, across = 0f;
        int layers = 0;
        Array.Fill(slotOfLayer, -1);
        for (int i = 0; i < n; i++)
        {
            Vector3 lo = boxMin[i], hi = boxMax[i];
            loX = MathF.Min(loX, lo.x);
            loZ = MathF.Min(loZ, lo.z);
            hiX = MathF.Max(hiX, hi.x);
            hiZ = MathF.Max(hiZ, hi.z);
            across += MathF.Max(hi.x - lo.x, hi.z - lo.z);
            int layer = layerOf[i] & 31;
            if (slotOfLayer[layer] < 0)
            {
                layerOfSlot[layers] = layer;
                slotOfLayer[layer] = layers++;
            }
        }
        float width = hiX - loX, depth = hiZ - loZ;
        if (!(width >= 0f && depth >= 0f) || float.IsInfinity(width) || float.IsInfinity(depth))
        {
            // Boxes out of all measure (a volume at infinity): the sweep copes.
            SweepX(n);
            return;
        }
        float size = MathF.Max(across / n, 1e-3f);
        size = MathF.Max(size, MathF.Sqrt(MathF.Max(width, 1e-3f) * MathF.Max(depth, 1e-3f) / (4f * n)));
        int columns = Math.Max(1, (int)(width / size) + 1), rows = Math.Max(1, (int)(depth / size) + 1);
        // A box sits in a cell's shelf of its layer: layers that ignore each other are never paired.
        int shelves = columns * rows * layers;
        while (shelves > cellStart.Length - 1)
        {
            size *= MathF.Max(1.05f, MathF.Sqrt(shelves / (float)(cellStart.Length - 1)));
            columns = Math.Max(1, (int)(width / size) + 1);
            rows = Math.Max(1, (int)(depth / size) + 1);
            shelves = columns * rows * layers;
        }
        Array.Clear(cellStart, 0, shelves + 1);

        // Each box's cells; a box over more than 16 cells (a floor, a wide trigger) meets every
        // other box directly.
        int big = 0, placed = 0;
        for (int i = 0; i < n; i++)
        {
            Vector3 lo = boxMin[i], hi = boxMax[i];
            int x0 = Math.Min(columns - 1, (int)((lo.x - loX) / size)), x1 = Math.Min(columns - 1, (int)((hi.x - loX) / size));
            int z0 = Math.Min(rows - 1, (int)((lo.z - loZ) / size)), z1 = Math.Min(rows - 1, (int)((hi.z - loZ) / size));
            if ((x1 - x0 + 1) * (z1 - z0 + 1) > 16)
            {
                if (big == bigBoxes.Length) Array.Resize(ref bigBoxes, big * 2);
                bigBoxes[big++] = i;
                cellX0[i] = -1;
                continue;
            }
            cellX0[i] = x0;
            cellX1[i] = x1;
            cellZ0[i] = z0;
            cellZ1[i] = z1;
            int slot = slotOfLayer[layerOf[i] & 31];
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++) cellStart[(z * columns + x) * layers + slot + 1]++;
            }
            placed += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (int c = 0; c < shelves; c++) cellStart[c + 1] += cellStart[c];
        if (cellBoxes.Length < placed) cellBoxes = new int[Math.Max(placed, cellBoxes.Length * 2)];
        // Placed in the order by x, so that each shelf lists its boxes by their least x.
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            rankX[i] = k;
            if (cellX0[i] < 0) continue;
            int slot = slotOfLayer[layerOf[i] & 31];
            for (int z = cellZ0[i]; z <= cellZ1[i]; z++)
            {
                for (int x = cellX0[i]; x <= cellX1[i]; x++) cellBoxes[cellStart[(z * columns + x) * layers + slot]++] = i;
            }
        }
        for (int c = shelves; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;

        int count = 0;
        int cells = columns * rows;
        for (int c = 0; c < cells; c++)
        {
            int first = c * layers;
            if (cellStart[first] == cellStart[first + layers]) continue;
            int cx = c % columns, cz = c / columns;
            for (int sa = 0; sa < layers; sa++)
            {
                int a0 = cellStart[first + sa], a1 = cellStart[first + sa + 1];
                if (a0 == a1) continue;
                for (int sb = sa; sb < layers; sb++)
                {
                    int b0 = cellStart[first + sb], b1 = cellStart[first + sb + 1];
                    if (b0 == b1 || Physics.GetIgnoreLayerCollision(layerOfSlot[sa], layerOfSlot[sb])) continue;
                    if (sa == sb)
                    {
                        for (int a = a0; a < a1; a++) Partners(cellBoxes[a], a + 1, b1, cx, cz, ref count);
                    }
                    else
                    {
                        // Each pair from the one of its two that comes first by x.
                        int fromB = b0, fromA = a0;
                        for (int a = a0; a < a1; a++)
                        {
                            int i = cellBoxes[a];
                            while (fromB < b1 && rankX[cellBoxes[fromB]] < rankX[i]) fromB++;
                            Partners(i, fromB, b1, cx, cz, ref count);
                        }
                        for (int b = b0; b < b1; b++)
                        {
                            int j = cellBoxes[b];
                            while (fromA < a1 && rankX[cellBoxes[fromA]] < rankX[j]) fromA++;
                            Partners(j, fromA, a1, cx, cz, ref count);
                        }
                    }
                }
            }
        }
        for (int a = 0; a < big; a++)
        {
            int i = bigBoxes[a];
            for (int j = 0; j < n; j++)
            {
                // Two big boxes meet once, from the first of them.
                if (j == i || (cellX0[j] < 0 && j < i)) continue;
                Found(i, j, ref count);
            }
        }
        SortFound(count, n);
        for (int k = 0; k < count; k++)
        {
            long key = found[k];
            TestPair(order[(int)(key >> 32)], order[(int)(uint)key]);
        }
    }

    // The pairs in the sweep's order: by the lower place, then the higher. Counted into a slot
    // per lower place first, so only each box's few partners are sorted among themselves.
    private static void SortFound(int count, int n)
    {
        if (firstOf.Length < n + 1) firstOf = new int[Math.Max(n + 1, firstOf.Length * 2)];
        if (foundSorted.Length < count) foundSorted = new long[Math.Max(count, foundSorted.Length * 2)];
        Array.Clear(firstOf, 0, n + 1);
        for (int k = 0; k < count; k++) firstOf[(int)(found[k] >> 32) + 1]++;
        for (int r = 0; r < n; r++) firstOf[r + 1] += firstOf[r];
        for (int k = 0; k < count; k++)
        {
            long key = found[k];
            foundSorted[firstOf[(int)(key >> 32)]++] = key;
        }
        // Each slot now ends where the next begins; its pairs differ only in the higher place.
        int start = 0;
        for (int r = 0; r < n; r++)
        {
            int end = firstOf[r];
            for (int a = start + 1; a < end; a++)
            {
                long v = foundSorted[a];
                int b = a - 1;
                while (b >= start && foundSorted[b] > v)
                {
                    foundSorted[b + 1] = foundSorted[b];
                    b--;
                }
                foundSorted[b + 1] = v;
            }
            start = end;
        }
        (found, foundSorted) = (foundSorted, found);
    }

    // The boxes of a shelf from place first to last that i meets: they are in the order by least
    // x, so the first to start past i's end ends the search.
    private static void Partners(int i, int first, int last, int cx, int cz, ref int count)
    {
        float maxX = boxMax[i].x;
        int x0 = cellX0[i], z0 = cellZ0[i];
        for (int b = first; b < last; b++)
        {
            int j = cellBoxes[b];
            if (boxMin[j].x > maxX) return;
            // A pair sharing several cells is taken in one: where its overlap starts.
            if (Math.Max(x0, cellX0[j]) != cx || Math.Max(z0, cellZ0[j]) != cz) continue;
            Found(i, j, ref count);
        }
    }

    // A pair whose boxes touch on every axis (as the sweep counts touching) and that may meet,
    // kept by its places in the order by x.
    private static void Found(int i, int j, ref int count)
    {
        Vector3 loI = boxMin[i], hiI = boxMax[i], loJ = boxMin[j], hiJ = boxMax[j];
        if (loJ.x > hiI.x || hiJ.x < loI.x) return;
        if (loJ.z > hiI.z || hiJ.z < loI.z) return;
        if (loJ.y > hiI.y || hiJ.y < loI.y) return;
        if (!MayMeet(i, j)) return;
        int ri = rankX[i], rj = rankX[j];
        if (count == found.Length) Array.Resize(ref found, found.Length * 2);
        found[count++] = ri < rj ? ((long)ri << 32) | (uint)rj : ((long)rj << 32) | (uint)ri;
    }

    private static void SortByMinX(int n)
    {
        if (orderDirty || orderCount != n)
        {
            Reorder(n);
            orderCount = n;
            orderDirty = false;
        }
        else
        {
            // Insertion sort: the order barely changes from one step to the next.
            for (int k = 0; k < n; k++) sortKey[k] = boxMin[order[k]].x;
            for (int i = 1; i < n; i++)
            {
                int v = order[i];
                float key = sortKey[i];
                int j = i - 1;
                while (j >= 0 && sortKey[j] > key)
                {
                    order[j + 1] = order[j];
                    sortKey[j + 1] = sortKey[j];
                    j--;
                }
                order[j + 1] = v;
                sortKey[j + 1] = key;
            }
        }
        for (int i = 0; i < n; i++) sorted[i] = colliders[order[i]];
        sortedCount = n;
    }

    // After volumes came or went: the order by least x, equal ones by their place in the list,
    // which is what sorting the list itself gives. Started from the last order (the volumes
    // still there, then the new ones), the sort has little to move.
    private static void Reorder(int n)
    {
        placing++;
        int w = 0;
        for (int k = 0; k < sortedCount; k++)
        {
            Collider? c = sorted[k];
            int i = c is null ? -1 : c.worldIndex;
            if (i < 0 || i >= n || placedAt[i] == placing) continue;
            placedAt[i] = placing;
            order[w++] = i;
        }
        for (int i = 0; i < n; i++)
        {
            if (placedAt[i] != placing) order[w++] = i;
        }
        for (int k = 0; k < n; k++) sortKey[k] = boxMin[order[k]].x;
        for (int i = 1; i < n; i++)
        {
            int v = order[i];
            float key = sortKey[i];
            int j = i - 1;
            while (j >= 0 && (sortKey[j] > key || (sortKey[j] == key && order[j] > v)))
            {
                order[j + 1] = order[j];
                sortKey[j + 1] = sortKey[j];
                j--;
            }
            order[j + 1] = v;
            sortKey[j + 1] = key;
        }
    }

    private static void TestPair(int i, int j)
    {
        Collider a = colliders[i], b = colliders[j];
        if (a.gameObject == b.gameObject) return;
        Rigidbody? ra = a.attached, rb = b.attached;
        if (ra is not null && ra == rb) return;
        if (Physics.GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer)) return;
        bool trigger = a.isTrigger || b.isTrigger;
        if (!trigger && ra is null && rb is null) return;
        if (!WorldShape.Overlap(shapes[i], shapes[j], out Vector3 normal, out float depth)) return;

        if (!trigger) Resolve(ra, rb, normal, depth);

        // Order the pair by id so that it has one key whichever way round it was found.
        if (a.GetInstanceID() > b.GetInstanceID())
        {
            (a, b) = (b, a);
            (ra, rb) = (rb, ra);
            (i, j) = (j, i);
            normal = -normal;
        }
        long key = ((long)a.GetInstanceID() << 32) | (uint)b.GetInstanceID();
        Phase phase = Phase.Stay;
        if (!pairs.TryGetValue(key, out Pair? pair) || pair.Trigger != trigger)
        {
            if (pair is not null)
            {
                // A volume turned from trigger to solid or back: close the old kind of pair first.
                events.Add(new Event(pair, Phase.Exit));
                pairs.Remove(key);
            }
            pair = Rent();
            pair.A = a;
            pair.B = b;
            pair.Trigger = trigger;
            pairs[key] = pair;
            phase = Phase.Enter;
        }
        pair.Stamp = stamp;
        if (!trigger)
        {
            Vector3 va = ra is null ? Vector3.zero : ra.velocity;
            Vector3 vb = rb is null ? Vector3.zero : rb.velocity;
            Vector3 point = shapes[j].ClosestPoint(shapes[i].Center);
            Fill(pair.ForA, a, b, rb, vb - va, point, -normal, -depth);
            Fill(pair.ForB, b, a, ra, va - vb, point, normal, -depth);
        }
        events.Add(new Event(pair, phase));
    }

    private static void Fill(Collision c, Collider self, Collider other, Rigidbody? otherBody, Vector3 relative,
        Vector3 point, Vector3 normal, float separation)
    {
        c.collider = other;
        c.rigidbody = otherBody;
        c.relativeVelocity = relative;
        c.contact = new ContactPoint
        {
            point = point,
            normal = normal,
            separation = separation,
            thisCollider = self,
            otherCollider = other,
        };
    }

    // Pushes the dynamic side(s) apart along the normal (from a to b); no bounce, no friction.
    private static void Resolve(Rigidbody? ra, Rigidbody? rb, Vector3 normal, float depth)
    {
        bool da = ra is not null && !ra.isKinematic;
        bool db = rb is not null && !rb.isKinematic;
        if (!da && !db) return;
        float shareA = 1f;
        if (da && db) shareA = rb!.mass / (ra!.mass + rb.mass);
        if (da) ra!.Displace(-normal * (depth * (db ? shareA : 1f)), -normal);
        if (db) rb!.Displace(normal * (depth * (da ? 1f - shareA : 1f)), normal);
    }

    private static Pair Rent() => freePairs.Count > 0 ? freePairs.Pop() : new Pair();

    private static void Recycle(Pair p)
    {
        p.A = null!;
        p.B = null!;
        p.ForA.collider = null!;
        p.ForB.collider = null!;
        p.ForA.rigidbody = null;
        p.ForB.rigidbody = null;
        freePairs.Push(p);
    }

    private static void Dispatch(in Event e)
    {
        Pair p = e.Pair;
        Collider a = p.A, b = p.B;
        if (p.Trigger)
        {
            Send(a, e.Phase, b, null);
            Send(b, e.Phase, a, null);
        }
        else
        {
            Send(a, e.Phase, b, p.ForA);
            Send(b, e.Phase, a, p.ForB);
        }
    }

    // The call goes to the volume's own object and, when the volume belongs to a body elsewhere
    // in the hierarchy, to the body's object as well.
    private static void Send(Collider self, Phase phase, Collider other, Collision? collision)
    {
        GameObject go = self.gameObject;
        Deliver(go, phase, other, collision);
        Rigidbody? body = self.attached;
        if (body is not null && !body.destroyed && body.gameObject != go) Deliver(body.gameObject, phase, other, collision);
    }

    private static void Deliver(GameObject go, Phase phase, Collider other, Collision? collision)
    {
        // Most objects in a crowd take few of the calls (a unit's own volumes hear nothing of stays).
        if ((ContactCallsOf(go) & CallBit(phase, collision is null)) == 0) return;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Like the engine the game was designed for, switched-off scripts still hear contacts.
            if (comps[i] is not MonoBehaviour mb || !mb.awoken || mb.destroyed) continue;
            // A call the script does not override would do nothing: skip it and its try.
            if ((ContactCallsOf(mb) & CallBit(phase, collision is null)) == 0) continue;
            try
            {
                if (collision is null)
                {
                    switch (phase)
                    {
                        case Phase.Enter: mb.OnTriggerEnter(other); break;
                        case Phase.Stay: mb.OnTriggerStay(other); break;
                        default: mb.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (phase)
                    {
                        case Phase.Enter: mb.OnCollisionEnter(collision); break;
                        case Phase.Stay: mb.OnCollisionStay(collision); break;
                        default: mb.OnCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception ex) when (ex is not CallbackException)
            {
                EngineHost.Current.ReportCallbackError(ex, mb);
            }
            if (!go.activeInHierarchy) return;
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> contactCallsByType = new();

    private static int CallBit(Phase phase, bool trigger) => 1 << ((int)phase + (trigger ? 0 : 3));

    private static byte ContactCallsOf(GameObject go)
    {
        if (go.contactCalls != 0) return go.contactCalls;
        int calls = 0x80;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MonoBehaviour mb) calls |= ContactCallsOf(mb);
        }
        return go.contactCalls = (byte)calls;
    }

    private static byte ContactCallsOf(MonoBehaviour mb)
    {
        if (mb.contactCalls != 0) return mb.contactCalls;
        return mb.contactCalls = contactCallsByType.GetOrAdd(mb.GetType(), static type =>
        {
            // Bit 7 marks the flags as worked out; the low six follow CallBit.
            int calls = 0x80;
            if (Overrides(type, nameof(MonoBehaviour.OnTriggerEnter), typeof(Collider))) calls |= CallBit(Phase.Enter, true);
            if (Overrides(type, nameof(MonoBehaviour.OnTriggerStay), typeof(Collider))) calls |= CallBit(Phase.Stay, true);
            if (Overrides(type, nameof(MonoBehaviour.OnTriggerExit), typeof(Collider))) calls |= CallBit(Phase.Exit, true);
            if (Overrides(type, nameof(MonoBehaviour.OnCollisionEnter), typeof(Collision))) calls |= CallBit(Phase.Enter, false);
            if (Overrides(type, nameof(MonoBehaviour.OnCollisionStay), typeof(Collision))) calls |= CallBit(Phase.Stay, false);
            if (Overrides(type, nameof(MonoBehaviour.OnCollisionExit), typeof(Collision))) calls |= CallBit(Phase.Exit, false);
            return (byte)calls;
        });
    }

    private static bool Overrides(Type type, string method, Type argument)
    {
        System.Reflection.MethodInfo? m = type.GetMethod(method,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            null, new[] { argument }, null);
        return m is not null && m.DeclaringType != typeof(MonoBehaviour);
    }

    private enum Phase : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly struct Event
    {
        public readonly Pair Pair;
        public readonly Phase Phase;

        public Event(Pair pair, Phase phase)
        {
            Pair = pair;
            Phase = phase;
        }
    }

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public bool Trigger;
        public int Stamp;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }
}
