namespace Zorblax.Game.UI;

/// <summary>The home-screen hub: it opens the popups and keeps the home view up to date.</summary>
public sealed class UIController : MonoBehaviour
{
    public static UIController? instace;

    public GameObject? btn_delete;

    /// <summary>The key slots in order; child 0 of a slot is the filled icon, child 1 the empty one.</summary>
    public List<GameObject> keys = new();

    public PanelMoney? PanelMoney => PanelMoney.instance;

    protected override void Awake() => instace = this;

    public void ShowNewSummonTag()
    {
    }

    public void HideSummon()
    {
    }

    public void ShowLuckyBox()
    {
    }

    public void ReloadLevel()
    {
    }

    public void UpdateAddCoinText()
    {
    }

    /// <summary>The slot where the next key lands.</summary>
    public Transform? GetKey()
    {
        int count = KeyCount;
        if (count > 3)
        {
            KeyCount = 3;
            count = 3;
        }
        int slot = count >= 3 ? 2 : count;
        return slot < keys.Count && keys[slot] is not null ? keys[slot].transform : null;
    }

    /// <summary>One key more, never above 3.</summary>
    public void AddKeyData() => KeyCount = KeyCount > 2 ? 3 : KeyCount + 1;

    /// <summary>Redraws the key slots: filled below the count, empty from it on.</summary>
    public void AddKeyUI()
    {
        int count = KeyCount;
        for (int i = 0; i < keys.Count; i++)
        {
            Transform t = keys[i].transform;
            if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(i < count);
            if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(i >= count);
        }
    }

    private static int KeyCount
    {
        get => EngineServices.Prefs.GetInt(Foundation.PrefData.Keys.key_count, 0);
        set => EngineServices.Prefs.SetInt(Foundation.PrefData.Keys.key_count, value);
    }
}
