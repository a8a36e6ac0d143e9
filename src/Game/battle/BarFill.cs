using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Battle;

/// <summary>
/// The health bar's fall after a hit: from the fill it shows to the new share over 0.2 s with
/// the default ease. Hits come many times a second, so the unit steps this itself instead of
/// making a tween per hit; like a tween it reads its start on its first step, the frame after.
/// </summary>
internal struct BarFill
{
    public const float Duration = 0.2f;

    private float from, to, elapsed;
    private int startFrame;
    private bool running, started;

    public void Start(float target)
    {
        to = target;
        elapsed = 0f;
        running = true;
        started = false;
        startFrame = Time.frameCount;
    }

    public void Stop() => running = false;

    public void Step(WorldBar? bar)
    {
        if (!running || bar is null || Time.frameCount == startFrame) return;
        if (!started)
        {
            from = bar.fill;
            started = true;
        }
        elapsed += Time.deltaTime;
        float k = Mathf.Clamp01(elapsed / Duration);
        bar.fill = from + (to - from) * DOVirtual.EasedValue(0f, 1f, k, Ease.OutQuad);
        if (k >= 1f) running = false;
    }
}
