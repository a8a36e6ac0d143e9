using Zorblax.Engine.Core;

namespace Zorblax.Engine.Physics;

public class Collider : Behaviour
{
    public bool isTrigger;
}

public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
