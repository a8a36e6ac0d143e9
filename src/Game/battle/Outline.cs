namespace Zorblax.Game.Battle;

/// <summary>Highlight of a picked-up unit: while enabled, the body's meshes glow.</summary>
public class Outline : MonoBehaviour
{
}
