using System.Runtime.CompilerServices;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Rewards;

/// <summary>The new-map popup: it shows the picture of the map the player has reached.</summary>
public sealed partial class NewMapPopup : Popup
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public static int map_index;

    public List<GameObject> maps = new();

    public override void Show(object? data)
    {
        base.Show(data);
        if (data is not int index) return;
        map_index = index;
        for (int i = 0; i < maps.Count; i++) if (maps[i]) maps[i].SetActive(i == index);
    }

    internal static void ResetStatics() => map_index = 0;
}
