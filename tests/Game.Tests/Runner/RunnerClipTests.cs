using Zorblax.Engine.Animation;
using Zorblax.Engine.Testing;
using Zorblax.Game.Runner;

namespace Zorblax.Game.Tests.Runner;

/// <summary>A runner character's clips: each ends with its call, then falls back to its next state.</summary>
[Collection("Host")]
public class RunnerClipTests
{
    [Fact]
    public void A_clip_ends_with_its_call_then_its_next_clip_which_ends_in_turn_and_a_replaced_clip_never_ends()
    {
        var h = new Harness(seed: 1);
        var anim = new GameObject("runner").AddComponent<Run_AnimControl>();
        anim.jump = new AnimationClip("jump", 0.5f);
        anim.run = new AnimationClip("run", 1f, loop: true);
        anim.attack = new AnimationClip("attack", 0.25f);
        var log = new List<string>();

        for (int round = 0; round < 2; round++)
        {
            anim.PlayAnim(Run_StatePlayer.Jump, () => log.Add("landed in " + anim._curState), Run_StatePlayer.Run);
            h.RunSeconds(0.45f);
            Assert.Empty(log);
            h.RunSeconds(0.1f);
            Assert.Equal(new[] { "landed in Jump" }, log);
            // The next clip, started from the end of the last, is waited out too.
            Assert.Equal(Run_StatePlayer.Run, anim._curState);
            h.RunSeconds(0.9f);
            Assert.Equal(Run_StatePlayer.Run, anim._curState);
            h.RunSeconds(0.1f);
            Assert.Equal(Run_StatePlayer.None, anim._curState);
            log.Clear();
        }

        // A clip played over another takes its place: the first one's call never comes.
        anim.PlayAnim(Run_StatePlayer.Jump, () => log.Add("jump"), Run_StatePlayer.None);
        h.RunSeconds(0.2f);
        anim.PlayAnim(Run_StatePlayer.Attack, () => log.Add("attack"), Run_StatePlayer.None);
        h.RunSeconds(1f);
        Assert.Equal(new[] { "attack" }, log);
        Assert.Equal(Run_StatePlayer.None, anim._curState);
    }

    [Fact]
    public void Each_soldier_lost_to_a_chaser_re_forms_the_squad_a_second_later_in_turn()
    {
        var f = new RunnerFixture(3);
        f.SquadOf(8);
        var formation = f.Squad.runFormation!;
        f.Squad.RemoveAlly(f.Squad.allies[^1], true);
        f.H.RunSeconds(0.5f);
        f.Squad.RemoveAlly(f.Squad.allies[^1], true);
        Assert.Equal(8, formation._list.Count);
        f.H.RunSeconds(0.45f);
        Assert.Equal(8, formation._list.Count);
        f.H.RunSeconds(0.1f);
        Assert.Equal(6, formation._list.Count);
        // The second re-form comes on its own time; one lost after them starts the wait again.
        f.H.RunSeconds(0.5f);
        f.Squad.RemoveAlly(f.Squad.allies[^1], true);
        f.H.RunSeconds(0.9f);
        Assert.Equal(6, formation._list.Count);
        f.H.RunSeconds(0.15f);
        Assert.Equal(5, formation._list.Count);
    }
}
