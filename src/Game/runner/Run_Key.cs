/*
 * Collecting a key starts its animation at once, but the saved count changes only in the delayed
 * call, which then hides the object.
 */
using Zorblax.Engine.Effects;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Runner;

/// <summary>A key on the track: collected by the squad, it adds one lucky-box key (at most three held).</summary>
public sealed class Run_Key : MonoBehaviour
{
    public ParticleSystem? eat;
    public ParticleSystem? glow;

    private bool dropping;

    /// <summary>
    /// A pooled key can be placed again, so each activation makes it collectable again.
    /// </summary>
    protected override void OnEnable() => dropping = false;

    public void DropKey()
    {
        if (dropping) return;
        dropping = true;
        RunSounds.Play(RunSound.collect_coin, 1f);
        transform.DOScale(0.2f, 2f).SetEase(Ease.Linear);
        transform.DOMoveY(transform.position.y + 5f, 1f).SetEase(Ease.Linear);
        // Runs after the 1 s rise but before the 2 s shrink ends, so the key vanishes partway
        // through shrinking.
        DOVirtual.DelayedCall(1.2f, () =>
        {
            if (KeyCount <= 2)
            {
                AddKeyData();
                RunnerEvents.ChangeKeys();
            }
            if (this) gameObject.SetActive(false);
        });
    }

    public static int KeyCount
    {
        get => EngineServices.Prefs.GetInt(PrefData.Keys.key_count, 0);
        set => EngineServices.Prefs.SetInt(PrefData.Keys.key_count, value);
    }

    public static void AddKeyData()
    {
        using var pick = PrefData.Transaction("runner_key");
        int count = KeyCount;
        // Holds the total at three: 2 becomes 3, and 3 or more is stored as 3.
        KeyCount = count > 2 ? 3 : count + 1;
    }
}
