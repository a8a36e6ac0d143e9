/*
 * Pins down the order of callbacks and coroutine resumes within a frame, and how time scale,
 * deactivation and destruction affect them. Small components write to a log or raise counters,
 * while a Harness advances the host by whole frames or by seconds. The tests compare those records
 * with the expected sequence, so a change to the frame loop's order shows up here first as a
 * different log. Step sets the length of a frame and with it the number of frames a timed wait
 * needs.
 */
using System.Collections;
using Zorblax.Engine.Core;
using Zorblax.Engine.Scenes;
using Zorblax.Engine.Testing;

namespace Zorblax.Engine.Tests.Core;

[Collection("Host")]
public class FrameOrderTests
{
    private sealed class Probe : MonoBehaviour
    {
        /// <summary>
        /// Awake already writes here, so log and tagName must be set before it runs. The tests add
        /// Probe inside a scene builder or Host.Batch, which hold Awake back until after the
        /// assignments.
        /// </summary>
        public List<string> log = null!;
        public string tagName = "";

        protected internal override void Awake() => log.Add(tagName + ".Awake");
        protected internal override void OnEnable() => log.Add(tagName + ".OnEnable");
        protected internal override void Start()
        {
            log.Add(tagName + ".Start");
            // The routine runs up to its first yield inside this call, so its first entry directly
            // follows Start.
            StartCoroutine(Routine());
        }

        protected internal override void FixedUpdate() => log.Add(tagName + ".FixedUpdate");
        protected internal override void Update() => log.Add(tagName + ".Update");
        protected internal override void LateUpdate() => log.Add(tagName + ".LateUpdate");
        protected internal override void OnDisable() => log.Add(tagName + ".OnDisable");
        protected internal override void OnDestroy() => log.Add(tagName + ".OnDestroy");

        private IEnumerator Routine()
        {
            while (true)
            {
                log.Add(tagName + ".Routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void SceneObjectsAreCreatedAndEnabledBeforeAnyStartAndFrameRunsInOrder()
    {
        var h = new Harness();
        var log = new List<string>();
        SceneManager.Register(7, "Order", () =>
        {
            foreach (var n in new[] { "a", "b" })
            {
                var p = new GameObject(n).AddComponent<Probe>();
                p.log = log;
                p.tagName = n;
            }
        });
        h.Host.Scenes.Activate(7);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);

        log.Clear();
        h.Step = 0.02f;
        h.RunFrames(1);
        // Each Start comes with the first part of its routine, and both come before the fixed
        // step. The routines then yield null and are not resumed again in this frame.
        Assert.Equal(new[]
        {
            "a.Start", "a.Routine", "b.Start", "b.Routine",
            "a.FixedUpdate", "b.FixedUpdate",
            "a.Update", "b.Update",
            "a.LateUpdate", "b.LateUpdate",
        }, log);

        log.Clear();
        h.RunFrames(1);
        // From the second frame on, routines waiting on null resume after all Updates and before
        // the first LateUpdate.
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update",
            "a.Routine", "b.Routine", "a.LateUpdate", "b.LateUpdate",
        }, log);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrame()
    {
        var h = new Harness();
        var log = new List<string>();
        var go = new GameObject("x");
        h.Host.Batch(() =>
        {
            var p = go.AddComponent<Probe>();
            p.log = log;
            p.tagName = "x";
        });
        h.RunFrames(1);
        Object.Destroy(go);
        // Destroy only marks the object: it still counts as alive and gets one more Update in the
        // next frame, before OnDisable and finally OnDestroy.
        Assert.True(go);
        log.Clear();
        h.RunFrames(1);
        Assert.False(go);
        Assert.Equal("x.OnDestroy", log[^1]);
        Assert.Contains("x.OnDisable", log);
        Assert.Contains("x.Update", log);
    }

    private sealed class Waiter : MonoBehaviour
    {
        public int scaledResumes;
        public int realResumes;
        public int frameResumes;
        public float waitSeconds = 1f;

        public IEnumerator Scaled()
        {
            yield return new WaitForSeconds(waitSeconds);
            scaledResumes++;
        }

        public IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(waitSeconds);
            realResumes++;
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                // Counting comes after the yield, so the value equals the frames run since the
                // start, without the first part that runs at once.
                frameResumes++;
            }
        }
    }

