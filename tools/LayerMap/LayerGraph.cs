using System.Reflection;
using System.Reflection.Emit;

namespace Zorblax.Tools.LayerMap;

/// <summary>
/// Which folder of the game uses which, read from the compiled assembly: base types, fields,
/// signatures, locals and every type, method and field token in the method bodies (lambdas and
/// iterators are nested types, so they count for the folder that wrote them).
/// </summary>
public static class LayerGraph
{
    /// <summary>
    /// The layers of src/Game from the bottom up, by namespace under Zorblax.Game; a folder may use its
    /// own layer and the ones below. The data records (catalogue, levels, tuning, rewards) sit under
    /// the level, which is handed them by the scene builders; the content folder reads and checks
    /// the files above them. Merge and battle share a layer: the board's units are the battle's
    /// units and the level controller counts them as they spawn and fall.
    /// </summary>
    public static readonly string[][] Layers =
    [
        ["Foundation"],
        ["Services"],
        ["Data"],
        ["Merge", "Battle"],
        ["Content"],
        ["Runner"],
        ["Flow"],
        ["Rewards"],
        ["UI"],
        ["Scenes"],
        ["Autoplay"],
    ];

    /// <summary>The layer's index of a folder, or -1 when no layer holds it.</summary>
    public static int LayerOf(string folder, string[][]? layers = null) =>
        Array.FindIndex(layers ?? Layers, l => l.Contains(folder));

    /// <summary>
    /// The trailing dot matters: it keeps a namespace that merely begins with the same letters from
    /// matching, and FolderOf cuts exactly this length off.
    /// </summary>
    public const string Root = "Zorblax.Game.";

    /// <summary>The folders that hold at least one type.</summary>
    public static SortedSet<string> Folders(Assembly game, string root = Root) =>
        new(game.GetTypes().Select(t => FolderOf(t, root)).OfType<string>());

    /// <summary>
    /// Names come from OuterName. Edges relies on the record's value equality to drop repeated
    /// pairs.
    /// </summary>
    public readonly record struct Use(string FromType, string ToType);

    /// <summary>Every use of one game folder's type by another folder, keyed by (from, to) folder.</summary>
    public static SortedDictionary<(string From, string To), List<Use>> Edges(Assembly game, string root = Root)
    {
        var edges = new SortedDictionary<(string, string), List<Use>>();
        foreach (var type in game.GetTypes())
        {
            var from = FolderOf(type, root);
            if (from is null)
                continue;
            var owner = OuterName(type);
            // One set per type, so a type mentioned in many methods is handled once.
            var seen = new HashSet<Type>();
            foreach (var used in Referenced(type))
                Collect(used, seen);
            foreach (var used in seen)
            {
                var to = FolderOf(used, root);
                // Null means a type outside the root, such as a framework type. Uses within one
                // folder are no edge.
                if (to is null || to == from)
                    continue;
                if (!edges.TryGetValue((from, to), out var list))
                    edges[(from, to)] = list = [];
                var use = new Use(owner, OuterName(used));
                // Several closures or iterators of one class share an owner name, so the same pair
                // can turn up again from another nested type.
                if (!list.Contains(use))
                    list.Add(use);
            }
        }
        return edges;
    }

    /// <summary>The uses that point up the layer order (or into a folder the order does not know).</summary>
    public static List<string> Upward(Assembly game, string[][]? layers = null, string root = Root)
    {
        var faults = new List<string>();
        foreach (var ((from, to), uses) in Edges(game, root))
        {
            int a = LayerOf(from, layers), b = LayerOf(to, layers);
            // Index 0 is the bottom. Services (1) using UI (6) is reported since 6 > 1, while
            // Merge and Battle are both 2 and may use each other. A folder without a layer gives
            // -1 and is reported whichever end it is on.
            if (a < 0 || b < 0 || b > a)
                foreach (var use in uses)
                    faults.Add($"{from} -> {to}: {use.FromType} uses {use.ToType}");
        }
        return faults;
    }

