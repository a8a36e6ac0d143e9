/*
 * Turns runner.json into tuning values, camera poses, badge ranks and maps, and refuses the data
 * with a ContentException at the first fault. Load reads and parses the text, checks its shape,
 * then Read walks the tree through R, a small reader that pairs each JSON object with the entry
 * name used in fault messages. ReadMap fills one map in a fixed order, because the actions of
 * switches and triggers are checked against the obstacles, bombs and bridge read before them.
 * Later, RunMap.ToData turns an authored map into placed objects, taking their heights from the
 * slopes.
 */
using System.Globalization;
using System.Text.Json;
using Zorblax.Game.Content;

namespace Zorblax.Game.Runner;

/// <summary>The runner's tuning values: speeds, formation, chasers and where every track ends.</summary>
public sealed class RunTuning
{
    public float forwardSpeed = 8f;
    public float backwardSpeed = 6f;
    public float steerFactor = 1.2f;
    /// <summary>
    /// Read accepts 2 to 20 and drops any fraction, so 7.9 in the file becomes 7.
    /// </summary>
    public int formationMaxCenter = 7;
    public float formationOffset = 2f;
    public float chaserHp = 3f;
    public float bulletSpeed = 20f;

    /// <summary>World z of every track's finish line, just in front of the board.</summary>
    public float finishZ = -9f;
}

/// <summary>The runner camera's poses: offsets from the squad and angles in degrees.</summary>
public sealed class RunCameraPoses
{
    public Vector3 offsetStart, angleStart, offsetRun, angleRun;
    public Vector3 offsetBackwardStart, angleBackwardStart, offsetBackward, angleBackward;
    public Vector3 angleUp, angleDown;
    /// <summary>
    /// The lowest x is in x and the highest in y; Read refuses a pair in the wrong order.
    /// </summary>
    public Vector2 limitPosX;
}

/// <summary>One rank icon of the count badge: its picture's size and colour.</summary>
public sealed record RunRank(int width, int height, Color color);

/// <summary>
/// The count is a whole number from 1 to 1000, so a Division gate is never loaded with zero.
/// </summary>
public sealed record RunGate(float x, float z, Calculator op, int count);

/// <summary>
/// The kind is wall, spikes or saw. The breakable and harmless flags may be left out of the file
/// and then read as false.
/// </summary>
public sealed record RunObstacle(float x, float z, float width, string kind, bool breakable, bool harmless);

public sealed record RunBomb(float x, float z, bool half, bool lotOf);

/// <summary>
/// The slope runs from z to the landing point at to. Its height is the track's level after landing,
/// not a rise added to the level before it.
/// </summary>
public sealed record RunSlope(float z, float to, float height, bool up);

/// <summary>
/// The switch lies before the bridge: ReadMap demands switchZ below z.
/// </summary>
public sealed record RunBridge(float z, float gap, float switchX, float switchZ);

/// <summary>
/// The target is written obstacle:N or bomb:N, with N counted from 0 in the map's own list, or is
/// null when the action names none.
/// </summary>
public sealed record RunAction(Run_MapOp op, string? target);

public sealed record RunSwitch(float x, float z, List<RunAction> actions);

public sealed record RunTrigger(float z, List<RunAction> actions);

/// <summary>One runner map as authored: its track and everything placed on it.</summary>
public sealed class RunMap
{
    public string name = "";
    public bool forward = true;
    public float length;
    public float halfWidth;
    public int theme;
    /// <summary>
    /// In this and the other Vector2 lists, x is the place across the track and y holds the z along
    /// it.
    /// </summary>
    public List<Vector2> soldiers = new();
    public List<Vector2> enemies = new();
    public List<RunGate> gates = new();
    public List<Vector2> keys = new();
    public List<Vector2> fences = new();
    public List<RunObstacle> obstacles = new();
    public List<RunBomb> bombs = new();
    /// <summary>
    /// Kept in track order without overlaps, which ReadMap enforces and HeightAt relies on.
    /// </summary>
    public List<RunSlope> slopes = new();
    public RunBridge? bridge;
    public List<RunSwitch> switches = new();
    public List<RunTrigger> triggers = new();

