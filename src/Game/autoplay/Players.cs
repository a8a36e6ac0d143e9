using Zorblax.Game.Foundation;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// The built-in players that join a scene the game has just built, as the launch options ask: the
/// host hands <see cref="Join"/> to the scene registry, which calls it after each build.
/// </summary>
public static class Players
{
    public static void Join(SceneEnum scene)
    {
        switch (scene)
        {
            case SceneEnum.Splash:
                ChaosPlayer.JoinSplashScene();
                ServiceScreenPlayer.JoinSplashScene();
                break;
            case SceneEnum.Home:
                AutoPlayer.JoinHomeScene();
                ChaosPlayer.JoinHomeScene();
                break;
        }
    }
}
