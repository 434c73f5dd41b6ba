using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.CapturePlugin;

/// <summary>
/// A development aid: on its first frame it frames one object with a second camera and writes one PNG,
/// "CapturePlugin/CapturedImage.png" in the app's data folder.
/// </summary>
public sealed class SpecificObjectCapture : Component
{
    /// <summary>The render layer the object is moved to so the capture camera sees it alone.</summary>
    public const int CaptureObjectLayer = 8;

    /// <summary>How far in front of the object the camera stands, in world units.</summary>
    public const float CameraDistance = 50f;

    public const string FolderName = "CapturePlugin";
    public const string FileName = "CapturedImage.png";

    public Camera? mainCamera { get; set; }

    public Camera? captureCamera { get; set; }

    public RenderTarget? renderTexture { get; set; }

    public SceneObject? targetObject { get; set; }

    /// <summary>The folder the file goes under (the app's data folder when none is set).</summary>
    public string? dataFolder { get; set; }

    protected override void Start()
    {
        if (mainCamera is null || captureCamera is null || renderTexture is null || targetObject is null)
        {
            Log.Error("All components must be assigned in the inspector.");
            return;
        }
        captureCamera.CopyFrom(mainCamera);
        captureCamera.ClearMode = ClearMode.SolidColor;
        captureCamera.BackgroundColor = mainCamera.BackgroundColor;
        captureCamera.CullingMask = 1 << CaptureObjectLayer;
        captureCamera.TargetTexture = renderTexture;
        captureCamera.AllowHdr = mainCamera.AllowHdr;
        targetObject.SetLayerRecursively(CaptureObjectLayer);
        if (targetObject.GetComponent<Renderer>() is not { } renderer)
        {
            Log.Error("The target object does not have a Renderer component.");
            return;
        }
        var bounds = renderer.Bounds;
        captureCamera.OrthographicSize = MathF.Max(bounds.Size.X, bounds.Size.Y / captureCamera.Aspect) / 2f;
        var forward = targetObject.Transform.Forward;
        captureCamera.Transform.Position = bounds.Center - (CameraDistance * forward);
        captureCamera.Transform.Rotation = LookRotation(bounds.Center - captureCamera.Transform.Position);
        captureCamera.Render();
        if (RenderWorld.Current.Backend is not { } backend)
        {
            Log.Error("The capture needs a drawing backend.");
            return;
        }
        var pixels = backend.ReadPixels(renderTexture);
        var folder = Directory.CreateDirectory(Path.Combine(dataFolder ?? AppFolders.PersistentDataPath, FolderName)).FullName;
        var path = Path.Combine(folder, FileName);
        File.WriteAllBytes(path, new Picture(pixels.Width, pixels.Height, pixels.ToRgba32()).EncodePng());
        Log.Info("Captured image saved to " + path);
    }

    /// <summary>The rotation whose forward (+z) axis points along a direction, with the world's up kept up.</summary>
    private static Quaternion LookRotation(Vector3 direction)
    {
        var forward = Vector3.Normalize(direction);
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(basis);
    }
}
