namespace Zorblax.Game.Battle;

/// <summary>Slides the texture of a line along it (beam lines).</summary>
public class ScrollTexture : MonoBehaviour
{
}
