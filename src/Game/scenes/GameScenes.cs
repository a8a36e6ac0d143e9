using Zorblax.Engine.Scenes;

namespace Zorblax.Game.Scenes;

/// <summary>Registers the game's scenes by build index. The App calls this once before loading scene 0.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(0, "Splash", SplashScene.Build);
        SceneManager.Register(1, "Home", HomeScene.Build);
    }
}
