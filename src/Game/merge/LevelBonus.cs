namespace Zorblax.Game.Merge;

/// <summary>A bonus-level layout. Least version: a bonus level runs while <see cref="instance"/> is alive.</summary>
public sealed class LevelBonus : MonoBehaviour
{
    public static LevelBonus? instance;
    public bool merged;

    public bool Merged => merged;
}
