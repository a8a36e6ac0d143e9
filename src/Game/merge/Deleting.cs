namespace Zorblax.Game.Merge;

/// <summary>The delete zone: a unit dropped while the pointer is over it asks to be deleted.</summary>
public sealed class Deleting : MonoBehaviour
{
    public static bool holding;
}