    /// <summary>The height of the track at <paramref name="z"/>: each slope's height holds from its landing point on.</summary>
    public float HeightAt(float z)
    {
        float y = 0f;
        // Later slopes overwrite earlier ones, so the last landing passed decides. With landings
        // at 20 (height 3) and 40 (height 0), z 10 gives 0, z 30 gives 3 and z 40 gives 0. Between
        // a slope's start and its landing the previous height still applies.
        foreach (var s in slopes)
        {
            if (z >= s.to) y = s.height;
        }
        return y;
    }

    /// <summary>What the level controller places on the track, in the track's local coordinates.</summary>
    public Run_DataMap ToData()
    {
        var d = new Run_DataMap { name = name, forward = forward };
        // Soldiers and enemies share one list and are told apart by the calculator: Addition for a
        // soldier, Subtraction for an enemy. Their count stays 0.
        foreach (var s in soldiers) d.localObjOnMap.Add(Place(s.x, s.y, Calculator.Addition, 0));
        // Enemies are turned by 180 degrees on a forward map and left at 0 on a backward one.
        foreach (var e in enemies) d.localObjOnMap.Add(Place(e.x, e.y, Calculator.Subtraction, 0, forward ? 180f : 0f));
        foreach (var g in gates) d.boards.Add(Place(g.x, g.z, g.op, g.count));
        // Keys float 0.6 above the track's height at their z; fences stand directly on it.
        foreach (var k in keys) d.keys.Add(new PosAngleObj { localPos = new Vector3(k.x, HeightAt(k.y) + 0.6f, k.y) });
        foreach (var f in fences) d.fences.Add(new PosAngleObj { localPos = new Vector3(f.x, HeightAt(f.y), f.y) });
        return d;
    }

    /// <summary>
    /// Takes y from HeightAt, so slopes must be filled in before anything is placed.
    /// </summary>
    private InforObject Place(float x, float z, Calculator c, int count, float yaw = 0f) => new()
    {
        localPos = new Vector3(x, HeightAt(z), z),
        localAngle = new Vector3(0f, yaw, 0f),
        calculator = c,
        count = count,
    };
}

/// <summary>
/// The runner's shipped data: tuning, camera poses, the badge and the maps. Loaded and checked at
/// start; a fault names the file, the entry and the field.
/// </summary>
public sealed class RunnerContent
{
    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the file calls below are
    /// written out in full.
    /// </summary>
    public const string File = "runner.json";

    /// <summary>The map list must reach past the sixth map: replays are drawn from index 5 on.</summary>
    public const int MinMaps = 6;

    public RunTuning tuning = new();
    public RunCameraPoses camera = new();
    public float badgeHeight = 3f;
    public List<RunRank> ranks = new();
    public List<RunMap> maps = new();

    /// <summary>A copy without maps: a scene built from it has no tracks.</summary>
    public RunnerContent WithoutMaps() => new() { tuning = tuning, camera = camera, badgeHeight = badgeHeight, ranks = ranks };

    /// <summary>
    /// Either returns fully checked content or throws; a missing, unreadable or malformed file is
    /// reported as a ContentException carrying the file name.
    /// </summary>
    public static RunnerContent Load(string contentFolder)
    {
        string path = Path.Combine(contentFolder, File);
        if (!System.IO.File.Exists(path)) throw new ContentException(File, null, null, "the file is missing");
        JsonDocument doc;
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
            doc = JsonDocument.Parse(text, StrictJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, so one is added to match what an editor shows.
            throw new ContentException(File, $"line {e.LineNumber + 1}", null, "malformed JSON: " + e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(File, null, null, "cannot be read: " + e.Message, e);
        }
        // The document must stay open until Read returns, because the readers hold elements that
        // point into its memory. The result keeps plain values, so it outlives the document.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(File, null, null, "the top level must be a JSON object");
            ContentLoader.CheckShape(File, text, ContentShapes.Default.RunnerShape);
            return Read(new R(null, doc.RootElement));
        }
    }

