namespace Zorblax.Game.UI;

/// <summary>One box of the bonus meter, tagged "reward": the multiplier the needle gives while it is over it.</summary>
public sealed class BoxRW : MonoBehaviour
{
    public int RW = 2;
}
