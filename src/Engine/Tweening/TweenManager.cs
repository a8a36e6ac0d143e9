using Zorblax.Engine.Core;

namespace Zorblax.Engine.Tweening;

/// <summary>Runs every live tween once per frame, after the routines.</summary>
internal static class TweenManager
{
    internal static void Install(EngineHost host)
    {
        host.TweenStep = Update;
    }

    private static void Update()
    {
    }
}
