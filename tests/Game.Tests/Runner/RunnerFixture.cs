using Zorblax.Game.Foundation;
using Zorblax.Game.Runner;
using Zorblax.Game.Tests.Merge;

namespace Zorblax.Game.Tests.Runner;

/// <summary>The home scene with its runner, booted headless and stopped on the map of a level index, before play.</summary>
public sealed class RunnerFixture
{
    public RunnerFixture(int levelIndex = 0, int seed = 1, string? team = null)
    {
        Home = new HomeFixture(() =>
        {
            PrefData.level_unlock = levelIndex;
            if (team is not null) PrefData.current_team = team;
        }, seed, runner: true);
        if (!H.RunUntil(() => Run != null && Run.RunShown && Squad.GetCount() == 1, 5f))
            throw new InvalidOperationException("the runner never came up");
    }

    public HomeFixture Home { get; }
    public Engine.Testing.Harness H => Home.H;
    public Run_LevelController Run => Run_LevelController.Instance!;
    public Run_Control Squad => Run_Control.Instance!;
    public Run_CanvasController Hud => Run_CanvasController.Instance!;

    /// <summary>Grows or shrinks the squad to <paramref name="n"/> soldiers through the squad's own calls.</summary>
    public void SquadOf(int n)
    {
        if (Squad.GetCount() > n) Squad.RemoveAlly(Squad.GetCount() - n);
        else if (Squad.GetCount() < n) Squad.AddAlly(n - Squad.GetCount());
        H.RunFrames(3);
    }

    /// <summary>Wins the run at the finish line in front of the board and waits until the survivors stand on it.</summary>
    public void FinishAtTheBoard()
    {
        Squad.transform.position = new Vector3(0f, 0f, -9f);
        H.RunFrames(2);
        Squad.Win();
        if (!H.RunUntil(() => !Run.RunShown, 5f)) throw new InvalidOperationException("the run never handed over to the board");
        H.RunSeconds(1f);
    }

    public Vector2 Centre(GameObject ui)
    {
        var c = new Vector3[4];
        ((RectTransform)ui.transform).GetWorldCorners(c);
        return new Vector2((c[0].x + c[2].x) * 0.5f, (c[0].y + c[2].y) * 0.5f);
    }

    /// <summary>Presses the play button as the mouse would, and waits for the squad to run.</summary>
    public void Play()
    {
        H.Input.Tap(Centre(Hud.btnPlay!));
        H.RunInput();
        if (!H.RunUntil(() => Squad._isMove, 2f)) throw new InvalidOperationException("the run did not start");
    }
}