    /// <summary>The folder of a game type (the namespace part after the root), or null.</summary>
    public static string? FolderOf(Type type, string root = Root)
    {
        while (type.DeclaringType is not null)
            type = type.DeclaringType;
        var ns = type.Namespace;
        if (ns is null || !ns.StartsWith(root, StringComparison.Ordinal))
            return null;
        // For the namespace Zorblax.Game.UI.Widgets the rest is "UI.Widgets" and the folder "UI".
        var rest = ns[root.Length..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// Climbs out of compiler-made types, whose names contain '&lt;', to the type written in the
    /// source: a closure class inside A is reported as A. An ordinary nested type keeps its own
    /// name, so A+B becomes A.B. A compiler-made type with no outer type is left under its full
    /// name.
    /// </summary>
    static string OuterName(Type type)
    {
        while (type.DeclaringType is not null && type.Name.Contains('<'))
            type = type.DeclaringType;
        if (type.Name.Contains('<') && type.DeclaringType is null)
            return type.FullName ?? type.Name;
        return (type.FullName ?? type.Name).Replace('+', '.');
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a base class's uses
    /// are not charged again to each subclass.
    /// </summary>
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                             BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Yields types as they are met, with repeats, arrays, by-refs and generics still wrapped;
    /// Collect sorts that out.
    /// </summary>
    static IEnumerable<Type> Referenced(Type type)
    {
        if (type.BaseType is not null)
            yield return type.BaseType;
        // GetInterfaces also returns the interfaces that come in through base types and other
        // interfaces.
        foreach (var i in type.GetInterfaces())
            yield return i;
        foreach (var f in type.GetFields(All))
            yield return f.FieldType;
        foreach (var p in type.GetProperties(All))
            yield return p.PropertyType;
        foreach (var e in type.GetEvents(All))
            if (e.EventHandlerType is not null)
                yield return e.EventHandlerType;
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi)
                yield return mi.ReturnType;
            foreach (var p in m.GetParameters())
                yield return p.ParameterType;
            MethodBody? body;
            // Abstract and extern methods have no body. A body that cannot be read is treated the
            // same way: its signature still counts, its contents do not.
            try { body = m.GetMethodBody(); }
            catch (Exception) { body = null; }
            if (body is null)
                continue;
            foreach (var local in body.LocalVariables)
                yield return local.LocalType;
            foreach (var t in BodyTokens(m, body))
                yield return t;
        }
    }

    /// <summary>
    /// Adds a type and everything inside it to the set. A Dictionary&lt;string,
    /// List&lt;Unit&gt;&gt; adds itself, its open definition, string, List&lt;Unit&gt;,
    /// List&lt;&gt; and Unit. Array, by-ref and pointer layers are peeled first, and a generic
    /// parameter is dropped because it names no concrete type.
    /// </summary>
    static void Collect(Type? type, HashSet<Type> seen)
    {
        while (type is not null && (type.IsArray || type.IsByRef || type.IsPointer))
            type = type.GetElementType();
        if (type is null || type.IsGenericParameter || !seen.Add(type))
            return;
        if (type.IsConstructedGenericType)
        {
            seen.Add(type.GetGenericTypeDefinition());
            foreach (var arg in type.GetGenericArguments())
                Collect(arg, seen);
        }
    }

    /// <summary>
    /// Keyed by the signed 16-bit value, so two-byte opcodes have negative keys: ceq, 0xFE01, is
    /// -511. BodyTokens must build its lookup value with the same cast.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    static IEnumerable<Type> BodyTokens(MethodBase method, MethodBody body)
    {
        foreach (var member in BodyMembers(method, body))
        {
            switch (member)
            {
                case Type t:
                    yield return t;
                    break;
                case FieldInfo f:
                    if (f.DeclaringType is not null)
                        yield return f.DeclaringType;
                    yield return f.FieldType;
                    break;
                case MethodBase m:
                    if (m.DeclaringType is not null)
                        yield return m.DeclaringType;
                    if (m.IsGenericMethod)
                        foreach (var a in m.GetGenericArguments())
                            yield return a;
                    break;
            }
        }
    }

    /// <summary>The methods <paramref name="method"/>'s body calls (or takes the address of), in order.</summary>
    public static IEnumerable<MethodBase> Calls(MethodBase method)
    {
        MethodBody? body;
        try { body = method.GetMethodBody(); }
        catch (Exception) { body = null; }
        return body is null ? [] : BodyMembers(method, body).OfType<MethodBase>();
    }

    static IEnumerable<MemberInfo> BodyMembers(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray();
        if (il is null)
            yield break;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE)
                value = (short)(0xFE00 | il[i++]);
            if (!OpCodesByValue.TryGetValue(value, out var op))
                yield break;
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    int n = BitConverter.ToInt32(il, i);
                    i += 4 + 4 * n;
                    break;
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (Exception) { member = null; }
                    if (member is not null)
                        yield return member;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }
}
