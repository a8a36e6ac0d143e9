using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Rewards;

/// <summary>The rating request: with four or five stars it opens the game's store page.</summary>
public sealed partial class RatingPopup : Popup
{
    public List<GameObject> stars = new();
    public int count;
    public GameObject? hand;
    public Text? txt_title;

    public override void Show(object? data)
    {
        base.Show(data);
        if (txt_title) txt_title!.text = "Enjoying " + Application.productName + "?";
    }

    public void SelectStar(int count)
    {
        this.count = count;
        for (int i = 0; i < stars.Count; i++) if (stars[i]) stars[i].SetActive(i < count);
        if (hand) hand!.SetActive(false);
    }

    public void RateUs()
    {
        if (count < 4)
        {
            NotiPopup.ShowNoti("Thank you!", true);
        }
        else
        {
            string? url = StorePageUrl();
            if (url is null) Debug.LogWarning("no store page address in the settings (store.pageUrl)");
            else Application.OpenURL(url);
        }
        PrefData.rated = true;
        Hide();
    }

    /// <summary>The app's details page under the store address of the settings, or null when none is set.</summary>
    public static string? StorePageUrl()
    {
        string? page = EngineServices.Settings.GetString("store.pageUrl");
        if (string.IsNullOrWhiteSpace(page)) return null;
        return page.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(Application.identifier);
    }
}
