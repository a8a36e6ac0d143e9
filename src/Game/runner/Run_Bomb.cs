using Zorblax.Engine.Effects;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Runner;

/// <summary>A bomb: when it goes off it takes the soldiers nearest to it, half the squad at most.</summary>
public sealed class Run_Bomb : MonoBehaviour
{
    public ParticleSystem? explode;
    /// <summary>The visible bomb, gone a moment after the blast and back when the track is reset.</summary>
    public GameObject? model;
    public bool half;
    public bool lotOf;

    private bool exploded;

    public void Explosive()
    {
        if (exploded) return;
        exploded = true;
        RemoveA();
        RunSounds.Play(RunSound.explosive, 1f);
        explode?.Play();
        DOVirtual.DelayedCall(1.5f, () =>
        {
            if (this && model) model!.SetActive(false);
        });
    }

    public void ResetBomb()
    {
        exploded = false;
        if (model) model!.SetActive(true);
    }

    /// <summary>How many soldiers a blast takes from a squad of <paramref name="n"/>.</summary>
    public static int Takes(int n, bool half, bool lotOf)
    {
        if (!half) return 0;
        // Integer halves: 7 soldiers lose 3; 8 lose 4 with lotOf and 3 without; 2 without lotOf
        // lose none.
        if (n % 2 == 1) return n / 2;
        return lotOf ? n / 2 : Math.Max(n / 2 - 1, 0);
    }

    public void RemoveA()
    {
        var squad = Run_Control.Instance;
        if (squad is null) return;
        int take = Takes(squad.GetCount(), half, lotOf);
        DOVirtual.DelayedCall(0.2f, () =>
        {
            for (int i = 0; i < take && squad.GetCount() > 0; i++)
            {
                // Searched again on each pass, because RemoveAlly has just taken the previous
                // victim out of squad.allies.
                var a = GetNearestAlly();
                if (a is null) break;
                squad.RemoveAlly(a, false);
            }
        }, ignoreTimeScale: true);
    }

    public Run_Ally? GetNearestAlly()
    {
        var squad = Run_Control.Instance;
        if (squad is null) return null;
        Run_Ally? best = null;
        // A soldier this far away or farther is not found, and on a tie the earlier one in the
        // list wins.
        float bestDis = 100000f;
        Vector3 p = transform.position;
        foreach (var a in squad.allies)
        {
            float d = Vector3.Distance(a.transform.position, p);
            if (d < bestDis)
            {
                bestDis = d;
                best = a;
            }
        }
        return best;
    }
}
