namespace Zorblax.Game.Foundation;

/// <summary>Build indices of the scenes.</summary>
public enum SceneEnum
{
    Splash = 0,
    Home = 1,
    Ingame = 2,
}
