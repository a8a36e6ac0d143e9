using Zorblax.Engine.Scenes;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Scenes;

/// <summary>
/// Registers the game's scenes by build index. The App calls this once before loading scene 0,
/// with the content it loaded; each build of the home scene hands it to the components.
/// </summary>
public static class GameScenes
{
    private static void BuildHome(ShippedContent content)
    {
        HomeScene.Build(content);
        new GameObject("StoreNotice").AddComponent<StoreNotice>();
    }

    public static void RegisterAll(ShippedContent content)
    {
        SceneManager.Register(0, "Splash", SplashScene.Build);
        SceneManager.Register(1, "Home", () => BuildHome(content));
    }
}
