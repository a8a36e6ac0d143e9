using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.UI;

/// <summary>The bonus meter of the result popup: the bonus on offer follows the box under the needle.</summary>
public sealed class BonusRW : MonoBehaviour
{
    public Text? txtBonus;
    public ArrowBonus? arrow;
    public long reward;

    protected override void Awake()
    {
        if (arrow is not null) arrow.onChangeBonus = Change;
    }

    public void Change()
    {
        if (arrow is null) return;
        if (txtBonus)
        {
            txtBonus!.transform.DOKill();
            txtBonus.transform.DOScale(1.1f, 0.1f).OnComplete(() => { if (txtBonus) txtBonus.transform.DOScale(1f, 0.1f); });
        }
        reward = WinPopup.coin * arrow.bonus;
        if (txtBonus) txtBonus!.text = Utils.GetNumberAroundString(reward);
    }
}
