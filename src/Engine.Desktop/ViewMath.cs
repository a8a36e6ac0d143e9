using Microsoft.Xna.Framework;
using Zorblax.Engine.Rendering;
using EQuaternion = Zorblax.Engine.Mathematics.Quaternion;
using EVector3 = Zorblax.Engine.Mathematics.Vector3;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// The camera's matrices in MonoGame's right-handed space. The engine's world is left-handed
/// (+Z forward); a point (x, y, z) of the engine is (x, y, -z) here, which keeps +X on the
/// screen's right and +Y up.
/// </summary>
public static class ViewMath
{
    public static XVector3 Mirror(EVector3 v) => new(v.x, v.y, -v.z);

    public static Matrix View(EVector3 position, EQuaternion rotation)
    {
        XVector3 eye = Mirror(position);
        XVector3 forward = Mirror(rotation * EVector3.forward);
        XVector3 up = Mirror(rotation * EVector3.up);
        return Matrix.CreateLookAt(eye, eye + forward, up);
    }

    public static Matrix Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(0.01f, camera.nearClipPlane);
        float far = MathF.Max(near + 0.01f, camera.farClipPlane);
        if (camera.orthographic)
        {
            float h = camera.orthographicSize * 2f;
            return Matrix.CreateOrthographic(h * aspect, h, near, far);
        }
        return Matrix.CreatePerspectiveFieldOfView(FieldOfView(camera), aspect, near, far);
    }

    /// <summary>The vertical field of view in radians, kept inside what a projection allows.</summary>
    public static float FieldOfView(Camera camera) => Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 180f;

    /// <summary>
    /// A world point to pixels of a <paramref name="width"/> x <paramref name="height"/> viewport
    /// (origin top left), or false when it lies behind the camera or outside the depth range.
    /// </summary>
    public static bool Project(Matrix viewProjection, EVector3 world, int width, int height, out Vector2 screen, out float w)
    {
        var clip = Vector4.Transform(new Vector4(Mirror(world), 1f), viewProjection);
        w = clip.W;
        screen = default;
        if (clip.W <= 1e-4f || clip.Z < -clip.W || clip.Z > clip.W) return false;
        screen = new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (1f - clip.Y / clip.W) * 0.5f * height);
        return true;
    }

    /// <summary>An engine world matrix (row vectors) followed by the Z mirror, as a MonoGame matrix.</summary>
    public static Matrix MirrorWorld(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        m.M31, m.M32, -m.M33, m.M34,
        m.M41, m.M42, -m.M43, m.M44);
}
