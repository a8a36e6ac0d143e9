using Zorblax.Engine.Core;

namespace Zorblax.Engine.Rendering;

/// <summary>
/// Icons drawn from models: the game names an icon and says how to build its model; a renderer
/// draws each model into a picture and serves it under that name (a UI sprite of shape Icon),
/// drawing it again at each size the icon keeps on screen. Without a renderer (headless) nothing
/// is drawn and the names stay unused.
/// </summary>
public static class ModelIcons
{
    private static readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);
    private static readonly List<string> pending = new();

    /// <summary>Names an icon and the model it shows; the model is built for each drawing, then destroyed.</summary>
    public static void Register(string name, Func<GameObject> build)
    {
        if (builders.ContainsKey(name)) return;
        builders[name] = build;
        pending.Add(name);
    }

    /// <summary>Whether some registered icon has not been handed to a renderer yet.</summary>
    public static bool HasPending => pending.Count > 0;

    /// <summary>Hands the icons not yet drawn to <paramref name="draw"/>, each once.</summary>
    public static void TakePending(Action<string, Func<GameObject>> draw)
    {
        if (pending.Count == 0) return;
        var names = pending.ToArray();
        pending.Clear();
        foreach (var name in names) draw(name, builders[name]);
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>How to build the model of a registered icon, to draw it again at another size.</summary>
    public static Func<GameObject>? BuilderOf(string name) => builders.GetValueOrDefault(name);
}
