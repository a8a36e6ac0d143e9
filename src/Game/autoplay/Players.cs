using Zorblax.Game.Foundation;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// The built-in players that join a scene the game has just built, as the launch options ask, with
/// where their lines go: the host hands <see cref="Join"/> to the scene registry, which calls it
/// after each build.
/// </summary>
public sealed class Players
{
    private readonly Action<string> output;
    private readonly Action<string> failure;

    /// <param name="output">The per-level lines and the chaos player's summary.</param>
    /// <param name="failure">A stuck or broken run.</param>
    public Players(Action<string> output, Action<string> failure)
    {
        this.output = output;
        this.failure = failure;
    }

    public void Join(SceneEnum scene)
    {
        switch (scene)
        {
            case SceneEnum.Splash:
                ChaosPlayer.JoinSplashScene(output, failure);
                ServiceScreenPlayer.JoinSplashScene(failure);
                break;
            case SceneEnum.Home:
                AutoPlayer.JoinHomeScene(output, failure);
                ChaosPlayer.JoinHomeScene(output, failure);
                break;
        }
    }
}
