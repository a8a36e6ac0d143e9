using Zorblax.Engine.Scenes;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Scenes;

/// <summary>Registers the game's scenes by build index. The App calls this once before loading scene 0.</summary>
public static class GameScenes
{
    private static void BuildHome()
    {
        HomeScene.Build();
        new GameObject("StoreNotice").AddComponent<StoreNotice>();
    }

    public static void RegisterAll()
    {
        SceneManager.Register(0, "Splash", SplashScene.Build);
        SceneManager.Register(1, "Home", BuildHome);
    }
}
