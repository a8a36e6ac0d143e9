using Zorblax.Game.Merge;

namespace Zorblax.Game.UI;

/// <summary>Shows the add-an-ally video button only while a battle is being fought.</summary>
public sealed partial class BattleAllyButton : MonoBehaviour
{
    public GameObject? button;

    protected override void Update()
    {
        if (button is null) return;
        var lc = LevelControl.instance;
        bool show = lc is not null && lc && lc.start_ui is not null && !lc.start_ui.activeSelf
            && lc.winstatus == winstatus.none && lc.allies.Count > 0 && lc.allies[0].start_attack && !LevelBonus.instance;
        if (button.activeSelf != show) button.SetActive(show);
    }
}
