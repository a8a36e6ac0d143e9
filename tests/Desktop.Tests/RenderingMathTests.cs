/*
 * Checks the geometry behind the drawing with plain numbers, without drawing anything: which
 * triangles face the viewer, the size and winding of the built-in shapes, the path from world to
 * screen, the blank-picture test and the placing of turned text. World points go through
 * ViewMath.View times ViewMath.Projection and then ViewMath.Project, which gives pixels with y
 * downwards and returns false for a point behind the camera. Engine space has +X right and +Z away
 * from the viewer, and the winding and projection tests depend on that agreement.
 */
using Microsoft.Xna.Framework;
using Zorblax.App;
using Zorblax.Engine.Desktop;
using Zorblax.Engine.Rendering;
using EQuaternion = Zorblax.Engine.Mathematics.Quaternion;
using EVector3 = Zorblax.Engine.Mathematics.Vector3;
using PrimitiveType = Zorblax.Engine.Rendering.PrimitiveType;

namespace Zorblax.Desktop.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps these apart from others in
/// the same collection that also boot the engine host.
/// </summary>
[Collection("Console")]
public class RenderingMathTests
{
    // A triangle in the plane z = 0, seen from +Z (MonoGame's view down -Z): drawn clockwise it
    // faces the viewer; the other way round it is turned away, unless it is seen all but edge on.
    [Theory]
    [InlineData(false, 0f, 0f, 10f, false)]
    [InlineData(true, 0f, 0f, 10f, true)]
    [InlineData(true, 5f, 5f, 0f, false)] // edge on
    [InlineData(true, 1000f, 0f, 0.1f, false)] // within a hundredth of a degree of edge on
    [InlineData(true, 100f, 0f, 2f, true)] // about a degree
    [InlineData(false, 0f, 0f, -10f, true)] // from behind
    public void TrianglesTurnedAwayFromTheViewerAreLeftOut(bool counterClockwise, float x, float y, float z, bool turnedAway)
    {
        var a = new System.Numerics.Vector3(0f, 0f, 0f);
        var b = new System.Numerics.Vector3(0f, 1f, 0f);
        var c = new System.Numerics.Vector3(1f, 0f, 0f);
        // From +Z, the points (0,0), (0,1), (1,0) run up and then right, which is clockwise.
        // Swapping two of them reverses the winding and leaves the shape alone.
        if (counterClockwise) (b, c) = (c, b);
        var eye = new Vector3(x, y, z);
        var perspective = new MeshBatch.Viewer(eye, -Vector3.Normalize(eye), false);
        // Both viewers look at the origin along the same line, so they must give the same answer.
        // Moving the orthographic eye 1000 times farther out changes its position but not its
        // direction.
        var orthographic = new MeshBatch.Viewer(eye * 1000f, -Vector3.Normalize(eye), true);

        Assert.Equal(turnedAway, MeshBatch.TurnedAway(a, b, c, perspective));
        Assert.Equal(turnedAway, MeshBatch.TurnedAway(a, b, c, orthographic));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    public void ShapesHaveTheEnginesSizesAndFaceOutwards(PrimitiveType type, float sx, float sy, float sz)
    {
        // The expected sizes are those of the bounding box around all vertices. The box must also
        // be centred on the origin, so even the cone has its middle there and not its base.
        var mesh = PrimitiveMeshes.Build(type);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }
        Assert.Equal(new Vector3(sx, sy, sz), max - min, new Vec3Tolerance(1e-4f));
        Assert.Equal(Vector3.Zero, (max + min) / 2f, new Vec3Tolerance(1e-4f));
        // The count above zero matters: an empty mesh would skip the loop below and pass it
        // unchecked.
        Assert.True(mesh.Indices.Count > 0 && mesh.Indices.Count % 3 == 0);
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // With +X right and +Z away, a positive product means clockwise as seen from outside.
            // For a face towards -Z, up (0,1,0) crossed with right (1,0,0) gives (0,0,-1), the
            // face's own normal. A triangle with no area gives zero and fails as well.
            var face = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
            Assert.True(Vector3.Dot(face, a.Normal + b.Normal + c.Normal) > 0f, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cone)]
    public void RoundShapesGetCoarserAtEachLevelAndStillFaceOutwards(PrimitiveType type)
    {
        int previous = int.MaxValue;
        // Runs from the highest level, the finest, down to 0, the coarsest. Each level must have
        // strictly fewer triangles than the one before; the first is measured against int.MaxValue
        // and so passes.
        for (int level = PrimitiveMeshes.Levels - 1; level >= 0; level--)
        {
            var mesh = PrimitiveMeshes.Build(type, level);
            int triangles = mesh.Indices.Count / 3;
            Assert.True(triangles < previous, $"{type} level {level} has {triangles} triangles, not fewer than {previous}");
            previous = triangles;
            for (int i = 0; i < mesh.Indices.Count; i += 3)
            {
                var a = mesh.Vertices[mesh.Indices[i]];
                var b = mesh.Vertices[mesh.Indices[i + 1]];
                var c = mesh.Vertices[mesh.Indices[i + 2]];
                var face = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
                Assert.True(Vector3.Dot(face, a.Normal + b.Normal + c.Normal) > 0f, $"{type} level {level} triangle {i / 3} faces inwards");
            }
        }
        // There is one pixel limit fewer than there are levels, so a change to Levels needs a
        // matching change to MaxPixels.
        Assert.Equal(PrimitiveMeshes.Levels - 1, PrimitiveMeshes.MaxPixels.Length);
    }

