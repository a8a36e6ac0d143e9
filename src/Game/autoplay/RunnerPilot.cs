/*
 * Plays the runner by choosing one job per frame: release the keys when there is no run to steer,
 * answer the lose panel, press play, or steer. Steering samples positions across the track, scores
 * what lies ahead of each one, and holds the arrow key that leads toward the best. Taps and held
 * keys both go out through the shared PointerDriver, which has to be assigned before the first
 * press or key change. Found track objects, the chosen target and the held key persist between
 * frames, so the branches that do not steer let go of the key first.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Runner;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// The built-in player of the runner: it presses the play button, steers with the arrow keys
/// toward growing gates, switches and waiting soldiers and away from hazards, and answers the
/// lose panel, all through the pointer and the keys a person uses.
/// </summary>
public sealed class RunnerPilot : MonoBehaviour
{
    /// <summary>The finger it plays with, handed in by the code that makes it join a scene.</summary>
    public PointerDriver? pointer;

    /// <summary>
    /// Looked up again on each use, because another input may have taken the driver's place at the
    /// host; the driver now in front is stored back. Throws if no pointer was handed in.
    /// </summary>
    private PointerDriver Pointer => pointer = (pointer ?? throw new InvalidOperationException(name + " joined without its pointer")).InFront(EngineHost.Current);

    /// <summary>Seconds between two presses on the runner's buttons.</summary>
    public float pressPause = 0.6f;

    /// <summary>
    /// The key last sent down to the driver; Hold compares against it so that only changes are
    /// sent.
    /// </summary>
    private KeyCode held = KeyCode.None;
    private float nextPress;
    private int revivesThisLevel;
    private int levelSeen = -1;
    private readonly Vector3[] corners = new Vector3[4];

    // What stands on the current track, looked up once per map copy.
    private GameObject? seenMap;
    private Run_Obstacle[] obstacles = Array.Empty<Run_Obstacle>();
    private (Engine.Physics.BoxCollider? zone, Transform t)[] bombs = Array.Empty<(Engine.Physics.BoxCollider?, Transform)>();
    private Run_Switch[] switches = Array.Empty<Run_Switch>();
    private float target;
    private int decideFrame;

    protected override void Update()
    {
        var run = Run_LevelController.Instance;
        var hud = Run_CanvasController.Instance;
        var squad = Run_Control.Instance;
        if (run is null || hud is null || squad is null || !run.RunShown || !hud.isActiveAndEnabled)
        {
            Hold(KeyCode.None);
            return;
        }
        int level = PrefData.level_unlock;
        // The revive count follows the level number, not the attempt, so losing a retry of the
        // same level goes to the no-thanks button.
        if (level != levelSeen)
        {
            levelSeen = level;
            revivesThisLevel = 0;
        }

        if (hud.lose is not null && hud.lose.activeInHierarchy)
        {
            Hold(KeyCode.None);
            var revive = hud.lose.transform.Find("main/btn_revive");
            // One revive per level, then a fresh attempt.
            if (revivesThisLevel == 0 && LaunchOptions.Videos != VideoHabit.Never && revive is not null && revive.gameObject.activeInHierarchy)
            {
                // Counted only when the tap was really queued: a press refused by the pause or a
                // busy finger is tried again next frame without using up the revive.
                if (Press(revive)) revivesThisLevel++;
            }
            else if (hud.noThank is not null && hud.noThank.activeInHierarchy)
            {
                Press(hud.noThank.transform);
            }
            return;
        }
        if (hud.btnPlay is not null && hud.btnPlay.activeInHierarchy)
        {
            Hold(KeyCode.None);
            Press(hud.btnPlay.transform);
            return;
        }
        if (!squad._isMove)
        {
            Hold(KeyCode.None);
            return;
        }
        Steer(squad, run);
    }

    /// <summary>
    /// Returns true only if a tap was queued. The tap lands midway between two opposite corners of
    /// the button's rectangle, and the pause runs on unscaled time, so a changed time scale does
    /// not stretch it.
    /// </summary>
    private bool Press(Transform button)
    {
        var finger = Pointer;
        if (Time.unscaledTime < nextPress || finger.Busy) return false;
        nextPress = Time.unscaledTime + pressPause;
        if (button is not RectTransform rt) return false;
        rt.GetWorldCorners(corners);
        Vector3 c = (corners[0] + corners[2]) * 0.5f;
        finger.Tap(new Vector2(c.x, c.y));
        return true;
    }

    /// <summary>
    /// The old key goes up before the new one goes down, so this pilot does not hold left and right
    /// together.
    /// </summary>
    private void Hold(KeyCode key)
    {
        if (key == held) return;
        var finger = Pointer;
        if (held != KeyCode.None) finger.HoldKey(held, false);
        if (key != KeyCode.None) finger.HoldKey(key, true);
        held = key;
    }

    private void Steer(Run_Control squad, Run_LevelController run)
    {
        Vector3 p = squad.transform.position;
        // The searches run only when the map object changes. They include inactive objects, so
        // scoring has to check for activity itself.
        if (!ReferenceEquals(seenMap, run._map) && run._map is not null)
        {
            seenMap = run._map;
            obstacles = run._map.GetComponentsInChildren<Run_Obstacle>(true).ToArray();
            bombs = run._map.GetComponentsInChildren<Run_Bomb>(true)
                .Select(b => (b.GetComponentInChildren<Run_Trigger>()?.GetComponent<Engine.Physics.BoxCollider>(), b.transform)).ToArray();
            switches = run._map.GetComponentsInChildren<Run_Switch>(true).ToArray();
        }
        // A decision every few frames is as quick as a person's hand.
        if (Time.frameCount >= decideFrame)
        {
            // The target stands for four frames, while the distance to it is measured afresh each
            // frame.
            decideFrame = Time.frameCount + 4;
            target = Decide(squad, run, p);
        }
        float dx = target - p.x;
        // On a backward map the camera faces the squad, so the screen's right is the world's left.
        float screen = squad.forward ? dx : -dx;
        // The 0.3 dead zone stops the key flickering around the target: with target 1.5, x = 1.0
        // holds right on a forward map and x = 1.3 releases it.
        Hold(screen > 0.3f ? KeyCode.RightArrow : screen < -0.3f ? KeyCode.LeftArrow : KeyCode.None);
    }

    /// <summary>
    /// Tries x from -limit to limit in steps of 0.5, 17 places for a limit of 4; the 0.01 slack
    /// keeps rounding from dropping the last. On equal scores the lower x wins.
    /// </summary>
    private float Decide(Run_Control squad, Run_LevelController run, Vector3 p)
    {
        float limit = float.IsFinite(squad.limitX) ? squad.limitX : 4f;
        float reach = squad.runFormation is null ? 0.6f : squad.runFormation.GetCol() * 0.6f;
        float best = p.x, bestScore = float.NegativeInfinity;
        for (float x = -limit; x <= limit + 0.01f; x += 0.5f)
        {
            // The small travel cost settles ties: with nothing ahead and the squad at 1.2, the
            // sample 1.0 wins, which lies inside Steer's dead zone, so no key is held.
            float score = Score(run, squad, p, x, reach) - 0.02f * MathF.Abs(x - p.x);
            if (score > bestScore)
            {
                bestScore = score;
                best = x;
            }
        }
        return best;
    }

    /// <summary>How good it is to be at <paramref name="x"/> when the things ahead arrive.</summary>
    private float Score(Run_LevelController run, Run_Control squad, Vector3 p, float x, float reach)
    {
        int n = squad.GetCount();
        float score = 0f;
        // A gate is worth the change in squad size it brings, so a shrinking gate counts against
        // x. An addition of 10, 12 ahead and dead centre, gives 10 * 0.5 * 1.2 = 6.
        foreach (var g in run.boardChanges)
        {
            if (!g.IsOpen) continue;
            float dz = g.transform.position.z - p.z;
            if (dz < 0.5f || dz > 35f) continue;
            float off = MathF.Abs(g.transform.position.x - x);
            if (off > 2.2f + reach * 0.3f) continue;
            // Through the middle of a gate, clear of its partner beside it.
            score += (After(g.calculator, g.count, n, squad.immortal) - n) * Near(dz) * (1.2f - off / 2.5f);
        }
        // The cost grows with the squad: 20 soldiers and an obstacle 12 ahead lose 11 * 0.5 = 5.5,
        // just less than that gate gains.
        foreach (var o in obstacles)
        {
            if (o.isCollision || !o.gameObject.activeInHierarchy) continue;
            if (Hits(o.GetComponent<Engine.Physics.BoxCollider>(), o.transform, p, x, reach, 25f, out float dz)) score -= (1f + n * 0.5f) * Near(dz);
        }
        foreach (var (zone, t) in bombs)
        {
            if (zone is not null && Hits(zone, zone.transform, p, x, reach, 25f, out float dz))
                score -= (1f + n * 0.4f) * Near(dz);
        }
        // Zero reach asks the squad's centre, not merely its edge, to line up with the switch.
        foreach (var s in switches)
        {
            if (Hits(s.GetComponent<Engine.Physics.BoxCollider>(), s.transform, p, x, 0f, 40f, out float dz)) score += 8f * Near(dz);
        }
        foreach (var e in run.enemies)
        {
            float dz = e.transform.position.z - p.z;
            if (dz < 0f || dz > 20f) continue;
            if (MathF.Abs(e.transform.position.x - x) < reach + 0.8f) score -= 1.5f * Near(dz);
        }
        foreach (var a in run.runAllies)
        {
            float dz = a.transform.position.z - p.z;
            if (dz < 0f || dz > 25f) continue;
            if (MathF.Abs(a.transform.position.x - x) < reach + 0.6f) score += 1f * Near(dz);
        }
        return score;
    }

    /// <summary>
    /// Weight by distance: 1 at the squad, 0.5 at 12 ahead, 0.25 at 36.
    /// </summary>
    private static float Near(float dz) => 1f / (1f + dz / 12f);

    /// <summary>
    /// Tests the squad's width, padded by 0.3 on each side, against the box's bounds. With reach
    /// 0.6 and a box from x = 1 to 2, standing at 0 misses and at 0.5 hits. The distance is to the
    /// near face, so it turns negative while the squad is alongside; the box counts until its far
    /// face is 0.5 behind.
    /// </summary>
    private static bool Hits(Engine.Physics.BoxCollider? box, Transform t, Vector3 p, float x, float reach, float ahead, out float dz)
    {
        dz = 0f;
        if (box is null || !box.enabled || !t.gameObject.activeInHierarchy) return false;
        var b = box.bounds;
        dz = b.min.z - p.z;
        if (b.max.z < p.z - 0.5f || dz > ahead) return false;
        return x + reach + 0.3f > b.min.x && x - reach - 0.3f < b.max.x;
    }

    /// <summary>The squad's size after a gate.</summary>
    public static int After(Calculator c, int count, int n, bool immortal) => c switch
    {
        Calculator.Addition => n + count,
        Calculator.Subtraction => immortal ? n : Math.Max(n - count, 0),
        Calculator.Multiplication => n * 2,
        Calculator.Division => immortal ? n : count > 0 && n / count != 0 ? n - n / count : 0,
        _ => n,
    };
}
