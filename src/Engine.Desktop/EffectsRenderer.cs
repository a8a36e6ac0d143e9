/*
 * Turns live particles and line renderers into textured quads for a QuadBatch that the caller has
 * already begun in world space. Draw derives the camera's axes from its rotation, spans each
 * visible particle's disc across the right and up axes, then hands each line and the forward axis
 * to DrawLine. That method makes one quad per segment, with width and colour interpolated along
 * the line. Systems and lines come from static lists, so nothing is registered here, and every
 * corner passes through V, which mirrors it.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Rendering;
using EColor = Zorblax.Engine.Mathematics.Color;
using EQuaternion = Zorblax.Engine.Mathematics.Quaternion;
using EVector3 = Zorblax.Engine.Mathematics.Vector3;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Particles as soft camera-facing discs and line renderers as camera-facing strips, blended
/// over the scene and hidden behind solid objects.
/// </summary>
public sealed class EffectsRenderer
{
    private readonly QuadBatch batch;
    private readonly ShapeTextures shapes;

    public EffectsRenderer(QuadBatch batch, ShapeTextures shapes)
    {
        this.batch = batch;
        this.shapes = shapes;
    }

    /// <summary>Draws into a batch begun in world space.</summary>
    public void Draw(EQuaternion cameraRotation)
    {
        EVector3 right = cameraRotation * EVector3.right;
        EVector3 up = cameraRotation * EVector3.up;
        EVector3 forward = cameraRotation * EVector3.forward;
        Texture2D disc = shapes[FlatShape.Circle];
        // By index: the list's enumerator through its interface would be garbage every frame.
        var systems = ParticleSystem.allSystems;
        // Particles go into the batch before lines, in list order; nothing here sorts them by
        // distance.
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            foreach (ref readonly var p in system.particles)
            {
                // Nearly transparent or sizeless particles would cost a quad and show nothing.
                if (p.color.a <= 0.002f || p.size <= 0f) continue;
                EVector3 at = system.GetWorldPosition(p);
                float half = p.size * 0.5f;
                Color c = SceneRenderer.Premultiplied(p.color);
                var tl = V(at - right * half + up * half, c, 0f, 0f);
                var tr = V(at + right * half + up * half, c, 1f, 0f);
                var bl = V(at - right * half - up * half, c, 0f, 1f);
                var br = V(at + right * half - up * half, c, 1f, 1f);
                batch.DrawQuad(disc, ref tl, ref tr, ref bl, ref br);
            }
        }
        foreach (var line in LineRenderer.allLines) DrawLine(line, forward);
    }

    private void DrawLine(LineRenderer line, EVector3 viewDirection)
    {
        int n = line.positionCount;
        if (n < 2) return;
        // A loop has one more segment, which joins the last point to the first: with 3 points, i =
        // 2 wraps to j = 0.
        int segments = line.loop ? n : n - 1;
        EColor tint = line.material.color;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            EVector3 a = line.GetWorldPosition(i), b = line.GetWorldPosition(j);
            EVector3 dir = b - a;
            // Points closer than about 0.00001 units give no usable direction, so the segment is
            // dropped.
            if (dir.sqrMagnitude < 1e-10f) continue;
            EVector3 side = EVector3.Cross(dir, viewDirection).normalized;
            // A segment pointing straight along the view has a zero cross product, so world up
            // stands in to give the strip some width.
            if (side.sqrMagnitude < 1e-10f) side = EVector3.Cross(dir, EVector3.up).normalized;
            // Progress counts segments, not distance: in an open line of 4 points the middle
            // segment runs from 1/3 to 2/3 however long it is.
            float ta = segments == 0 ? 0f : i / (float)segments, tb = (i + 1) / (float)segments;
            float wa = Width(line, ta) * 0.5f, wb = Width(line, tb) * 0.5f;
            Color ca = SceneRenderer.Premultiplied(EColor.Lerp(line.startColor, line.endColor, ta) * tint);
            Color cb = SceneRenderer.Premultiplied(EColor.Lerp(line.startColor, line.endColor, tb) * tint);
            var tl = V(a + side * wa, ca, 0f, 0f);
            var bl = V(a - side * wa, ca, 0f, 1f);
            var tr = V(b + side * wb, cb, 1f, 0f);
            var br = V(b - side * wb, cb, 1f, 1f);
            batch.DrawQuad(shapes.Pixel, ref tl, ref tr, ref bl, ref br);
        }
    }

    /// <summary>
    /// Linear taper, then scaled: widths 0.2 to 0.6 with multiplier 2 give 0.8 at t = 0.5.
    /// </summary>
    private static float Width(LineRenderer line, float t) =>
        (line.startWidth + (line.endWidth - line.startWidth) * t) * line.widthMultiplier;

    private static VertexPositionColorTexture V(EVector3 p, Color c, float u, float v) =>
        new(ViewMath.Mirror(p), c, new XVector2(u, v));
}
