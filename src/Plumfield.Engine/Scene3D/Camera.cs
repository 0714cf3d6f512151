using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Scene3D;

public enum CameraClearFlags
{
    /// <summary>Fill the screen with <see cref="Camera.backgroundColor"/> before anything is drawn.</summary>
    SolidColor,

    /// <summary>Leave the screen as it is.</summary>
    Nothing,
}

/// <summary>A ray from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// Views the 3D scene from its object's position along its forward (+z) axis, x to the right and y up, in
/// perspective (vertical <see cref="fieldOfView"/> in degrees) or orthographic (<see cref="orthographicSize"/>
/// is half the view's height in world units). It covers the whole window. Screen points are pixels with
/// (0, 0) at the bottom-left, like <see cref="Input.mousePosition"/>; their z is the distance in front of
/// the camera. The 3D pass draws with <see cref="main"/>: the first enabled camera tagged "MainCamera",
/// else the first enabled camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_cameras = new();
    private static EngineRuntime? s_camerasOf;

    public bool orthographic { get; set; }

    public float fieldOfView { get; set; } = 60f;

    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public Color backgroundColor { get; set; } = Color.Hex("#314D79");

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    public int pixelWidth => Math.Max(1, Display.width);

    public int pixelHeight => Math.Max(1, Display.height);

    public float aspect => pixelWidth / (float)pixelHeight;

    public static Camera? main
    {
        get
        {
            var list = Cameras();
            foreach (var c in list)
            {
                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }
            }
            return list.Count > 0 ? list[0] : null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Cameras();

    private static List<Camera> Cameras()
    {
        if (!ReferenceEquals(s_camerasOf, EngineRuntime.Current))
        {
            s_cameras.Clear();
            s_camerasOf = EngineRuntime.Current;
        }
        return s_cameras;
    }

    protected override void OnEnable() => Cameras().Add(this);

    protected override void OnDisable() => Cameras().Remove(this);

    /// <summary>World to view space: the camera at the origin looking down -z (the usual GL view).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(pose, out var inv);
            return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View space to clip space, GL style (depth -1 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float k = 1f / MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            return new Matrix4x4(
                k / aspect, 0, 0, 0,
                0, k, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }

    /// <summary>Viewport point: x and y from 0 to 1 across the view, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at a viewport point whose z is the distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, d = viewport.Z;
        Vector3 view;
        if (orthographic)
        {
            view = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, -d);
        }
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            view = new Vector3(nx * d * t * aspect, ny * d * t, -d);
        }
        Matrix4x4.Invert(worldToCameraMatrix, out var toWorld);
        return Vector3.Transform(view, toWorld);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    /// <summary>The ray from the camera through a screen point (from the near plane for an orthographic camera).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, nearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, nearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }
}

/// <summary>The one directional light: it shines along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    protected override void OnEnable() => World3D.Get().light = this;

    protected override void OnDisable()
    {
        var w = World3D.Peek();
        if (w is not null && w.light == this)
        {
            w.light = null;
        }
    }
}

/// <summary>Lighting of the 3D scene when no <see cref="Light"/> is enabled, and the ambient term.</summary>
public static class RenderSettings
{
    /// <summary>Added to every lit surface whatever its facing.</summary>
    public static Color ambientLight { get; set; } = new(0.42f, 0.42f, 0.46f);

    /// <summary>Direction the default light shines in (down, away from the viewer and to the right).</summary>
    public static Vector3 defaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));

    public static Color defaultLightColor { get; set; } = new(0.7f, 0.7f, 0.66f);
}