    [Fact]
    public void TheQuadFacesACameraLookingAlongPlusZ()
    {
        var quad = PrimitiveMeshes.Build(PrimitiveType.Quad);
        // The normal points to smaller Z, back at a camera that stands there and looks along +Z.
        Assert.All(quad.Vertices, v => Assert.Equal(-1f, v.Normal.Z));
    }

    [Fact]
    public void ACameraBehindAndAboveSeesTheOriginWithPlusXOnTheRight()
    {
        // The origin lies about 38.7 degrees below the horizontal from here (8 down, 10 ahead) and
        // the camera is tilted by 35, so it shows near the middle of the picture, slightly below
        // row 480. Across, it sits at half of 540, which is 270.
        var view = ViewMath.View(new EVector3(0f, 8f, -10f), EQuaternion.Euler(35f, 0f, 0f));
        var camera = new Camera();
        // View comes before projection because MonoGame multiplies row vectors from the left. The
        // ratio is width over height.
        var vp = view * ViewMath.Projection(camera, 540f / 960f);

        Assert.True(ViewMath.Project(vp, EVector3.zero, 540, 960, out var origin, out _));
        Assert.InRange(origin.X, 269f, 271f);
        Assert.InRange(origin.Y, 300f, 700f);
        Assert.True(ViewMath.Project(vp, new EVector3(2f, 0f, 0f), 540, 960, out var right, out _));
        Assert.True(right.X > origin.X + 20f);
        // Farther along +Z is higher on the screen; up is up.
        Assert.True(ViewMath.Project(vp, new EVector3(0f, 0f, 5f), 540, 960, out var far, out _));
        Assert.True(far.Y < origin.Y);
        Assert.True(ViewMath.Project(vp, new EVector3(0f, 2f, 0f), 540, 960, out var above, out _));
        Assert.True(above.Y < origin.Y);
        // Behind the camera is not drawn.
        Assert.False(ViewMath.Project(vp, new EVector3(0f, 8f, -20f), 540, 960, out _, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 1f, 3f)]
    [InlineData(-3f, 0.5f, 6f)]
    public void TheRendererAgreesWithTheEnginesOwnProjection(float x, float y, float z)
    {
        var host = Zorblax.Engine.Core.EngineHost.Boot();
        _ = host;
        var go = new Zorblax.Engine.Core.GameObject("cam");
        go.transform.position = new EVector3(1f, 6f, -9f);
        go.transform.rotation = EQuaternion.Euler(30f, 10f, 0f);
        var camera = go.AddComponent<Camera>();
        var vp = ViewMath.View(go.transform.position, go.transform.rotation) * ViewMath.Projection(camera, 540f / 960f);
        var p = new EVector3(x, y, z);
        Assert.True(ViewMath.Project(vp, p, 540, 960, out var ours, out _));
        // The engine counts y from the bottom, so 300 here corresponds to 660 there. The
        // comparison also needs the engine's screen to be 540 by 960, which Boot has to give
        // without options.
        EVector3 engine = camera.WorldToScreenPoint(p); // origin bottom left
        Assert.InRange(ours.X - engine.x, -0.5f, 0.5f);
        Assert.InRange(960f - ours.Y - engine.y, -0.5f, 0.5f);
    }

    [Fact]
    public void AFlatPictureIsBlankAndAScenePictureIsNot()
    {
        var flat = new byte[64 * 64 * 3];
        Array.Fill(flat, (byte)120);
        Assert.False(ScreenshotCheck.Judge(flat, 64, 64).Ok);
        var scene = new byte[64 * 64 * 3];
        // Since 7 and 251 share no factor, the bytes run through all values from 0 to 250 before
        // they repeat.
        for (int i = 0; i < scene.Length; i++) scene[i] = (byte)(i * 7 % 251);
        Assert.True(ScreenshotCheck.Judge(scene, 64, 64).Ok);
        // An empty picture has to be judged not Ok rather than cause an exception.
        Assert.False(ScreenshotCheck.Judge(Array.Empty<byte>(), 0, 0).Ok);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors whose components each differ by less than eps; a NaN
    /// component never matches.
    /// </summary>
    private sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        private readonly float eps;

        public Vec3Tolerance(float eps) => this.eps = eps;

        public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < eps && MathF.Abs(a.Y - b.Y) < eps && MathF.Abs(a.Z - b.Z) < eps;

        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash
        /// code, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    // A label turned with its parent (a wheel's slice) is laid out upright over where its
    // rectangle is; it was laid out from the turned top-left corner and drifted off its slice.
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(292.5f)]
    public void UprightTextIsCentredOnItsTurnedRectangle(float degrees)
    {
        const float w = 170f, h = 64f;
        var centre = new Vector2(400f, 300f);
        float a = degrees * MathF.PI / 180f;
        // Screen pixels, y down: the rectangle's x side turned by a, its y side pointing up the screen.
        var alongX = new Vector2(MathF.Cos(a), -MathF.Sin(a)) * w;
        var alongY = new Vector2(-MathF.Sin(a), -MathF.Cos(a)) * h;
        // The origin is the corner where both sides start: at 0 degrees the bottom left, (315,
        // 332), and at 90 degrees (432, 385).
        var origin = centre - (alongX + alongY) * 0.5f;

        Vector2 topLeft = UIRenderer.TextTopLeft(origin, alongX, alongY);

        // The text keeps its upright size of 170 by 64 at every angle, so the expected corner is
        // always (315, 268), to three decimals.
        Assert.Equal(centre.X, topLeft.X + w / 2f, 3);
        Assert.Equal(centre.Y, topLeft.Y + h / 2f, 3);
    }
}
