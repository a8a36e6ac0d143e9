namespace Zorblax.Game.Battle;

/// <summary>
/// A dropped key's flight, made with the key so that a collection allocates nothing: a 2 s
/// jump from the fallen enemy to where it lands, a pause of 1 s (real time), then, unless the
/// player's keys are full, a 2 s glide to the key slot while it shrinks to a fifth, and after
/// 0.2 s more (real time) it lands in the slot and hides.
/// </summary>
public sealed class KeyFlight : MonoBehaviour
{
    public const float JumpTime = 2f, JumpHeight = 2f, Pause = 1f, GlideTime = 2f, LandDelay = 0.2f, SlotScale = 0.2f;

    private enum Phase
    {
        Idle,
        Jump,
        Pause,
        Glide,
        Land,
    }

    private Phase phase;
    private float elapsed;
    private Vector3 from;
    private Vector3 to;
    private Vector3 scaleFrom;
    private Transform? slot;
    private bool glide;

    public bool Flying => phase != Phase.Idle;

    /// <summary>Starts the flight from where the key is now; it glides to <paramref name="keySlot"/> only when <paramref name="toSlot"/>.</summary>
    public void Begin(Vector3 landing, Transform? keySlot, bool toSlot)
    {
        from = transform.position;
        to = landing;
        slot = keySlot;
        glide = toSlot && keySlot is not null;
        elapsed = 0f;
        phase = Phase.Jump;
    }

    protected override void Update()
    {
        switch (phase)
        {
            case Phase.Jump:
                {
                    elapsed += Time.deltaTime;
                    float t = Math.Clamp(elapsed / JumpTime, 0f, 1f);
                    Vector3 p = from + (to - from) * t;
                    // One jump: a parabola through the middle of the flight.
                    p.y += JumpHeight * 4f * t * (1f - t);
                    transform.position = p;
                    if (t >= 1f) Next(Phase.Pause);
                    break;
                }
            case Phase.Pause:
                elapsed += Time.unscaledDeltaTime;
                if (elapsed < Pause) break;
                if (!glide || slot is null || !Object.IsAlive(slot))
                {
                    phase = Phase.Idle;
                    break;
                }
                from = transform.position;
                to = slot.position;
                scaleFrom = transform.localScale;
                Next(Phase.Glide);
                break;
            case Phase.Glide:
                {
                    elapsed += Time.deltaTime;
                    float t = Math.Clamp(elapsed / GlideTime, 0f, 1f);
                    transform.localScale = Vector3.Lerp(scaleFrom, Vector3.one * SlotScale, t);
                    transform.position = Vector3.Lerp(from, to, t);
                    if (t >= 1f) Next(Phase.Land);
                    break;
                }
            case Phase.Land:
                elapsed += Time.unscaledDeltaTime;
                if (elapsed < LandDelay) break;
                phase = Phase.Idle;
                BattleEvents.LandKey();
                gameObject.SetActive(false);
                break;
        }
    }

    private void Next(Phase p)
    {
        phase = p;
        elapsed = 0f;
    }
}
