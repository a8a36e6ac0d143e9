/*
 * Checks how an Animator chooses states, counts clip time and poses its object. Rig boots a host
 * and builds one object with three clips; the tests then call the animator and step the host by
 * hand, so elapsed time is the sum of the RunFrame arguments. Results come back through the state
 * info and through lists filled by the clips' sampling callbacks.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Tests.Animation;

[Collection("Host")]
public class AnimatorTests
{
    /// <summary>
    /// The order of the clips matters: Idle, added first, becomes the default state, and tests
    /// index allStates by it. Jump records the normalized time of each sample in Poses and as the
    /// local y position.
    /// </summary>
    private static (EngineHost Host, Animator Anim, List<float> Poses) Rig()
    {
        var host = EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });
        var poses = new List<float>();
        var go = new GameObject("soldier");
        var anim = go.AddComponent<Animator>();
        anim.AddClip(new AnimationClip("Idle", 1f, loop: true));
        anim.AddClip(new AnimationClip("Jump", 0.5f, loop: false, (t, n) =>
        {
            poses.Add(n);
            t.localPosition = new Vector3(0f, n, 0f);
        }));
        anim.AddClip(new AnimationClip("Die", 2f));
        host.RunFrame(0.02f);
        return (host, anim, poses);
    }

    // Headless, a clip that poses through its animator waits until asked, then poses the last
    // sample once; clips that pose through the transform, and every clip in a window, pose each frame.
    [Fact]
    public void Headless_a_pose_from_the_animator_waits_until_it_is_asked_for()
    {
        var (host, anim, poses) = Rig();
        var asked = new List<float>();
        var kept = new AnimationClip("Kept", 1f, loop: false) { sampleAnimator = (a, n) => asked.Add(n) };
        anim.AddClip(kept);
        try
        {
            Services.LaunchOptions.Headless = true;
            anim.Play("Kept");
            for (int i = 0; i < 5; i++) host.RunFrame(0.1f);
            Assert.Empty(asked);
            // Five frames of 0.1 s bring the 1 s clip to 0.5. The first Pose delivers that sample
            // and the second finds nothing waiting, so asked holds one value.
            anim.Pose();
            anim.Pose();
            Assert.Equal(new[] { 0.5f }, asked.Select(n => MathF.Round(n, 3)));

            anim.Play("Jump");
            host.RunFrame(0.1f);
            Assert.Single(poses);

            Services.LaunchOptions.Headless = false;
            anim.Play("Kept");
            host.RunFrame(0.1f);
            host.RunFrame(0.1f);
            // One sample from the headless part plus one for each of the two frames in a window.
            Assert.Equal(3, asked.Count);
        }
        finally
        {
            // The flag is static, so a failed assertion must not leave it set for later tests.
            Services.LaunchOptions.Headless = false;
        }
    }

    [Fact]
    public void Clips_report_their_lengths_and_the_default_state_is_the_first()
    {
        var (_, anim, _) = Rig();

        Assert.Equal(new[] { 1f, 0.5f, 2f }, anim.runtimeAnimatorController!.animationClips.Select(c => c.length));
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(1f, info.length);

        anim.Play("Die");
        Assert.Equal(2f, anim.GetCurrentAnimatorStateInfo(0).length);
        Assert.Equal("Die", anim.GetCurrentAnimatorClipInfo(0)[0].clip.name);
    }

    [Fact]
    public void Play_starts_a_state_from_its_start_even_when_it_is_playing_and_speed_scales_time()
    {
        var (host, anim, poses) = Rig();
        anim.Play("Jump");
        for (int i = 0; i < 15; i++) host.RunFrame(0.02f);
        // 15 frames of 0.02 s make 0.3 s, and 0.3 / 0.5 is 0.6.
        Assert.Equal(0.6f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        anim.Play("Jump");
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        anim.speed = 2f;
        host.RunFrame(0.05f);
        // 0.05 s at speed 2 is 0.1 s of clip time, and 0.1 / 0.5 is 0.2.
        Assert.Equal(0.2f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        // A clip that does not loop holds its last pose while its time runs on.
        for (int i = 0; i < 30; i++) host.RunFrame(0.02f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);
        Assert.Equal(1f, poses[^1]);
        Assert.Equal(1f, anim.transform.localPosition.y);
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_is_used_up()
    {
        var (host, anim, _) = Rig();
        var c = anim.runtimeAnimatorController!;
        AnimatorState idle = c.allStates[0], jump = c.allStates[1];
        c.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        anim.Rebind();
        idle.AddTransition(jump, new AnimatorCondition(AnimatorConditionMode.If, "jump"));
        // The way back has no condition, so only the time spent in Jump can trigger it.
        jump.AddTransition(idle).hasExitTime = true;

        anim.SetTrigger("jump");
        host.RunFrame(0.02f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(anim.IsTriggerSet("jump"));

        // These 0.6 s outlast the 0.5 s Jump. A trigger still set would send Idle back into Jump
        // on a following frame.
        for (int i = 0; i < 30; i++) host.RunFrame(0.02f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_copied_model_keeps_its_own_parameters_and_state()
    {
        var (host, anim, _) = Rig();
        anim.SetBool("run", true);
        var copy = Zorblax.Engine.Core.Object.Instantiate(anim.gameObject).GetComponent<Animator>()!;
        host.RunFrame(0.02f);

        // Shared storage would show in the original: its run would turn false and its state would
        // become Die.
        copy.SetBool("run", false);
        copy.Play("Die");

        Assert.True(anim.GetBool("run"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Die"));
    }
}
