using System.Collections;
using System.Runtime.CompilerServices;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>The delete zone: a unit dropped while the pointer is over it asks to be deleted.</summary>
public sealed class Deleting : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => holding = false);

    public static bool holding;

    /// <summary>The bin's body, red while a unit is held over the zone.</summary>
    public Image? bin;

    private Coroutine? leaving;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (leaving is not null) StopCoroutine(leaving);
        leaving = null;
        holding = true;
        Tint(Palette.DeleteHover);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (gameObject.activeInHierarchy) leaving = StartCoroutine(IELeave());
    }

    // The drop is read on the release frame, after the pointer may already have left the zone.
    private IEnumerator IELeave()
    {
        yield return null;
        leaving = null;
        holding = false;
        Tint(Color.white);
    }

    protected override void OnDisable()
    {
        leaving = null;
        holding = false;
        Tint(Color.white);
    }

    private void Tint(Color c)
    {
        if (bin) bin!.color = c;
    }
}
