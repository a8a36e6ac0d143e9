using System.Collections;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.UI;

/// <summary>
/// A balance at the top of the home screen (<see cref="PanelMoney"/> for coins, <see cref="PanelGem"/>
/// for gems): it counts up (or down) to the stored total and plays icon bursts into itself.
/// </summary>
public abstract partial class CurrencyPanel : MonoBehaviour
{
    public Text? txtCoin;
    public GameObject? Coin;
    public int maxClone = 10;
    public float distance = 80f;
    public float maxDuration = 0.8f;
    public float minDuration = 0.5f;
    public Ease easeType = Ease.InBack;
    public Queue<GameObject> effectQueueCoin = new();
    public long pre_coin;

    /// <summary>The balance in the player's store.</summary>
    protected abstract long Stored { get; }

    /// <summary>Whether <see cref="Init"/> writes the stored balance into the label.</summary>
    protected virtual bool ShowsStored => true;

    protected override void Start() => StartCoroutine(IEStart());

    private IEnumerator IEStart()
    {
        pre_coin = Stored;
        yield return null;
        Init();
    }

    public void Init()
    {
        if (ShowsStored && txtCoin) txtCoin!.text = Utils.GetNumberAroundString(Stored);
    }

    /// <summary>Counts the label from what it shows now to <paramref name="totalValue"/> over one second.</summary>
    public void CountCoin(long totalValue)
    {
        // The start is read on the tween's first step, so a second count starts where the first has got to.
        bool started = false;
        long from = 0;
        DOTween.To(() => 0f, t =>
        {
            if (!started)
            {
                started = true;
                from = pre_coin;
            }
            long v = t >= 1f ? totalValue : from + (long)((totalValue - from) * (double)t);
            pre_coin = v;
            if (txtCoin) txtCoin!.text = Utils.GetNumberAroundString(v);
        }, 1f, 1f).SetTarget(this);
    }

    public void Effect(Vector3 posCollect) => Animated(posCollect);

    public void SpawnEffect(Vector3 pos)
    {
        var queue = new Queue<GameObject>();
        if (Coin is not null)
        {
            for (int i = 0; i < maxClone; i++)
            {
                GameObject copy = Instantiate(Coin, transform);
                copy.transform.position = pos;
                copy.SetActive(false);
                queue.Enqueue(copy);
            }
        }
        effectQueueCoin = queue;
    }

    /// <summary>A burst of icons from <paramref name="collectedPos"/> into the panel, in real time.</summary>
    public void Animated(Vector3 collectedPos)
    {
        SpawnEffect(collectedPos);
        DOVirtual.DelayedCall(0.2f, () => Fly(collectedPos), ignoreTimeScale: true);
    }

    private void Fly(Vector3 from)
    {
        var icon = Coin;
        if (!this || icon is null) return;
        var queue = effectQueueCoin;
        var random = EngineServices.Random;
        for (int i = 0; i < maxClone && queue.Count > 0; i++)
        {
            GameObject copy = queue.Dequeue();
            if (!copy) continue;
            copy.SetActive(true);
            var scatter = from + new Vector3(random.Range(-distance, distance), random.Range(-distance, distance), 0f);
            float flight = random.Range(minDuration, maxDuration);
            var ease = easeType;
            DOVirtual.DelayedCall(i * 0.05f, () =>
            {
                if (!copy) return;
                copy.transform.DOMove(scatter, 0.3f).SetUpdate(true).OnComplete(() =>
                {
                    if (!copy || !icon) return;
                    copy.transform.DOMove(icon.transform.position, flight).SetEase(ease).SetDelay(0.2f).SetUpdate(true)
                        .OnComplete(() =>
                        {
                            // A finished icon is not used again.
                            if (copy) Destroy(copy);
                        });
                });
            }, ignoreTimeScale: true);
        }
    }
}
