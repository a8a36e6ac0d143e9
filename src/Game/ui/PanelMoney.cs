namespace Zorblax.Game.UI;

/// <summary>The coin panel; it counts up to the stored total.</summary>
public sealed class PanelMoney : MonoBehaviour
{
    public static PanelMoney? instance;

    protected override void Awake() => instance = this;

    public void CountCoin(long total)
    {
    }
}

/// <summary>The gem panel; it counts up to the stored total.</summary>
public sealed class PanelGem : MonoBehaviour
{
    public static PanelGem? instance;

    protected override void Awake() => instance = this;

    public void CountCoin(long total)
    {
    }
}
