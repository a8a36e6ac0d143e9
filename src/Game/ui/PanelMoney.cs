using System.Collections;
using System.Runtime.CompilerServices;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.UI;

/// <summary>What a coin panel shows.</summary>
public enum currency
{
    coin = 0,
    star = 1,
}

/// <summary>The coin panel: it counts up (or down) to the stored total and plays coin bursts into itself.</summary>
public sealed class PanelMoney : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => instance = null);

    public static PanelMoney? instance;

    public currency currency = currency.coin;
    public Text? txtCoin;
    public GameObject? Coin;
    public int maxClone = 10;
    public float distance = 80f;
    public float maxDuration = 0.8f;
    public float minDuration = 0.5f;
    public Ease easeType = Ease.InBack;
    public Queue<GameObject> effectQueueCoin = new();
    public long pre_coin;

    protected override void Awake() => instance = this;

    protected override void Start() => StartCoroutine(IEStart());

    private IEnumerator IEStart()
    {
        pre_coin = PrefData.long_coin;
        yield return null;
        Init();
    }

    public void Init()
    {
        if (currency == currency.coin && txtCoin) txtCoin!.text = Utils.GetNumberAroundString(PrefData.long_coin);
    }

    /// <summary>Counts the label from what it shows now to <paramref name="totalValue"/> over one second.</summary>
    public void CountCoin(long totalValue) => CoinPanels.Count(this, () => pre_coin, v => pre_coin = v, txtCoin, totalValue);

    public void Effect(Vector3 posCollect) => Animated(posCollect);

    public void SpawnEffect(Vector3 pos) => effectQueueCoin = CoinPanels.Spawn(transform, Coin, maxClone, pos);

    /// <summary>A burst of icons from <paramref name="collectedPos"/> into the panel, in real time.</summary>
    public void Animated(Vector3 collectedPos)
    {
        SpawnEffect(collectedPos);
        DOVirtual.DelayedCall(0.2f, () => CoinPanels.Fly(this, effectQueueCoin, Coin, maxClone, distance,
            minDuration, maxDuration, easeType, collectedPos), ignoreTimeScale: true);
    }
}

/// <summary>The gem panel; it behaves as the coin panel over the stored gems.</summary>
public sealed class PanelGem : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => instance = null);

    public static PanelGem? instance;

    public Text? txtCoin;
    public GameObject? Coin;
    public int maxClone = 10;
    public float distance = 80f;
    public float maxDuration = 0.8f;
    public float minDuration = 0.5f;
    public Ease easeType = Ease.InBack;
    public Queue<GameObject> effectQueueCoin = new();
    public long pre_coin;

    protected override void Awake() => instance = this;

    protected override void Start() => StartCoroutine(IEStart());

    private IEnumerator IEStart()
    {
        pre_coin = PrefData.gem;
        yield return null;
        Init();
    }

    public void Init()
    {
        if (txtCoin) txtCoin!.text = Utils.GetNumberAroundString(PrefData.gem);
    }

    public void CountCoin(long totalValue) => CoinPanels.Count(this, () => pre_coin, v => pre_coin = v, txtCoin, totalValue);

    public void Effect(Vector3 posCollect) => Animated(posCollect);

    public void SpawnEffect(Vector3 pos) => effectQueueCoin = CoinPanels.Spawn(transform, Coin, maxClone, pos);

    public void Animated(Vector3 collectedPos)
    {
        SpawnEffect(collectedPos);
        DOVirtual.DelayedCall(0.2f, () => CoinPanels.Fly(this, effectQueueCoin, Coin, maxClone, distance,
            minDuration, maxDuration, easeType, collectedPos), ignoreTimeScale: true);
    }
}

/// <summary>What the two panels share: the count-up and the burst.</summary>
internal static class CoinPanels
{
    public static void Count(MonoBehaviour panel, Func<long> get, Action<long> set, Text? label, long target)
    {
        // The start is read on the tween's first step, so a second count starts where the first has got to.
        bool started = false;
        long from = 0;
        DOTween.To(() => 0f, t =>
        {
            if (!started)
            {
                started = true;
                from = get();
            }
            long v = t >= 1f ? target : from + (long)((target - from) * (double)t);
            set(v);
            if (label) label!.text = Utils.GetNumberAroundString(v);
        }, 1f, 1f).SetTarget(panel);
    }

    public static Queue<GameObject> Spawn(Transform parent, GameObject? icon, int count, Vector3 pos)
    {
        var queue = new Queue<GameObject>();
        if (icon is null) return queue;
        for (int i = 0; i < count; i++)
        {
            GameObject copy = Object.Instantiate(icon, parent);
            copy.transform.position = pos;
            copy.SetActive(false);
            queue.Enqueue(copy);
        }
        return queue;
    }

    public static void Fly(MonoBehaviour panel, Queue<GameObject> queue, GameObject? icon, int count, float distance,
        float minDuration, float maxDuration, Ease ease, Vector3 from)
    {
        if (!panel || icon is null) return;
        var random = EngineServices.Random;
        for (int i = 0; i < count && queue.Count > 0; i++)
        {
            GameObject copy = queue.Dequeue();
            if (!copy) continue;
            copy.SetActive(true);
            var scatter = from + new Vector3(random.Range(-distance, distance), random.Range(-distance, distance), 0f);
            float flight = random.Range(minDuration, maxDuration);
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
                            if (copy) Object.Destroy(copy);
                        });
                });
            }, ignoreTimeScale: true);
        }
    }
}
