/*
 * Checks that pooled tweens, reused coroutine handles, a composed Euler rotation and the live
 * renderer list give the results of their plain counterparts. The tween test drives a plain and a
 * pooled object through the same frames and compares them after each one, while the coroutine
 * tests record which routine ran in a shared log and compare the whole sequence. xUnit creates the
 * class anew for each test case, so each one boots its own host before its body runs. Time passes
 * only through RunFrame.
 */
using System.Collections;
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;

namespace Zorblax.Engine.Tests.Core;

/// <summary>The engine's ways of doing frequent work without allocating behave as the plain ways do.</summary>
[Collection("Host")]
public class ReuseTests
{
    /// <summary>
    /// A quarter second is exact in binary, so frame times add up without rounding: two steps are
    /// exactly 0.5 s.
    /// </summary>
    private const float Step = 0.25f;

    private readonly EngineHost host = EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });

    private sealed class Probe : MonoBehaviour
    {
    }

    /// <summary>
    /// Logs its id once per resume and then yields, so it needs one more resume after its n-th
    /// entry to end. With n = 1 it logs when started and is done after the next frame.
    /// </summary>
    private static IEnumerator Frames(int n, List<int> log, int id)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add(id);
            yield return null;
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-0f, 5f, -0f)]
    [InlineData(30f, -45f, 90f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(-78f, 0f, 6f)]
    [InlineData(1e-20f, 359.9f, -720f)]
    public void Euler_matches_the_turns_about_each_axis_bit_for_bit(float x, float y, float z)
    {
        Quaternion expected = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        Quaternion q = Quaternion.Euler(x, y, z);
        // Comparing bit patterns tells -0 from 0, which a float comparison would treat as equal.
        Assert.Equal(
            new[] { expected.x, expected.y, expected.z, expected.w }.Select(BitConverter.SingleToInt32Bits),
            new[] { q.x, q.y, q.z, q.w }.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void Pooled_tweens_play_like_the_shortcuts_and_are_killed_like_them()
    {
        var plain = new GameObject("plain").transform;
        var pooled = new GameObject("pooled").transform;
        for (int round = 0; round < 2; round++)
        {
            plain.localEulerAngles = pooled.localEulerAngles = new Vector3(10f, 200f + 90f * round, -30f);
            plain.DOScaleZ(3f + round, 1f).SetDelay(0.5f);
            plain.DOLocalMoveZ(-2f, 0.75f);
            plain.DOLocalRotate(new Vector3(0f, 20f * round, 0f), 0.8f);
            PooledTweens.DOScaleZ(pooled, 3f + round, 1f, 0.5f);
            PooledTweens.DOLocalMoveZ(pooled, -2f, 0.75f, 0f);
            PooledTweens.DOLocalRotate(pooled, new Vector3(0f, 20f * round, 0f), 0.8f);
            // Eight steps make 2 s, longer than the slowest tween (0.5 s delay plus 1 s), so round
            // 1 starts with round 0's tweens finished.
            for (int i = 0; i < 8; i++)
            {
                host.RunFrame(Step);
                Assert.Equal(plain.localScale.z, pooled.localScale.z);
                Assert.Equal(plain.localPosition.z, pooled.localPosition.z);
                Assert.Equal(plain.localRotation, pooled.localRotation);
            }
        }

        // In world space under a moved parent, with an ease and a call at the end.
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(0f, 0f, 3f);
        plain.SetParent(parent, true);
        pooled.SetParent(parent, true);
        var ends = new List<string>();
        plain.DOMoveZ(9f, 0.6f).SetEase(Ease.Linear).OnComplete(() => ends.Add("plain"));
        // The list travels as an argument because a static lambda cannot capture it.
        PooledTweens.DOMoveZ(pooled, 9f, 0.6f, Ease.Linear, static l => ((List<string>)l).Add("pooled"), ends);
        for (int i = 0; i < 4; i++)
        {
            host.RunFrame(Step);
            Assert.Equal(plain.position.z, pooled.position.z);
        }
        Assert.Equal(new[] { "plain", "pooled" }, ends);

        PooledTweens.DOScaleZ(pooled, 10f, 1f, 0f);
        pooled.DOKill();
        host.RunFrame(Step);
        // Round 1 left the scale at 3 + 1 = 4; a tween that survived the kill would have moved it
        // towards 10.
        Assert.Equal(4f, pooled.localScale.z);

        var calls = new List<int>();
        PooledTweens.DelayedCall(0.5f, static (List<int> l) => l.Add(1), calls);
        DOVirtual.DelayedCall(0.5f, () => calls.Add(2));
        host.RunFrame(Step);
        Assert.Empty(calls);
        host.RunFrame(Step);
        // The calls are checked only after 0.75 s, so the test does not depend on whether one due
        // at exactly 0.5 s runs in the second frame.
        host.RunFrame(Step);
        Assert.Equal(new[] { 1, 2 }, calls);
    }

    [Fact]
    public void Pooled_tweens_still_running_when_a_host_boots_go_back_to_their_pool()
    {
        // Every pooled tween of the kind in use, then a new host, then as many again.
        var t = new GameObject("t").transform;
        // More than were ever made, so leftovers from earlier tests cannot serve a whole batch. No
        // frame runs, so none of these 10 s tweens can finish by itself; only the boot can free
        // them for the second batch.
        int n = AxisTween.Made + 4;
        PooledTweens.Reserve<int>(n, 0);
        for (int i = 0; i < n; i++) PooledTweens.DOScaleZ(t, 2f, 10f, 0f);
        int made = AxisTween.Made;
        EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });
        var again = new GameObject("again").transform;
        for (int i = 0; i < n; i++) PooledTweens.DOScaleZ(again, 2f, 10f, 0f);
        Assert.Equal(made, AxisTween.Made);
    }

    [Fact]
    public void An_ended_handle_runs_a_new_routine_and_a_running_one_is_never_taken()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var log = new List<int>();
        Coroutine first = a.StartCoroutine(Frames(1, log, 1));
        Coroutine other = a.StartCoroutine(Frames(3, log, 2));
        host.RunFrame(Step);
        host.RunFrame(Step);
        Assert.True(first.IsDone);

        Coroutine again = a.StartCoroutine(Frames(2, log, 3), first);
        Assert.Same(first, again);
        // The other routine has logged three times but still waits at its last yield, so its
        // handle counts as running and a different one must come back.
        Assert.NotSame(other, a.StartCoroutine(Frames(1, log, 4), other));
        host.RunFrame(Step);
        // A routine runs to its first yield inside StartCoroutine, which is why 3 and 4 appear
        // before the last frame adds the final 3.
        Assert.Equal(new[] { 1, 2, 2, 2, 3, 4, 3 }, log);

        a.StopCoroutine(again);
        host.RunFrame(Step);
        Assert.True(again.IsDone);
        Assert.Equal(7, log.Count);
    }

    [Fact]
    public void A_handle_stopped_in_this_frame_is_taken_and_runs_last_once_a_frame()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var log = new List<int>();
        Coroutine first = a.StartCoroutine(Frames(3, log, 1));
        a.StartCoroutine(Frames(3, log, 2));
        host.RunFrame(Step);
        a.StopCoroutine(first);
        Assert.Same(first, a.StartCoroutine(Frames(2, log, 3), first));
        host.RunFrame(Step);
        host.RunFrame(Step);
        // After the restart logs its first 3, the next frame gives 2 and then 3: the reused handle
        // has lost its old place ahead of routine 2 and is not resumed twice.
        Assert.Equal(new[] { 1, 2, 1, 2, 3, 2, 3 }, log);
    }

    [Fact]
    public void Live_drawables_keep_the_order_they_went_live_in()
    {
        var r = Enumerable.Range(0, 80).Select(i => new GameObject("r" + i).AddComponent<MeshRenderer>()).ToArray();
        for (int i = 0; i < 80; i += 2) r[i].enabled = false;
        r[0].enabled = true;
        // The 40 odd renderers keep their order, and r[0] moves from the front to the end because
        // it went live again last.
        Assert.Equal(r.Where((_, i) => i % 2 == 1).Append(r[0]), MeshRenderer.allRenderers);
        var copy = Object.Instantiate(r[1].gameObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(r[0], MeshRenderer.allRenderers[^2]);
        Assert.Equal(copy, MeshRenderer.allRenderers[^1]);
    }
}
