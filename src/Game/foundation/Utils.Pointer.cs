using System.Runtime.CompilerServices;
using Zorblax.Engine.UI;

namespace Zorblax.Game.Foundation;

public static partial class Utils
{
    private static int uiLayer = -1;

    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => uiLayer = -1);
    private static readonly List<RaycastResult> raycastResults = new();

    /// <summary>Index of the layer named "UI", looked up on first use.</summary>
    public static int UILayer
    {
        get
        {
            if (uiLayer < 0) uiLayer = LayerMask.NameToLayer("UI");
            return uiLayer;
        }
    }

    /// <summary>True when any UI element on the "UI" layer lies under the pointer.</summary>
    public static bool IsPointerOverUIElement()
    {
        raycastResults.Clear();
        EventSystem.RaycastAll(new Vector2(Input.mousePosition.x, Input.mousePosition.y), raycastResults);
        foreach (var r in raycastResults)
        {
            if (r.isValid && r.gameObject.layer == UILayer) return true;
        }
        return false;
    }
}