    private static RunnerContent Read(R root)
    {
        var c = new RunnerContent();
        var t = root.Obj("tuning");
        // Each Float call gives the inclusive lowest and highest value allowed, and a missing
        // field is a fault, so the defaults declared in RunTuning never stand in for the file's
        // values.
        c.tuning = new RunTuning
        {
            forwardSpeed = t.Float("forwardSpeed", 0.5f, 50f),
            backwardSpeed = t.Float("backwardSpeed", 0.5f, 50f),
            steerFactor = t.Float("steerFactor", 0f, 10f),
            formationMaxCenter = (int)t.Float("formationMaxCenter", 2f, 20f),
            formationOffset = t.Float("formationOffset", 0.2f, 10f),
            chaserHp = t.Float("chaserHp", 0.1f, 1000f),
            bulletSpeed = t.Float("bulletSpeed", 1f, 200f),
            finishZ = t.Float("finishZ", -100f, 100f),
        };
        var cam = root.Obj("camera");
        c.camera = new RunCameraPoses
        {
            offsetStart = cam.Vec3("offsetStart"),
            angleStart = cam.Vec3("angleStart"),
            offsetRun = cam.Vec3("offsetRun"),
            angleRun = cam.Vec3("angleRun"),
            offsetBackwardStart = cam.Vec3("offsetBackwardStart"),
            angleBackwardStart = cam.Vec3("angleBackwardStart"),
            offsetBackward = cam.Vec3("offsetBackward"),
            angleBackward = cam.Vec3("angleBackward"),
            angleUp = cam.Vec3("angleUp"),
            angleDown = cam.Vec3("angleDown"),
            limitPosX = cam.Vec2("limitPosX"),
        };
        // Equal limits pass and pin the range to one x; a pair such as [3, -3] is refused.
        if (c.camera.limitPosX.x > c.camera.limitPosX.y) throw cam.Fault("limitPosX", "its lowest x is above its highest");

        var badge = root.Obj("badge");
        c.badgeHeight = badge.Float("height", 0f, 20f);
        var ranks = badge.List("ranks");
        // Exactly four are required: three or five both fail.
        if (ranks.Count != 4) throw badge.Fault("ranks", $"has {ranks.Count} entries; the badge needs 4 rank icons");
        for (int i = 0; i < ranks.Count; i++)
        {
            var r = badge.Child($"ranks[{i}]", ranks[i]);
            c.ranks.Add(new RunRank((int)r.Float("width", 1f, 4096f), (int)r.Float("height", 1f, 4096f), r.Colour("color")));
        }

        var maps = root.List("maps");
        if (maps.Count < MinMaps) throw root.Fault("maps", $"has {maps.Count} maps; at least {MinMaps} are needed so levels past the last map replay from the sixth");
        // Each map is first known by its index, such as maps[3]; ReadMap adds its name once that
        // has been read.
        for (int i = 0; i < maps.Count; i++) c.maps.Add(ReadMap(root.Child($"maps[{i}]", maps[i])));
        if (!c.maps.Exists(m => m.forward)) throw root.Fault("maps", "has no forward map");
        return c;
    }

