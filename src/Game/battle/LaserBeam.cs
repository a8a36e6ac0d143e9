using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Battle;

/// <summary>
/// A laser unit's beam: once shown it grows toward the nearest enemy over a quarter second and
/// hits it once, then hides after 1.2 seconds.
/// </summary>
public class LaserBeam : ArrowAlly
{
    public LineRenderer? lineOfSight;
    public ScrollTexture? scrollTexture;
    public float timePassed;
    public GameObject? beamStart;
    public int numSegments;
    public float lenght;
    public bool isImpact;

    public const float ShowTime = 1.2f;

    private float sinceImpact;

    // The animator that poses the staff the beam leaves from.
    private Animator? poser;

    protected override void Awake()
    {
        base.Awake();
        scrollTexture = GetComponent<ScrollTexture>();
        lineOfSight = GetComponent<LineRenderer>();
        poser = GetComponentInParent<Animator>();
    }

    protected override void OnEnable() => timePassed = 0f;

    public void SetLaser(bool allyteam, int damage)
    {
        this.allyteam = allyteam;
        trigger_target = false;
        this.damage = damage;
    }

    // The beam does not fly: each frame it is drawn from here toward its target.
    protected override void Update()
    {
        if (isImpact) ReturnLaser();
        if (!gameObject.activeSelf) return;
        if (target is null || target.dead || !Object.IsAlive(target))
        {
            target = BattleRules.NearestEnemy(transform.position);
            if (target is null) return;
        }
        timePassed += Time.deltaTime;
        poser?.Pose();
        Vector3 from = transform.position;
        Vector3 to = target.transform.position;
        Vector3 tip = Vector3.Lerp(from, to, Mathf.Clamp01(timePassed * 4f));
        if (lineOfSight is not null)
        {
            lineOfSight.positionCount = 2 + Math.Max(0, numSegments);
            lineOfSight.SetPosition(0, from);
            lineOfSight.SetPosition(1, tip);
            Vector3 raised = from + transform.up * lenght;
            for (int i = 0; i < numSegments; i++) lineOfSight.SetPosition(2 + i, raised);
        }
        if (beamStart is not null)
        {
            beamStart.SetActive(true);
            if ((to - beamStart.transform.position).sqrMagnitude > 1e-10f) beamStart.transform.LookAt(to);
        }
        if ((tip - to).sqrMagnitude < 1e-10f && !isImpact)
        {
            target.TakeDamageByArrow(damage, from);
            sinceImpact = 0f;
            isImpact = true;
        }
    }

    // Hides the beam 1.2 s after its impact; counted here rather than in a routine per shot.
    private void ReturnLaser()
    {
        sinceImpact += Time.deltaTime;
        if (sinceImpact < ShowTime - 1e-5f) return;
        isImpact = false;
        if (beamStart is not null) beamStart.SetActive(false);
        gameObject.SetActive(false);
    }
}
