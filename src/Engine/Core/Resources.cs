namespace Zorblax.Engine.Core;

/// <summary>Templates the game's scene code registers by path, loaded on demand (popups made from templates).</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> makers = new();
    private static readonly Dictionary<string, GameObject> loaded = new();

    /// <summary>Registers a maker; the template is built the first time it is loaded and kept alive.</summary>
    public static void Register(string path, Func<GameObject> maker) => makers[path] = maker;

    public static GameObject? Load(string path)
    {
        if (loaded.TryGetValue(path, out var t) && t) return t;
        if (!makers.TryGetValue(path, out var make)) return null;
        GameObject template = null!;
        EngineHost.Current.Batch(() =>
        {
            template = make();
            template.SetActive(false);
            Object.DontDestroyOnLoad(template);
        });
        loaded[path] = template;
        return template;
    }

    internal static void ForgetLoaded() => loaded.Clear();

    public static void Clear()
    {
        makers.Clear();
        loaded.Clear();
    }
}