    /// <summary>
    /// Reads one map and checks it as it goes. The order counts: halfWidth and length bound all
    /// later positions, and actions need the finished obstacle, bomb and bridge entries.
    /// </summary>
    private static RunMap ReadMap(R m)
    {
        var map = new RunMap
        {
            name = m.Text("name"),
            forward = m.Bool("forward"),
            length = m.Float("length", 30f, 1000f),
            halfWidth = m.Float("halfWidth", 1f, 12f),
            theme = (int)m.Float("theme", 0f, 99f),
        };
        // Faults from here on carry index and name together, in the form maps[2] (name), which
        // makes the entry easier to find in a long file.
        var inner = m.Renamed($"{m.Entry} ({map.name})");
        // Objects may stand up to 1.5 beyond the steering half width: a halfWidth of 4.5 allows x
        // from -6 to 6.
        float maxX = map.halfWidth + 1.5f;
        // These point lists accept z from 0 to the track's length, while the objects read below
        // must start at 1 or later.
        map.soldiers = inner.Points("soldiers", maxX, map.length);
        map.enemies = inner.Points("enemies", maxX, map.length);
        map.keys = inner.Points("keys", maxX, map.length);
        map.fences = inner.Points("fences", maxX, map.length);
        foreach (var (g, e) in inner.Items("gates"))
        {
            var gate = new RunGate(g.Float("x", -maxX, maxX), g.Float("z", 1f, map.length), g.Enum<Calculator>("op"), (int)g.Float("count", 1f, 1000f));
            map.gates.Add(gate);
        }
        foreach (var (o, _) in inner.Items("obstacles"))
        {
            string kind = o.Text("kind");
            if (kind is not ("wall" or "spikes" or "saw")) throw o.Fault("kind", $"\"{kind}\" is not one of wall, spikes, saw");
            map.obstacles.Add(new RunObstacle(o.Float("x", -maxX, maxX), o.Float("z", 1f, map.length), o.Float("width", 0.5f, 2f * maxX), kind,
                o.OptBool("breakable"), o.OptBool("harmless")));
        }
        foreach (var (b, _) in inner.Items("bombs"))
            map.bombs.Add(new RunBomb(b.Float("x", -maxX, maxX), b.Float("z", 1f, map.length), b.Bool("half"), b.Bool("lotOf")));
        // Holds the previous slope's landing, which the next slope may touch but not cross. After
        // a slope from 10 to 20, one starting at 20 passes and one starting at 18 is refused.
        float lastTo = 0f;
        foreach (var (s, _) in inner.Items("slopes"))
        {
            var slope = new RunSlope(s.Float("z", 1f, map.length), s.Float("to", 1f, map.length), s.Float("height", -10f, 10f), s.Bool("up"));
            if (slope.to <= slope.z) throw s.Fault("to", $"{slope.to} is not past the slope's z {slope.z}");
            if (slope.z < lastTo) throw s.Fault("z", $"{slope.z} starts before the last slope's landing at {lastTo}");
            lastTo = slope.to;
            map.slopes.Add(slope);
        }
        // HeightAt returns the last slope's height for the rest of the track, so any other value
        // would leave the end raised or sunken. The count test also guards the [^1] index on a map
        // without slopes.
        if (map.slopes.Count > 0 && map.slopes[^1].height != 0f)
            throw inner.Fault("slopes", "the last slope must land at height 0: the finish is on the ground");
        if (inner.Has("bridge"))
        {
            var b = inner.Obj("bridge");
            // Since length is at least 30, the range from 5 to length - 5 is never empty.
            map.bridge = new RunBridge(b.Float("z", 5f, map.length - 5f), b.Float("gap", 2f, 30f), b.Float("switchX", -maxX, maxX), b.Float("switchZ", 1f, map.length));
            if (map.bridge.switchZ >= map.bridge.z) throw b.Fault("switchZ", "the switch must come before the bridge");
        }
        // Switches and triggers come last because Actions looks up the obstacles, bombs and bridge
        // already stored in the map.
        foreach (var (s, _) in inner.Items("switches"))
            map.switches.Add(new RunSwitch(s.Float("x", -maxX, maxX), s.Float("z", 1f, map.length), Actions(s, map)));
        foreach (var (t, _) in inner.Items("triggers"))
            map.triggers.Add(new RunTrigger(t.Float("z", 1f, map.length), Actions(t, map)));
        return map;
    }

