using System.Globalization;
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.UI;
using Zorblax.Platform.Screens;

namespace Zorblax.Platform.Ads;

/// <summary>
/// A full-screen ad on the card of a <see cref="ServiceScreen"/>: it counts its seconds down in
/// real time (standing still while the app is paused) and then offers its close button. A
/// rewarded card offers the close button from the start; closing it early forfeits the reward.
/// </summary>
public sealed class AdCard : MonoBehaviour
{
    private static readonly string[] Products =
    {
        "STAR PILOT ACADEMY\nFly the galaxy's fastest ships.\nFree to play.",
        "GEM GARDEN\nMatch three, grow a garden.\nNew levels every week.",
        "TINY TOWN TYCOON\nBuild the busiest town on the map.",
        "DEEP SEA DIVE\nExplore the reef, find the treasure.",
    };

    public ServiceScreen screen = null!;
    public Text count = null!;
    public Text hint = null!;
    public Button close = null!;
    public bool rewarded;

    /// <summary>Seconds left on the countdown.</summary>
    public float left;

    /// <summary>Seconds after which the show fails instead of finishing; below 0 when it plays through.</summary>
    public float failAt = -1f;

    public bool paused;
    public bool finished;
    private int shownWhole = -1;

    public Action? Finished;
    public Action? Failed;
    public Action<bool>? Closed;

    public static AdCard Show(bool rewarded, float seconds, int product)
    {
        var screen = ServiceScreen.Create(rewarded ? "rewarded" : "interstitial", rewarded ? "Rewarded video" : "Advertisement",
            Products[Math.Abs(product) % Products.Length], rewarded ? Color.Hex(0x2E7D32) : Color.Hex(0x1565C0), 1100f);
        var card = screen.gameObject.AddComponent<AdCard>();
        card.screen = screen;
        card.rewarded = rewarded;
        card.left = seconds;
        card.count = screen.AddLabel("count", "", 320f, 96, Color.Hex(0xE65100));
        card.hint = screen.AddLabel("hint", rewarded ? "Watch to the end for your reward" : "You can close this ad when the count ends",
            200f, 36, new Color(0.35f, 0.38f, 0.45f, 1f), bold: false);
        card.close = screen.AddCloseButton(card.OnClose);
        card.close.gameObject.SetActive(rewarded);
        card.Label();
        return card;
    }

    protected override void Update()
    {
        // Escape is the close button while it shows, as it is for the game's popups.
        if (Input.GetKeyDown(KeyCode.Escape) && close.gameObject.activeInHierarchy && ServiceScreen.open.Count > 0 && ReferenceEquals(ServiceScreen.open[^1], screen))
        {
            OnClose();
            return;
        }
        if (paused || finished) return;
        left -= Time.unscaledDeltaTime;
        if (failAt >= 0f && left <= failAt)
        {
            finished = true;
            Failed?.Invoke();
            screen.Close();
            return;
        }
        if (left <= 0f)
        {
            left = 0f;
            finished = true;
            hint.text = rewarded ? "Reward earned! Close the video to collect it" : "Thanks for watching";
            close.gameObject.SetActive(true);
            Finished?.Invoke();
        }
        Label();
    }

    private void Label()
    {
        int whole = (int)MathF.Ceiling(Math.Max(0f, left));
        if (whole == shownWhole) return;
        shownWhole = whole;
        count.text = whole > 0 ? whole.ToString(CultureInfo.InvariantCulture) : "";
    }

    private void OnClose()
    {
        if (!close.gameObject.activeInHierarchy) return;
        bool complete = finished;
        screen.Close();
        Closed?.Invoke(complete);
    }
}
