using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A camera as one pass sees it: where it is, what it shows and where it draws. The world is y-up
/// with the camera looking along its +z axis (nearer things have smaller z for an unrotated camera);
/// <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/> turn that into GL's clip space.
/// Matrices follow System.Numerics (row vectors: <c>p * M</c>).
/// </summary>
public sealed record RenderView
{
    public string Name { get; init; } = "Camera";

    public Vector3 Position { get; init; } = new(0f, 0f, -10f);

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public bool Orthographic { get; init; } = true;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; init; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; init; } = 60f;

    public float NearClip { get; init; } = 0.3f;

    public float FarClip { get; init; } = 1000f;

    /// <summary>Width over height of what is drawn.</summary>
    public float Aspect { get; init; } = 1f;

    public int PixelWidth { get; init; } = 1;

    public int PixelHeight { get; init; } = 1;

    /// <summary>
    /// The part of the pixels the view is drawn into, from the bottom-left corner; null for all of them.
    /// Viewport points count across this part, screen points across all the pixels.
    /// </summary>
    public TextureRect? Viewport { get; init; }

    public ClearMode ClearMode { get; init; } = ClearMode.SolidColor;

    public Color Background { get; init; } = new(0.19f, 0.3f, 0.47f, 0f);

    public int CullingMask { get; init; } = Rendering.CullingMask.Everything;

    /// <summary>Where the pass draws; null for the window.</summary>
    public RenderTarget? Target { get; init; }

    public bool BloomEnabled { get; init; }

    public BloomSettings? Bloom { get; init; }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>World to GL eye space: the inverse of the camera's pose, then z flipped so the camera looks down -z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>GL eye space to clip space (depth -1..1), the view placed in its <see cref="Viewport"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (Viewport is not { } v)
            {
                return OwnProjection;
            }
            // Clip space of the whole pixels: the view's -1..1 squeezed onto its part of them.
            var sx = v.Width / Math.Max(1, PixelWidth);
            var sy = v.Height / Math.Max(1, PixelHeight);
            var tx = (((2f * v.X) + v.Width) / Math.Max(1, PixelWidth)) - 1f;
            var ty = (((2f * v.Y) + v.Height) / Math.Max(1, PixelHeight)) - 1f;
            return OwnProjection * new Matrix4x4(
                sx, 0f, 0f, 0f,
                0f, sy, 0f, 0f,
                0f, 0f, 1f, 0f,
                tx, ty, 0f, 1f);
        }
    }

    // Eye space to the view's own clip space, which fills its viewport.
    private Matrix4x4 OwnProjection
    {
        get
        {
            var n = NearClip;
            var f = FarClip;
            if (Orthographic)
            {
                var h = OrthographicSize;
                var w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0f, 0f, 0f,
                    0f, 1f / h, 0f, 0f,
                    0f, 0f, -2f / (f - n), 0f,
                    0f, 0f, -(f + n) / (f - n), 1f);
            }
            var t = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                t / Aspect, 0f, 0f, 0f,
                0f, t, 0f, 0f,
                0f, 0f, (f + n) / (n - f), -1f,
                0f, 0f, 2f * f * n / (n - f), 0f);
        }
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    private TextureRect Area => Viewport ?? new TextureRect(0f, 0f, PixelWidth, PixelHeight);

    /// <summary>How many pixels of the view's height a length of <paramref name="size"/> world units at <paramref name="world"/> covers.</summary>
    public float PixelsCovered(float size, Vector3 world)
    {
        var height = Orthographic
            ? 2f * OrthographicSize
            : 2f * MathF.Max(NearClip, Vector3.Dot(world - Position, Forward)) * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return height <= 0f ? 0f : size / height * Area.Height;
    }

    /// <summary>A world point in viewport coordinates: x and y 0..1 from the bottom-left, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * OwnProjection);
        var w = Math.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var depth = Vector3.Dot(world - Position, Forward);
        return new Vector3(((clip.X / w) + 1f) * 0.5f, ((clip.Y / w) + 1f) * 0.5f, depth);
    }

    /// <summary>The world point at viewport (x, y) and the given distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        var along = Vector3.Dot(ray.Direction, Forward);
        if (Orthographic)
        {
            // The ray starts on the camera's plane for an orthographic camera.
            return ray.Origin + (ray.Direction * viewport.Z);
        }
        return ray.Origin + (ray.Direction * (viewport.Z / along));
    }

    /// <summary>A world point in screen pixels (bottom-left origin), z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var a = Area;
        return new Vector3(a.X + (v.X * a.Width), a.Y + (v.Y * a.Height), v.Z);
    }

    /// <summary>The world point under a screen pixel (bottom-left origin) at z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ScreenToViewport(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(v, screen.Z));
    }

    /// <summary>The ray from the camera through a screen pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewport(screen));

    private Vector2 ScreenToViewport(Vector2 screen)
    {
        var a = Area;
        return new Vector2((screen.X - a.X) / Math.Max(1f, a.Width), (screen.Y - a.Y) / Math.Max(1f, a.Height));
    }

    /// <summary>The ray from the camera through a viewport point; an orthographic ray starts on the camera's plane.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var right = Vector3.Transform(Vector3.UnitX, Rotation);
        var up = Vector3.Transform(Vector3.UnitY, Rotation);
        var forward = Forward;
        var nx = (viewport.X * 2f) - 1f;
        var ny = (viewport.Y * 2f) - 1f;
        if (Orthographic)
        {
            var origin = Position + (right * (nx * OrthographicSize * Aspect)) + (up * (ny * OrthographicSize));
            return new Ray(origin, forward);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(forward + (right * (nx * tan * Aspect)) + (up * (ny * tan)));
        return new Ray(Position, dir);
    }
}
