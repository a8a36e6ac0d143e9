using System.Runtime.CompilerServices;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>A bonus-level layout. Least version: a bonus level runs while <see cref="instance"/> is alive.</summary>
public sealed class LevelBonus : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() =>
    {
        instance = null;
        by_video = false;
    });

    public static LevelBonus? instance;

    /// <summary>The running bonus level was entered through a rewarded video (its hits pay more).</summary>
    public static bool by_video;
    public bool merged;

    public bool Merged => merged;
}
