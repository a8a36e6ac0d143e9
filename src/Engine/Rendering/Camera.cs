using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Rendering;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>A perspective (or orthographic) camera looking down its +Z axis; the field of view is vertical.</summary>
public sealed class Camera : Behaviour
{
    private static readonly LiveList<Camera> all = new();

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>
    /// Half the view's height in world units: 5 shows 10 units from bottom to top.
    /// </summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.Hex(0x6FB7E8);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public float depth;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            // By index: read every frame, the list's enumerator through its interface would be garbage.
            IReadOnlyList<Camera> cameras = all.Items;
            for (int i = 0; i < cameras.Count; i++)
            {
                Camera c = cameras[i];
                if (c.destroyed) continue;
                if (c.gameObject.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> allCameras => all.Items;

    /// <summary>
    /// The cast forces float division: 1920 by 1080 gives about 1.78, not 1.
    /// </summary>
    public float aspect => Screen.width / (float)Screen.height;
    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    internal override void OnLiveChanged(bool live) => all.Set(this, live);

    internal static void ResetAll() => all.Clear();

    /// <summary>A world point to screen pixels (origin bottom-left); z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = Quaternion.Inverse(transform.rotation) * (world - transform.position);
        float halfH, halfW;
        if (orthographic)
        {
            halfH = orthographicSize;
            halfW = halfH * aspect;
            return new Vector3((v.x / halfW + 1f) * 0.5f * Screen.width, (v.y / halfH + 1f) * 0.5f * Screen.height, v.z);
        }
        // Keeps the divisions below from hitting zero. A point behind the camera keeps its
        // negative depth, which mirrors x and y, so callers must check the sign of the returned z.
        float z = MathF.Abs(v.z) < 1e-6f ? 1e-6f : v.z;
        halfH = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * z;
        halfW = halfH * aspect;
        return new Vector3((v.x / halfW + 1f) * 0.5f * Screen.width, (v.y / halfH + 1f) * 0.5f * Screen.height, v.z);
    }

    /// <summary>Screen pixels plus a distance (z) along the view axis to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float nx = screen.x / Screen.width * 2f - 1f;
        float ny = screen.y / Screen.height * 2f - 1f;
        // In perspective the extent grows with depth: 60 degrees at z = 10 gives about 5.77. At z
        // = 0 every pixel lands on the camera's position.
        float halfH = orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * screen.z;
        float halfW = halfH * aspect;
        Vector3 local = new(nx * halfW, ny * halfH, screen.z);
        return transform.position + transform.rotation * local;
    }

    public Ray ScreenPointToRay(Vector3 screen)
    {
        if (orthographic)
        {
            Vector3 start = ScreenToWorldPoint(new Vector3(screen.x, screen.y, nearClipPlane));
            return new Ray(start, transform.forward);
        }
        // Pixels share one origin in perspective, so any positive depth gives the same direction;
        // 1 will do.
        Vector3 far = ScreenToWorldPoint(new Vector3(screen.x, screen.y, 1f));
        return new Ray(transform.position, far - transform.position);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.x * Screen.width, viewport.y * Screen.height, viewport.z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 s = WorldToScreenPoint(world);
        return new Vector3(s.x / Screen.width, s.y / Screen.height, s.z);
    }
}
