namespace Zorblax.Game.Rewards;

/// <summary>The notice toast: a one-line message that rises and disappears.</summary>
public sealed class NotiPopup : MonoBehaviour
{
    public static NotiPopup? instance;

    /// <summary>The last notice shown, for tests and the built-in player.</summary>
    public static string? lastNoti;

    protected override void Awake() => instance = this;

    public static void ShowNoti(string noti, bool success)
    {
        lastNoti = noti;
        Debug.Log("notice: " + noti);
    }
}
