/*
 * Drives tweens through a real EngineHost one frame at a time and checks positions, values and
 * callbacks after each stretch. A test builds its tweens, calls Run to advance the host in
 * quarter-second steps, then compares with values worked out by hand. Making a tween changes
 * nothing by itself: it reads its start and moves inside a later frame, and several tests move the
 * object in between to prove it. The tween engine and Time are process-wide, so the class belongs
 * to the "Host" collection, whose tests do not run beside each other.
 */
using System.Collections;
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Tweening;

namespace Zorblax.Engine.Tests.Tweening;

[Collection("Host")]
public class TweenTests
{
    // A binary fraction, so elapsed times add up exactly.
    private const float Step = 0.25f;

    /// <summary>
    /// Booted anew for each test, because xUnit makes a new instance each time. Booting also drops
    /// tweens left by an earlier test, which the last test here checks.
    /// </summary>
    private readonly EngineHost host = EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });

    /// <summary>
    /// Lets a test run code from inside a frame's Update, and serves as a component that can own a
    /// tween or a coroutine.
    /// </summary>
    private sealed class Probe : MonoBehaviour
    {
        public Action? OnUpdate;

        protected internal override void Update() => OnUpdate?.Invoke();
    }

    private static Transform NewTransform(Vector3 at = default)
    {
        var t = new GameObject("mover").transform;
        t.position = at;
        return t;
    }

    /// <summary>
    /// Four frames at the default step make one second, the length of most tweens here.
    /// </summary>
    private void Run(int frames, float step = Step)
    {
        for (int i = 0; i < frames; i++) host.RunFrame(step);
    }

    /// <summary>
    /// Measures the distance between the two points, so the tolerance covers all three axes
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void NewTweenMovesFromTheNextFrameAndReadsItsStartThen()
    {
        Transform t = NewTransform();
        var probe = t.gameObject.AddComponent<Probe>();
        probe.OnUpdate = () =>
        {
            // Cleared first, so that later frames do not make further tweens.
            probe.OnUpdate = null;
            t.DOMoveX(10f, 1f).SetEase(Ease.Linear);
            // Moved after the tween was made: the tween starts from here.
            t.position = new Vector3(2f, 0f, 0f);
        };
        // Update makes the tween during this frame. The x of 2 afterwards shows that a tween does
        // not advance in the frame that creates it.
        Run(1);
        Assert.Equal(2f, t.position.x);
        Run(1);
        // From 2 to 10 is 8 units, and a quarter of the time adds 2, giving 4. A start read at
        // creation would have given 2.5.
        Assert.Equal(2f + 8f * Step, t.position.x, 4);
    }

    [Fact]
    public void KilledTweenStaysWhereItIsAndDoesNotComplete()
    {
        Transform t = NewTransform();
        bool completed = false, killed = false;
        Tween tw = t.DOMove(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed = true).OnKill(() => killed = true);
        // Two of four steps along a 4-unit move leave x at 2.
        Run(2);
        tw.Kill();
        // Runs past the time the tween would have ended, so a late move or OnComplete would show.
        Run(4);
        Assert.Equal(2f, t.position.x, 4);
        Assert.False(completed);
        Assert.True(killed);
        Assert.False(tw.IsActive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CompletingJumpsToTheEndAndRunsTheCallbackOnce(bool viaKill)
    {
        Transform t = NewTransform();
        int completed = 0;
        Tween tw = t.DOMove(new Vector3(4f, 0f, 0f), 1f).OnComplete(() => completed++);
        Run(1);
        if (viaKill) DOTween.Kill(t, complete: true);
        else tw.Complete();
        // Extra frames after the jump would expose a second run of the callback.
        Run(2);
        Near(new Vector3(4f, 0f, 0f), t.position);
        Assert.Equal(1, completed);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void ZeroLengthTweenCompletesOnItsFirstUpdate()
    {
        Transform t = NewTransform();
        bool completed = false;
        t.DOMove(new Vector3(0f, 3f, 0f), 0f).OnComplete(() => completed = true);
        // Even with no length the end is not applied at creation; it waits for a frame.
        Assert.Equal(0f, t.position.y);
        Run(1);
        Assert.Equal(3f, t.position.y);
        Assert.True(completed);
    }

    [Fact]
    public void RealTimeCallsAndTweensRunWhileTimeIsStopped()
    {
        Transform t = NewTransform();
        bool scaledCall = false, realCall = false, defaultCall = false;
        // The third call leaves ignoreTimeScale out, which pins down the default: it must behave
        // like the scaled call.
        DOVirtual.DelayedCall(0.5f, () => scaledCall = true, ignoreTimeScale: false);
        DOVirtual.DelayedCall(0.5f, () => realCall = true, ignoreTimeScale: true);
        DOVirtual.DelayedCall(0.5f, () => defaultCall = true);
        t.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        // Half a second of real time passes but no scaled time. The SetUpdate(true) tween
        // therefore gets halfway, and only the real-time call fires.
        Run(2);
        Assert.True(realCall);
        Assert.False(scaledCall);
        Assert.False(defaultCall);
        Assert.Equal(0.5f, t.position.x, 4);
        Time.timeScale = 1f;
        // With time running again, the two scaled calls still need their full half second.
        Run(2);
        Assert.True(scaledCall);
        Assert.True(defaultCall);
    }

    [Fact]
    public void DelayedCallKilledBeforeItsTimeNeverRuns()
    {
        bool called = false;
        Tween call = DOVirtual.DelayedCall(0.5f, () => called = true);
        Run(1);
        call.Kill();
        Run(4);
        Assert.False(called);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.4375f, 1f)]
    [InlineData(LoopType.Yoyo, 0.9375f, 0f)]
    [InlineData(LoopType.Incremental, 1.4375f, 2f)]
    public void LoopsReplayWithTheirType(LoopType type, float atOneAndAQuarter, float atEnd)
    {
        // Default ease OutQuad: 0.25 -> 0.4375, and played back at 0.25 -> OutQuad(0.75) = 0.9375.
        float x = 0f;
        bool completed = false;
        DOTween.To(() => x, v => x = v, 1f, 1f).SetLoops(2, type).OnComplete(() => completed = true);
        // Five steps are 1.25 seconds, a quarter into the second loop. Incremental continues from
        // the first loop's end: 1 + 0.4375 = 1.4375.
        Run(5);
        Assert.Equal(atOneAndAQuarter, x, 4);
        // Reaches 2 seconds, the end of both loops. Yoyo finishes back at 0 and Incremental at 2.
        Run(3);
        Assert.Equal(atEnd, x, 4);
        Assert.True(completed);
    }

    [Fact]
    public void DelayWaitsBeforeReadingTheStart()
    {
        float x = 0f;
        DOTween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(1);
        // Changed while the delay is still running, so the tween has to start from 5, not 0.
        x = 5f;
        Run(1);
        Assert.Equal(5f, x);
        // Half of the one-second tween after the delay: 5 + (10 - 5) * 0.5 = 7.5.
        Run(2);
        Assert.Equal(7.5f, x, 4);
    }

    [Fact]
    public void RelativeEndIsAnOffsetFromTheStart()
    {
        Transform t = NewTransform(new Vector3(1f, 1f, 1f));
        t.DOMove(new Vector3(2f, 0f, 0f), 0.5f).SetRelative();
        // The tween ends after two steps; the third would show the offset being added again.
        Run(3);
        Near(new Vector3(3f, 1f, 1f), t.position);
    }

    [Fact]
    public void JumpPeaksHalfwayThroughEachHop()
    {
        Transform t = NewTransform();
        t.DOJump(new Vector3(4f, 1f, 8f), 2f, 1, 1f);
        Run(2);
        // x and z linear; y linear to the end plus the full jump height.
        Near(new Vector3(2f, 0.5f + 2f, 4f), t.position);
        // The hop is the parabola 4p(1 - p), which is 0.75 at three quarters. With a height of 2
        // it adds 1.5 to the straight-line y of 0.75.
        Run(1);
        Near(new Vector3(3f, 0.75f + 2f * 0.75f, 6f), t.position);
        Run(1);
        Near(new Vector3(4f, 1f, 8f), t.position);
    }

    [Fact]
    public void TwoHopsTouchDownBetweenThem()
    {
        Transform t = NewTransform();
        // Two hops in one second last half a second each, so the first step lands on a peak and
        // the second on the ground between them.
        t.DOJump(new Vector3(4f, 0f, 0f), 3f, 2, 1f);
        Run(1);
        Near(new Vector3(1f, 3f, 0f), t.position);
        Run(1);
        Near(new Vector3(2f, 0f, 0f), t.position);
    }

    [Fact]
    public void CatmullRomPathPassesThroughEveryPoint()
    {
        var points = new[] { new Vector3(0f, 0f, 0f), new Vector3(2f, 3f, 0f), new Vector3(4f, -1f, 1f), new Vector3(7f, 2f, 0f), new Vector3(9f, 0f, 0f) };
        var path = new TweenPath(points, PathType.CatmullRom, 10);
        for (int i = 0; i < points.Length; i++)
        {
            // Evaluate takes a fraction of the whole length, so the distance to each point is
            // divided by the total.
            Near(points[i], path.Evaluate(path.LengthAtPoint(i) / path.Length));
        }
        // It curves: halfway along its second segment it is off the straight line.
        float mid = (path.LengthAtPoint(1) + path.LengthAtPoint(2)) / 2f / path.Length;
        Vector3 chordMid = (points[1] + points[2]) / 2f;
        Assert.True((path.Evaluate(mid) - chordMid).magnitude > 0.05f);
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void PathStartsWhereTheObjectIsWhenItStarts(PathType type)
    {
        Transform t = NewTransform();
        var waypoints = new[] { new Vector3(5f, 0f, 5f), new Vector3(10f, 0f, 0f) };
        Tween tw = t.DOPath(waypoints, 1f, type).SetEase(Ease.Linear);
        // Moved after the path was made, so its first leg must begin here and not at the origin.
        t.position = new Vector3(0f, 0f, 10f);
        // A tiny frame covers about a thousandth of the path: enough to start it, yet still within
        // 0.1 of the start.
        host.RunFrame(0.001f);
        Assert.True((t.position - new Vector3(0f, 0f, 10f)).magnitude < 0.1f, $"started at {t.position}");
        Run(4);
        Near(new Vector3(10f, 0f, 0f), t.position);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void LinearPathKeepsAConstantSpeed()
    {
        Transform t = NewTransform();
        // Legs of 3 and 1: a quarter of the time is three quarters of the first leg.
        t.DOPath(new[] { new Vector3(3f, 0f, 0f), new Vector3(3f, 1f, 0f) }, 1f).SetEase(Ease.Linear);
        // The path is 4 units long and takes one second, so each step covers one unit: x = 1 after
        // the first, and the corner at x = 3 after the third.
        Run(1);
        Near(new Vector3(1f, 0f, 0f), t.position);
        Run(2);
        Near(new Vector3(3f, 0f, 0f), t.position);
    }

    [Fact]
    public void SpeedBasedDurationComesFromTheDistanceAtStart()
    {
        Transform t = NewTransform();
        // With SetSpeedBased the 5 is units per second, not seconds.
        Tween tw = t.DOMoveX(10f, 5f).SetSpeedBased().SetEase(Ease.Linear);
        // Moved before the first update: 5 units at 5 per second.
        t.position = new Vector3(5f, 0f, 0f);
        // Half a second at 5 per second covers 2.5 units, from 5 to 7.5. Duration now reports the
        // one second worked out from the distance at the start.
        Run(2);
        Assert.Equal(7.5f, t.position.x, 4);
        Assert.Equal(1f, tw.Duration(), 4);
        Run(2);
        Assert.Equal(10f, t.position.x, 4);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void YoyoPlaysBackWithTheEaseMirrored()
    {
        float x = 0f;
        var seen = new List<float>();
        DOTween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo).OnUpdate(() => seen.Add(x));
        Run(8);
        // Out: InQuad at 0.25, 0.5, 0.75, 1; back: the same curve walked in reverse.
        float[] expected = { 0.0625f, 0.25f, 0.5625f, 1f, 0.5625f, 0.25f, 0.0625f, 0f };
        // OnUpdate runs once per frame, including the last one, and after the new value is set.
        Assert.Equal(expected.Length, seen.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 4);
    }

    [Fact]
    public void DestroyedTargetKillsItsTweenQuietly()
    {
        Transform t = NewTransform();
        bool completed = false;
        Tween tw = t.DOMove(new Vector3(1f, 0f, 0f), 1f).OnComplete(() => completed = true);
        var owner = new GameObject("owner").AddComponent<Probe>();
        // The delayed call moves no object, so SetTarget is what ties its life to the component.
        Tween call = DOVirtual.DelayedCall(1f, () => completed = true).SetTarget(owner);
        Run(1);
        Engine.Core.Object.Destroy(t.gameObject);
        Engine.Core.Object.Destroy(owner.gameObject);
        // Goes past the one-second mark, where both would have completed had they survived.
        Run(6);
        Assert.False(tw.IsActive());
        Assert.False(call.IsActive());
        Assert.False(completed);
        Assert.Equal(0, host.CallbackErrors);
    }

    [Fact]
    public void KillByTargetReachesItsTweensAndSequencesHoldingThem()
    {
        Transform a = NewTransform();
        Transform b = NewTransform();
        var owner = new object();
        Tween move = a.DOMove(Vector3.one, 1f);
        Sequence seq = DOTween.Sequence().AppendInterval(0.5f).Append(a.DOScale(2f, 1f));
        Tween other = b.DOMove(Vector3.one, 1f);
        Tween tagged = DOVirtual.Float(0f, 1f, 1f, _ => { }).SetTarget(owner);
        Tween named = DOVirtual.Float(0f, 1f, 1f, _ => { }).SetId("pulse");
        Assert.True(DOTween.IsTweening(a));
        // Counts the move and the sequence. The scale tween sits inside the sequence and is not
        // counted separately, but having it there is enough to kill the whole sequence.
        Assert.Equal(2, a.DOKill());
        Assert.Equal(1, DOTween.Kill(owner));
        Assert.Equal(1, DOTween.Kill("pulse"));
        Assert.False(move.IsActive() || seq.IsActive() || tagged.IsActive() || named.IsActive());
        Assert.False(DOTween.IsTweening(a));
        Assert.True(other.IsActive());
        Run(2);
        // No frame ran before the kill, so both position and scale are still at their starting
        // values.
        Near(Vector3.zero, a.position);
        Near(Vector3.one, a.localScale);
    }

    [Fact]
    public void PausedTweenHoldsUntilPlayed()
    {
        float x = 0f;
        Tween tw = DOTween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        Run(1);
        tw.Pause();
        Run(2);
        Assert.Equal(0.25f, x, 4);
        Assert.False(tw.IsPlaying());
        tw.Play();
        // The two paused frames do not count: one more step takes x from 0.25 to 0.5, not to 1.
        Run(1);
        Assert.Equal(0.5f, x, 4);
    }

    [Fact]
    public void SequencePlaysItsPartsInOrder()
    {
        Transform t = NewTransform();
        var log = new List<string>();
        // Append starts after what is already there, while Join starts together with the last
        // appended part, so the scale runs alongside the second move.
        DOTween.Sequence()
            .Append(t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"x={t.position.x:F2}"))
            .Append(t.DOMoveX(3f, 0.5f).SetEase(Ease.Linear))
            .Join(t.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        Run(1);
        Assert.Equal(0.5f, t.position.x, 4);
        // Passes the callback at 0.5 seconds and stops halfway through the second move: 1 + (3 -
        // 1) * 0.5 = 2, with the scale at 1.5.
        Run(2);
        // The second move starts from where the first ended.
        Assert.Equal(2f, t.position.x, 4);
        Assert.Equal(1.5f, t.localScale.x, 4);
        Run(1);
        Assert.Equal(3f, t.position.x, 4);
        Assert.Equal(new[] { "x=1.00", "done" }, log);
    }

    [Fact]
    public void LoopingSequenceRestartsEveryPart()
    {
        Transform t = NewTransform();
        DOTween.Sequence()
            .Append(t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOScale(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        // One loop lasts 1.5 seconds, or six steps, so the seventh is the first of the second
        // loop.
        Run(7);
        // A quarter into the second loop: the first move again from its own start, the scale back at its start.
        Assert.Equal(0.5f, t.position.x, 4);
        Assert.Equal(1f, t.localScale.x, 4);
        Run(5);
        Assert.Equal(2f, t.position.x, 4);
        Assert.Equal(3f, t.localScale.x, 4);
    }

    [Fact]
    public void RoutineWaitsForCompletion()
    {
        Transform t = NewTransform();
        var probe = t.gameObject.AddComponent<Probe>();
        float? seenAt = null;
        IEnumerator Routine()
        {
            yield return t.DOMoveX(1f, 0.5f).WaitForCompletion();
            seenAt = t.position.x;
        }
        probe.StartCoroutine(Routine());
        // The move is half done, so the routine must still be waiting.
        Run(1);
        Assert.Null(seenAt);
        // One step finishes the move; the others leave room for the routine to resume. It must
        // then see the final position.
        Run(3);
        Assert.Equal(1f, seenAt);
    }

    [Fact]
    public void RotationTakesTheShortWayUnlessRelative()
    {
        Transform t = NewTransform();
        t.eulerAngles = new Vector3(0f, 350f, 0f);
        t.DORotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        // Going from 350 to 10 degrees the short way is 20 degrees, and halfway is 360, the same
        // as 0. The long way would be at 180.
        Run(2);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.Euler(0f, 0f, 0f), t.rotation), 2);

        Transform s = NewTransform();
        // A relative turn keeps its full amount. Taken the short way, 360 degrees would be no turn
        // at all, but halfway it must be at 180.
        s.DORotate(new Vector3(0f, 360f, 0f), 1f).SetRelative().SetEase(Ease.Linear);
        Run(2);
        Assert.Equal(180f, Quaternion.Angle(Quaternion.identity, s.rotation), 2);
    }

    /// <summary>
    /// Stores whatever it is given without limits, so a fill that ends at 1 when 3 was asked for
    /// was limited by the tween.
    /// </summary>
    private sealed class Swatch : IColorTarget, IFillTarget
    {
        public Color color { get; set; } = new Color(1f, 0.5f, 0.25f, 1f);
        public float fillAmount { get; set; }
    }

    [Fact]
    public void FadeChangesAlphaOnlyAndFillStaysInRange()
    {
        var swatch = new Swatch();
        swatch.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        swatch.DOFillAmount(3f, 0.5f).SetEase(Ease.Linear);
        Run(1);
        Assert.Equal(0.5f, swatch.color.a, 4);
        Assert.Equal(0.5f, swatch.color.g, 4);
        Run(1);
        Assert.Equal(0f, swatch.color.a, 4);
        Assert.Equal(1f, swatch.fillAmount, 4);
        Assert.False(DOTween.IsTweening(swatch));
    }

    [Fact]
    public void BootingAFreshHostDropsOldTweens()
    {
        float x = 0f;
        Tween tw = DOTween.To(() => x, v => x = v, 1f, 1f);
        // Replaces the host while a tween is pending. The new host's first frame must neither move
        // x nor count the old tween.
        EngineHost fresh = EngineHost.Boot();
        fresh.RunFrame(Step);
        Assert.Equal(0f, x);
        Assert.False(tw.IsActive());
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }
}
