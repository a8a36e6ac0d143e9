using Zorblax.Engine.Core;

namespace Zorblax.Engine.Physics;

/// <summary>The physics world of the current host; stepped in the fixed steps.</summary>
internal static class PhysicsWorld
{
    internal static void Install(EngineHost host)
    {
        host.PhysicsStep = Step;
    }

    private static void Step(float dt)
    {
    }
}