    /// <summary>
    /// Reads the wired actions of a switch or trigger and checks that each can work on this map. An
    /// owner without an actions list gets an empty one.
    /// </summary>
    private static List<RunAction> Actions(R owner, RunMap map)
    {
        var list = new List<RunAction>();
        foreach (var (a, _) in owner.Items("actions"))
        {
            var op = a.Enum<Run_MapOp>("op");
            string? target = a.Has("target") ? a.Text("target") : null;
            // Force and Explosive work on one particular object. The bridge operations need no
            // target, as a map has at most one bridge.
            bool needs = op is Run_MapOp.Force or Run_MapOp.Explosive;
            if (needs && target is null) throw a.Fault("target", $"is missing; {op} acts on an object of the map");
            if (target is not null)
            {
                var parts = target.Split(':');
                // The -1 marks an unknown word, keeping it apart from a known list that is empty.
                int count = parts[0] switch { "obstacle" => map.obstacles.Count, "bomb" => map.bombs.Count, _ => -1 };
                // The length test comes first and so protects parts[1]. NumberStyles.None admits
                // digits alone, without sign or spaces. On a map with two bombs, bomb:1 passes and
                // bomb:2 is refused.
                if (parts.Length != 2 || count < 0 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int k) || k >= count)
                    throw a.Fault("target", $"\"{target}\" names no obstacle or bomb of this map (write obstacle:N or bomb:N)");
                // Faults when exactly one side holds: Force on bomb:0 and Explosive on obstacle:0
                // both fail.
                if ((op == Run_MapOp.Force) != (parts[0] == "obstacle")) throw a.Fault("target", $"{op} cannot act on \"{target}\"");
            }
            if (op is Run_MapOp.MergeBridge or Run_MapOp.ResetBridge or Run_MapOp.BridgeDie && map.bridge is null)
                throw a.Fault("op", $"{op} needs the map's bridge, and this map has none");
            list.Add(new RunAction(op, target));
        }
        return list;
    }

    /// <summary>Reads one JSON object and names the place of every fault.</summary>
    private readonly struct R
    {
        /// <summary>
        /// Must be a JSON object, as property lookups throw on other kinds; Load, Child and Obj
        /// check this before making a reader.
        /// </summary>
        private readonly JsonElement e;

        public R(string? entry, JsonElement e)
        {
            Entry = entry;
            this.e = e;
        }

        /// <summary>
        /// Null for the top level, where a fault names just the file and the field.
        /// </summary>
        public string? Entry { get; }

        public R Renamed(string entry) => new(entry, e);

        public ContentException Fault(string field, string problem) => new(File, Entry, field, problem);

        /// <summary>
        /// An explicit null counts as absent, so an optional field may be written as null, and a
        /// required one set to null is reported as missing.
        /// </summary>
        public bool Has(string name) => e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

        private JsonElement Field(string name) => Has(name) ? e.GetProperty(name) : throw Fault(name, "is missing");

        public R Child(string entry, JsonElement child) =>
            child.ValueKind == JsonValueKind.Object ? new R(entry, child) : throw new ContentException(File, entry, null, "must be a JSON object");

        public R Obj(string name)
        {
            var v = Field(name);
            // Builds the nested name: bridge inside maps[2] (name) becomes maps[2] (name) bridge,
            // while at the top level the field name stands alone.
            return v.ValueKind == JsonValueKind.Object ? new R(Entry is null ? name : $"{Entry} {name}", v) : throw Fault(name, "must be a JSON object");
        }

        public List<JsonElement> List(string name)
        {
            // The elements are copied to a list so callers can count and index them.
            var v = Field(name);
            return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToList() : throw Fault(name, "must be a list");
        }

        /// <summary>The objects of an optional list, each with its own entry name.</summary>
        public List<(R, int)> Items(string name)
        {
            var result = new List<(R, int)>();
            // An absent list gives an empty result, but a field of the wrong kind still faults in
            // List.
            if (!Has(name)) return result;
            var items = List(name);
            for (int i = 0; i < items.Count; i++) result.Add((Child($"{Entry} {name}[{i}]", items[i]), i));
            return result;
        }

        public float Float(string name, float min, float max)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.Number) throw Fault(name, "must be a number");
            float f = v.GetSingle();
            // Both bounds are allowed. The finite test catches a number too large for a float,
            // which can come back as infinity, and the invariant culture keeps a decimal point in
            // the message whatever the system's language.
            if (!float.IsFinite(f) || f < min || f > max) throw Fault(name, $"{f.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
            return f;
        }

        public bool Bool(string name)
        {
            var v = Field(name);
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fault(name, "must be true or false"),
            };
        }

        /// <summary>
        /// Absence means false, yet a present value must still be a real true or false.
        /// </summary>
        public bool OptBool(string name) => Has(name) && Bool(name);

        public string Text(string name)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Fault(name, "must be a text");
            return v.GetString()!;
        }

        public T Enum<T>(string name) where T : struct, System.Enum
        {
            string s = Text(name);
            // Names must match in case. TryParse also reads numbers, so "2" would turn into a
            // defined value; the digit test refuses it. Text has already ruled out an empty
            // string, so s[0] exists.
            if (System.Enum.TryParse<T>(s, false, out var r) && System.Enum.IsDefined(r) && !char.IsDigit(s[0])) return r;
            throw Fault(name, $"\"{s}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }

        public Color Colour(string name)
        {
            string s = Text(name);
            // "#FF8000" has seven characters, and the six after the mark parse as hex to 16744448.
            // Six hex digits fit in an int, so the cast to uint does not change the value.
            if (s.Length == 7 && s[0] == '#' && int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int hex)) return Color.Hex((uint)hex);
            throw Fault(name, $"\"{s}\" is not a colour like #RRGGBB");
        }

        private float[] Numbers(string name, int n)
        {
            var list = List(name);
            // The count must match exactly, so a pose with two or four numbers is refused, not
            // padded or cut.
            if (list.Count != n || list.Exists(x => x.ValueKind != JsonValueKind.Number)) throw Fault(name, $"must be a list of {n} numbers");
            var r = new float[n];
            for (int i = 0; i < n; i++) r[i] = list[i].GetSingle();
            return r;
        }

        public Vector3 Vec3(string name)
        {
            var n = Numbers(name, 3);
            return new Vector3(n[0], n[1], n[2]);
        }

        public Vector2 Vec2(string name)
        {
            var n = Numbers(name, 2);
            return new Vector2(n[0], n[1]);
        }

        /// <summary>An optional list of [x, z] points on the track.</summary>
        public List<Vector2> Points(string name, float maxX, float length)
        {
            var result = new List<Vector2>();
            if (!Has(name)) return result;
            var items = List(name);
            for (int i = 0; i < items.Count; i++)
            {
                var p = items[i];
                // The kind is tested before the length and the elements, since those calls throw
                // on a value that is not an array.
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number)
                    throw Fault($"{name}[{i}]", "must be a point [x, z]");
                float x = p[0].GetSingle(), z = p[1].GetSingle();
                // The limit includes the margin ReadMap adds to the half width, and a point
                // exactly on it passes.
                if (MathF.Abs(x) > maxX) throw Fault($"{name}[{i}]", $"x {x.ToString(CultureInfo.InvariantCulture)} is off the track (half width {maxX.ToString(CultureInfo.InvariantCulture)})");
                if (z < 0f || z > length) throw Fault($"{name}[{i}]", $"z {z.ToString(CultureInfo.InvariantCulture)} is outside the track 0..{length.ToString(CultureInfo.InvariantCulture)}");
                // The point's z is stored as the vector's y, which is how ToData reads it back.
                result.Add(new Vector2(x, z));
            }
            return result;
        }
    }
}
