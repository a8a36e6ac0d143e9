/*
 * Slides the texture of the LineRenderer on the same object by setting its offset anew each frame,
 * and does nothing without one.
 */
using Zorblax.Engine.Effects;

namespace Zorblax.Game.Foundation;

/// <summary>Slides a line's texture along the line (beam lines).</summary>
public sealed class ScrollTexture : MonoBehaviour
{
    public float scrollSpeedX = 0.5f;
    public LineRenderer? lineRenderer;

    public float ScrollSpeedX
    {
        get => scrollSpeedX;
        set => scrollSpeedX = value;
    }

    protected override void Start() => lineRenderer = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (lineRenderer is null) return;
        // Total time sets the offset: at speed 0.5, 4 seconds give 2.
        lineRenderer.textureOffset = new Vector2(Time.time * scrollSpeedX, 0f);
    }
}
