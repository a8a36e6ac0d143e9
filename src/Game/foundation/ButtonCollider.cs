/*
 * Polls the mouse every frame and raises onClick when a left press and its release both hit this
 * object first along the camera ray, with no UI element under the pointer at the release.
 */
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;

namespace Zorblax.Game.Foundation;

/// <summary>A tap target on a 3D object: pressed and released on the object, and not through the UI.</summary>
public sealed class ButtonCollider : MonoBehaviour
{
    public UIEvent onClick = new();
    private bool pressed;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) pressed = UnderPointer();
        if (!Input.GetMouseButtonUp(0)) return;
        bool clicked = pressed && UnderPointer();
        // Cleared before the UI check, so a rejected release leaves no press to pair with a later
        // one.
        pressed = false;
        if (!clicked || Utils.IsPointerOverUIElement()) return;
        onClick.Invoke();
    }

    private bool UnderPointer()
    {
        Camera? cam = Camera.main;
        if (cam is null) return false;
        Ray ray = cam.ScreenPointToRay(Input.mousePosition);
        return Physics.Raycast(ray.origin, ray.direction, out RaycastHit hit, 1000f, Physics.DefaultRaycastLayers)
               && hit.collider.gameObject == gameObject;
    }
}
