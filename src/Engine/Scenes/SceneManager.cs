/*
 * Static front for scene loading: the builders are kept in a table here, while load requests, the
 * active scene and the loaded event go to the current host's registry. An index must be registered
 * before it is requested, or the request throws.
 */
using Zorblax.Engine.Core;

namespace Zorblax.Engine.Scenes;

/// <summary>Scenes by build index, each built by code registered at start.</summary>
public static class SceneManager
{
    public sealed record SceneBuilder(string Name, Action Build);

    internal static readonly Dictionary<int, SceneBuilder> Builders = new();

    /// <summary>
    /// Registering an index again replaces its earlier builder.
    /// </summary>
    public static void Register(int buildIndex, string name, Action build) =>
        Builders[buildIndex] = new SceneBuilder(name, build);

    public static void ClearRegistrations() => Builders.Clear();

    public static Scene GetActiveScene() => EngineHost.Current.Scenes.ActiveScene;

    /// <summary>Loads at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => EngineHost.Current.Scenes.RequestLoad(buildIndex);

    public static AsyncOperation LoadSceneAsync(int buildIndex) => EngineHost.Current.Scenes.RequestLoadAsync(buildIndex);

    public static event Action<Scene>? sceneLoaded
    {
        add => EngineHost.Current.Scenes.SceneLoaded += value;
        remove => EngineHost.Current.Scenes.SceneLoaded -= value;
    }
}
