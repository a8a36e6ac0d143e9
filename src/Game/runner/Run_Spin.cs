namespace Zorblax.Game.Runner;

/// <summary>Turns its object steadily: keys on the track, saw blades.</summary>
public sealed class Run_Spin : MonoBehaviour
{
    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 axis = new(0f, 120f, 0f);

    protected override void Update() => transform.Rotate(axis * Time.deltaTime);
}
