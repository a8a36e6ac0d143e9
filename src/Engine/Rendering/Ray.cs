/*
 * Pairs an origin with a direction scaled to unit length on construction, so GetPoint(3) lands 3
 * units away.
 */
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Rendering;

public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.normalized;
    }

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
}
