using Zorblax.Game.Foundation;

namespace Zorblax.Game.UI;

/// <summary>
/// Escape closes the popup on top, as its close button would, and does nothing while the popup
/// offers no way to close it (the result popup, the bonus-level offer before its close button shows).
/// </summary>
public sealed class PopupEscape : MonoBehaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // An ad or a consent form over the game takes the key; the popups under it stay.
        if (Platform.Screens.ServiceScreen.HoldsKeys) return;
        // The popup on top is the last shown one in sibling order.
        Popup? top = null;
        foreach (var child in transform)
        {
            if (child.gameObject.activeSelf && child.GetComponent<Popup>() is { } popup && popup is not WinPopup) top = popup;
        }
        if (top is null || !top.ClosesOnEscape) return;
        if (top is SummonPopup) UIController.instace?.HideSummon();
        else top.Hide();
    }
}
