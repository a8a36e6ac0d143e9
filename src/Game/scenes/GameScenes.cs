using Zorblax.Engine.Scenes;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Scenes;

/// <summary>
/// Registers the game's scenes by build index. The App calls this once before loading scene 0,
/// with the content it loaded; each build of the home scene hands it to the components. When a
/// scene's objects all exist, <c>built</c> hears which (the built-in players join there).
/// </summary>
public static class GameScenes
{
    private static void BuildHome(ShippedContent content, Action<SceneEnum>? built)
    {
        HomeScene.Build(content);
        built?.Invoke(SceneEnum.Home);
        new GameObject("StoreNotice").AddComponent<StoreNotice>();
    }

    private static void BuildSplash(Action<SceneEnum>? built)
    {
        SplashScene.Build();
        built?.Invoke(SceneEnum.Splash);
    }

    public static void RegisterAll(ShippedContent content, Action<SceneEnum>? built = null)
    {
        SceneManager.Register(0, "Splash", () => BuildSplash(built));
        SceneManager.Register(1, "Home", () => BuildHome(content, built));
    }
}