    [Fact]
    public void TimeScaleZeroHoldsScaledWaitsAndFixedStepsButNotRealTimeOrFrames()
    {
        var h = new Harness();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Scaled());
        w.StartCoroutine(w.Real());
        w.StartCoroutine(w.EveryFrame());
        Time.timeScale = 0f;
        // Two seconds are 120 frames at the harness's default step. The realtime wait of 1 s ends
        // within them, while the scaled wait has made no progress and still needs its full second
        // afterwards.
        h.RunSeconds(2f);
        Assert.Equal(0, w.scaledResumes);
        Assert.Equal(1, w.realResumes);
        Assert.Equal(120, w.frameResumes);
        Assert.Equal(0f, Time.deltaTime);
        Time.timeScale = 1f;
        h.RunSeconds(1.05f);
        Assert.Equal(1, w.scaledResumes);
    }

    [Fact]
    public void ScaledWaitResumesOnTheFirstFrameAfterItsTimeHasPassed()
    {
        var h = new Harness();
        h.Step = 0.1f;
        var w = new GameObject("w").AddComponent<Waiter>();
        w.waitSeconds = 0.25f;
        h.RunFrames(1);
        w.StartCoroutine(w.Scaled());
        // Two frames of 0.1 s give 0.2 s, less than the 0.25 s asked for; the third gives 0.3 s
        // and resumes the routine. Waits end on a frame, not at the exact time.
        h.RunFrames(2);
        Assert.Equal(0, w.scaledResumes);
        h.RunFrames(1);
        Assert.Equal(1, w.scaledResumes);
    }

    [Fact]
    public void DeactivatingStopsRoutinesForGoodButDisablingTheComponentDoesNot()
    {
        var h = new Harness();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.EveryFrame());
        h.RunFrames(3);
        Assert.Equal(3, w.frameResumes);

        // Disabling the component leaves its routines running, so the count goes from 3 to 5.
        w.enabled = false;
        h.RunFrames(2);
        Assert.Equal(5, w.frameResumes);

        w.gameObject.SetActive(false);
        h.RunFrames(2);
        // Activating the object again does not revive the routine: the count stays at 5 and the
        // host has none left running.
        w.gameObject.SetActive(true);
        h.RunFrames(2);
        Assert.Equal(5, w.frameResumes);
        Assert.Equal(0, h.Host.RunningRoutineCount);
    }

    private sealed class PhaseWaiter : MonoBehaviour
    {
        public readonly List<string> log = new();

        protected internal override void LateUpdate() => log.Add("late " + Time.frameCount);

        public IEnumerator Phases()
        {
            yield return null;
            log.Add("frame " + Time.frameCount);
            yield return new WaitForFixedUpdate();
            // The suffix makes the comparison fail if the resume happens in the right frame but
            // not within the fixed step.
            log.Add("fixed " + Time.frameCount + (Time.inFixedTimeStep ? "" : " outside"));
            yield return new WaitForEndOfFrame();
            log.Add("end " + Time.frameCount);
            yield return new WaitForSeconds(0.05f);
            log.Add("seconds " + Time.frameCount);
            yield return new WaitForEndOfFrame();
            log.Add("end " + Time.frameCount);
        }
    }

    // Routines waiting for a fixed step or the end of the frame resume there, whether or not any
    // other routine waited for one before.
    [Fact]
    public void Routines_resume_after_the_fixed_step_the_frame_and_the_end_of_frame_they_wait_for()
    {
        var h = new Harness { Step = 0.02f };
        h.RunFrames(3);
        var w = new GameObject("w").AddComponent<PhaseWaiter>();
        h.RunFrames(1);
        int f = Time.frameCount;
        w.StartCoroutine(w.Phases());
        h.RunFrames(6);
        // The first entry comes from the frame before the routine started. The fixed resume falls
        // before LateUpdate and the end resumes after it. The 0.05 s wait begins at the end of
        // frame f + 2, so f + 3 and f + 4 reach only 0.04 s and f + 5 resumes it at 0.06 s.
        Assert.Equal(new[]
        {
            $"late {f}", $"frame {f + 1}", $"late {f + 1}", $"fixed {f + 2}", $"late {f + 2}", $"end {f + 2}",
            $"late {f + 3}", $"late {f + 4}", $"seconds {f + 5}", $"late {f + 5}", $"end {f + 5}", $"late {f + 6}",
        }, w.log);
    }

    [Fact]
    public void MainThreadWorkPostedFromAnotherThreadRunsInTheFrame()
    {
        var h = new Harness();
        int ran = 0;
        var t = new Thread(() => MainThread.Post(() => ran = Environment.CurrentManagedThreadId));
        t.Start();
        // Join makes sure the work is queued before the frame runs. The frame runs it on the
        // test's own thread, whose id is then compared.
        t.Join();
        h.RunFrames(1);
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
