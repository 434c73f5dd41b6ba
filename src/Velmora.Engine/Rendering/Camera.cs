using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A camera on a scene object: it looks along the object's +z axis (y up) and draws the render layers
/// of its <see cref="CullingMask"/> into its <see cref="TargetTexture"/> or the window, every frame
/// while enabled, or once on demand with <see cref="Render"/>. Screen points are pixels from the
/// bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    private float? aspect;

    /// <summary>The main camera of the engine on this thread (the first enabled camera tagged "MainCamera"), or null.</summary>
    public static Camera? Main => EngineLoop.CurrentOrNull is { } loop ? RenderWorld.Of(loop).MainCamera : null;

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public ClearMode ClearMode { get; set; } = ClearMode.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Render layers shown, one bit per layer (all by default).</summary>
    public int CullingMask { get; set; } = Rendering.CullingMask.Everything;

    /// <summary>Cameras draw from the lowest depth to the highest each frame.</summary>
    public float Depth { get; set; }

    /// <summary>Where the camera draws; null for the window.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>High dynamic range (values above 1 survive into half-float targets).</summary>
    public bool AllowHdr { get; set; }

    /// <summary>The glow pass after drawing; switch it with <see cref="BloomSettings.Enabled"/>.</summary>
    public BloomSettings Bloom { get; } = new();

    /// <summary>
    /// Where in the window the camera draws its view, in pixels from the bottom-left corner; null for the
    /// whole window. Screen points map through it; a camera drawing into a target texture fills the target.
    /// </summary>
    public TextureRect? PixelRect { get; set; }

    /// <summary>Width over height: the target's (or the window area's it draws into) unless set.</summary>
    public float Aspect
    {
        get => aspect ?? (TargetTexture is null && PixelRect is { } r ? r.Width / Math.Max(1f, r.Height) : (float)PixelWidth / Math.Max(1, PixelHeight));
        set => aspect = value;
    }

    /// <summary>Width of what the camera draws into, in pixels.</summary>
    public int PixelWidth => TargetTexture?.Width ?? EngineLoop.Current.ScreenWidth;

    /// <summary>Height of what the camera draws into, in pixels.</summary>
    public int PixelHeight => TargetTexture?.Height ?? EngineLoop.Current.ScreenHeight;

    /// <summary>Goes back to the target's (or the screen's) aspect.</summary>
    public void ResetAspect() => aspect = null;

    /// <summary>Draws once now with the current settings (also while disabled).</summary>
    public void Render() => RenderWorld.Of(SceneObject.Loop).Render(this);

    /// <summary>Draws once now with one renderer alone (see <see cref="RenderWorld.Render(Camera, Renderer)"/>).</summary>
    public void Render(Renderer only) => RenderWorld.Of(SceneObject.Loop).Render(this, only);

    /// <summary>Takes every setting of another camera (not its place in the world).</summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Orthographic = other.Orthographic;
        OrthographicSize = other.OrthographicSize;
        FieldOfView = other.FieldOfView;
        NearClipPlane = other.NearClipPlane;
        FarClipPlane = other.FarClipPlane;
        ClearMode = other.ClearMode;
        BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask;
        Depth = other.Depth;
        TargetTexture = other.TargetTexture;
        AllowHdr = other.AllowHdr;
        PixelRect = other.PixelRect;
        aspect = other.aspect;
        Bloom.CopyFrom(other.Bloom);
    }

    /// <summary>Draws once now with only these renderers (see <see cref="RenderWorld.Render(Camera, IReadOnlyCollection{Renderer})"/>).</summary>
    public void Render(IReadOnlyCollection<Renderer> only) => RenderWorld.Of(SceneObject.Loop).Render(this, only);

    /// <summary>The camera as a pass sees it, for a window of the given size.</summary>
    public RenderView BuildView(int screenWidth, int screenHeight)
    {
        var w = TargetTexture?.Width ?? screenWidth;
        var h = TargetTexture?.Height ?? screenHeight;
        var area = TargetTexture is null ? PixelRect : null;
        return new RenderView
        {
            Name = Name,
            Position = Transform.Position,
            Rotation = Transform.Rotation,
            Orthographic = Orthographic,
            OrthographicSize = OrthographicSize,
            FieldOfView = FieldOfView,
            NearClip = NearClipPlane,
            FarClip = FarClipPlane,
            Aspect = aspect ?? (area is { } r ? r.Width / Math.Max(1f, r.Height) : (float)w / Math.Max(1, h)),
            PixelWidth = w,
            PixelHeight = h,
            Viewport = area,
            ClearMode = ClearMode,
            Background = BackgroundColor,
            CullingMask = CullingMask,
            Target = TargetTexture,
            BloomEnabled = Bloom.Enabled,
            Bloom = Bloom,
        };
    }

    private RenderView View => BuildView(SceneObject.Loop.ScreenWidth, SceneObject.Loop.ScreenHeight);

    public Vector3 WorldToScreenPoint(Vector3 world) => View.WorldToScreenPoint(world);

    /// <summary>The world point under a screen pixel, z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => View.ScreenToWorldPoint(screen);

    public Vector3 WorldToViewportPoint(Vector3 world) => View.WorldToViewportPoint(world);

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => View.ViewportToWorldPoint(viewport);

    public Ray ScreenPointToRay(Vector2 screen) => View.ScreenPointToRay(screen);

    protected override void Awake() => RenderWorld.Of(SceneObject.Loop).Add(this);

    protected override void OnDestroy() => RenderWorld.Of(SceneObject.Loop).Remove(this);
}
