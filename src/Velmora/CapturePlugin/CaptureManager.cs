using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.CapturePlugin;

/// <summary>
/// Renders one object of the editor scene alone into a picture with a transparent background, at 100
/// pixels per world unit: the pictures and thumbnails of the user's garlands, backdrops, colourable
/// elements and texts, and pictures downloaded to the gallery. The CPU way writes the file itself one
/// frame after the call; the GPU way hands the rendered target to the stage object, which reads it back
/// and writes the file. Captures run one at a time: each request keeps the object, folder and name it
/// was started with, and a request made while another is pending waits until that one has finished.
/// </summary>
public sealed class CaptureManager : Component
{
    /// <summary>Pixels of the picture per world unit of the object.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>The render layer objects are moved to while they are captured.</summary>
    public const int CaptureLayer = 31;

    /// <summary>In glow mode the framed box grows by this factor so the halo fits.</summary>
    public const float GlowBoundsGrowth = 1.15f;

    /// <summary>Share of each side over which a glow capture fades to transparent.</summary>
    public const float GlowEdgeFadeMargin = 0.1f;

    /// <summary>Distance in front of a flat picture, in world units.</summary>
    public const float FlatPictureCameraDistance = 1f;

    /// <summary>Distance in front of a mesh object, as a multiple of its larger half-extent.</summary>
    public const float MeshCameraDistanceFactor = 5.5f;

    /// <summary>The smallest side of a GPU capture's target, in pixels.</summary>
    public const int GpuMinimumSide = 2;

    public const string ThumbnailsFolderName = "thumbnails";
    public const string ElementsFolderName = "elements";
    public const string NoCameraError = "CaptureCamera not assigned.";
    public const string NoObjectError = "No ObjectToCapture assigned.";
    public const string UnsupportedFormatError = "Unsupported image format.";
    public const string ResizeSizeError = "Target width or height cannot be zero or negative.";
    public const string SavedMessage = "Screenshot saved to ";

    private const string TimeNameFormat = "yyyy-MM-dd-HH-mm-ss";

    private readonly HashSet<int> abandonedTickets = [];
    private int nextTicket;
    private int servingTicket;

    /// <summary>The orthographic capture camera; the scene's main camera when none is set at start.</summary>
    public Camera? CaptureCamera { get; set; }

    /// <summary>Folder the files are written to (ends with a separator when set by the folder operations).</summary>
    public string CapturePath { get; set; } = "";

    public Extension CaptureExtension { get; set; } = Extension.PNG;

    /// <summary>Use <see cref="FilenameCustomValue"/> as the file name.</summary>
    public bool FilenameCustomToggle { get; set; }

    /// <summary>The file name chosen by the caller, with or without the extension.</summary>
    public string FilenameCustomValue { get; set; } = "";

    /// <summary>The object to render; set by the caller before each capture.</summary>
    public SceneObject? ObjectToCapture { get; set; }

    public int captureLayer { get; set; } = CaptureLayer;

    /// <summary>
    /// The colour a glow capture clears to (with alpha 0), so the halo blends into the text's own colour:
    /// the editor sets it to the text preview's current colour.
    /// </summary>
    public Func<Color> GlowBackgroundColor { get; set; } = () => Color.White;

    /// <summary>True while a capture is pending or waiting for its turn.</summary>
    public bool IsBusy => servingTicket != nextTicket;

    /// <summary>The data folder the folder operations build on (the app's by default).</summary>
    public string? DataFolder { get; set; }

    /// <summary>CapturePath = data folder + "user-elements/Sprites/thumbnails/", created when missing.</summary>
    public void SetThumbnailsFolder() => CapturePath = UserFolder(ThumbnailsFolderName);

    /// <summary>CapturePath = data folder + "user-elements/Sprites/elements/", created when missing.</summary>
    public void SetElementsFolder() => CapturePath = UserFolder(ElementsFolderName);

    /// <summary>CapturePath = the app's temporary cache folder.</summary>
    public void SetCacheFolder()
    {
        var folder = Directory.CreateDirectory(AppFolders.TemporaryPath).FullName;
        CapturePath = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
    }

    /// <summary>
    /// Starts a CPU capture; when no other capture is pending the camera is prepared before this returns
    /// and the file is written one frame later. <paramref name="group_id"/> 117 (the user's garlands)
    /// keeps the object on its own layer.
    /// </summary>
    public Routine TakeScreenshot(int defaultProportion, bool isPostProcess, int? group_id) =>
        StartRoutine(Capture(defaultProportion, isPostProcess, group_id));

    /// <summary>Starts a GPU capture whose picture the stage object reads back and writes.</summary>
    public Routine TakeScreenshotGPU(int defaultProportion, bool isPostProcess, ElementInStageComponent elementInStageComponent) =>
        StartRoutine(CaptureWithGPU(defaultProportion, isPostProcess, elementInStageComponent));

    /// <summary>The GPU capture as a step routine, for callers that wait for it to finish.</summary>
    public IEnumerator CaptureWithGPU(int defaultProportion, bool isPostProcess, ElementInStageComponent elementInStageComponent)
    {
        ArgumentNullException.ThrowIfNull(elementInStageComponent);
        var groupId = elementInStageComponent.associateProjectElement?.element?.group_id;
        return Run(defaultProportion, isPostProcess, groupId, elementInStageComponent);
    }

    /// <summary>
    /// A new 8-bit picture of the target size, scaled with bilinear filtering; a side given as 0 follows the
    /// source's proportions. None (with an error) when a side ends up 0 or negative.
    /// </summary>
    public static Picture? ResizeTexture(Picture sourceTexture, int targetWidth, int targetHeight)
    {
        ArgumentNullException.ThrowIfNull(sourceTexture);
        float ratio = (float)sourceTexture.Width / sourceTexture.Height;
        if (targetWidth == 0 && targetHeight > 0)
        {
            targetWidth = (int)MathF.Round(ratio * targetHeight, MidpointRounding.ToEven);
        }
        else if (targetWidth > 0 && targetHeight == 0)
        {
            targetHeight = (int)MathF.Round(targetWidth / ratio, MidpointRounding.ToEven);
        }
        if (targetWidth <= 0 || targetHeight <= 0)
        {
            Log.Error(ResizeSizeError);
            return null;
        }
        return sourceTexture.Resize(targetWidth, targetHeight);
    }

    /// <summary>Makes every pixel whose mean of red, green and blue is below the threshold fully transparent black.</summary>
    public void CleanBlackBackground(Picture tex, float brightnessThreshold)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var p = tex.Pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            var mean = (p[i] + p[i + 1] + p[i + 2]) / (3f * 255f);
            if (mean < brightnessThreshold)
            {
                p[i] = p[i + 1] = p[i + 2] = p[i + 3] = 0;
            }
        }
    }

    /// <summary>
    /// The box framed for an object: its own renderer's bounds when it has one; else the union of the mesh
    /// renderers on it and its active descendants; else an empty box at its position.
    /// </summary>
    public static Bounds CalculateBounds(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<Renderer>() is { } own)
        {
            return own.Bounds;
        }
        Bounds? union = null;
        foreach (var r in obj.GetComponentsInChildren<Renderer>())
        {
            if (IsMeshRenderer(r))
            {
                union = union is { } u ? u.Encapsulate(r.Bounds) : r.Bounds;
            }
        }
        return union ?? new Bounds(obj.Transform.Position, Vector3.Zero);
    }

    /// <summary>The picture size for a box: each side 2 × half-extent × 100, rounded half to even.</summary>
    public static (int Width, int Height) CaptureSize(Bounds bounds) =>
        ((int)MathF.Round(bounds.Extents.X * 2f * PixelsPerUnit, MidpointRounding.ToEven),
         (int)MathF.Round(bounds.Extents.Y * 2f * PixelsPerUnit, MidpointRounding.ToEven));

    /// <summary>The file name of a capture: the custom name (extension added when missing) or the local time.</summary>
    public string GetFilename() => FileName(FilenameCustomToggle, FilenameCustomValue, CaptureExtension, Time.LocalNow);

    internal static string FileName(bool useCustom, string custom, Extension extension, DateTime localNow)
    {
        var ext = "." + extension.ToString().ToLowerInvariant();
        if (!useCustom || string.IsNullOrEmpty(custom))
        {
            return localNow.ToString(TimeNameFormat, CultureInfo.InvariantCulture) + ext;
        }
        return custom.EndsWith(ext, StringComparison.Ordinal) ? custom : custom + ext;
    }

    /// <summary>The file bytes of a picture in a format; none (with an error) for TGA.</summary>
    internal static byte[]? Encode(PixelBuffer picture, Extension extension)
    {
        switch (extension)
        {
            case Extension.PNG:
                return new Picture(picture.Width, picture.Height, picture.ToRgba32()).EncodePng();
            case Extension.JPG:
                return new Picture(picture.Width, picture.Height, picture.ToRgba32()).EncodeJpeg();
            case Extension.EXR:
                return ExrWriter.Encode(picture.Width, picture.Height, picture.Floats ?? picture.Bytes!.Select(b => b / 255f).ToArray());
            default:
                Log.Error(UnsupportedFormatError);
                return null;
        }
    }

    /// <summary>Multiplies each pixel's alpha by its nearness to the edge, over the given share of each side.</summary>
    internal static void ApplyEdgeFade(PixelBuffer tex, float fadeMargin)
    {
        var w = tex.Width;
        var h = tex.Height;
        var columns = new float[w];
        var band = 0;
        for (var x = 0; x < w; x++)
        {
            var u = (float)x / w;
            columns[x] = Fade(MathF.Min(u, 1f - u), fadeMargin);
            band += columns[x] < 1f && x < w / 2 ? 1 : 0;
        }
        for (var row = 0; row < h; row++)
        {
            // Rows are stored from the top; the fade counts them from the bottom.
            var y = h - 1 - row;
            var v = (float)y / h;
            var dv = Fade(MathF.Min(v, 1f - v), fadeMargin);
            if (dv < 1f)
            {
                FadeColumns(tex, row, 0, w, columns, dv);
            }
            else
            {
                // Away from the top and bottom bands only the side bands change; the middle keeps its alpha.
                FadeColumns(tex, row, 0, Math.Min(w, band + 1), columns, 1f);
                FadeColumns(tex, row, Math.Max(0, w - band - 1), w, columns, 1f);
            }
        }
    }

    private static void FadeColumns(PixelBuffer tex, int row, int from, int to, float[] columns, float dv)
    {
        var start = row * tex.Width * 4;
        for (var x = from; x < to; x++)
        {
            var k = MathF.Min(columns[x], dv);
            if (k >= 1f)
            {
                continue;
            }
            var i = start + (x * 4) + 3;
            if (tex.Floats is { } f)
            {
                f[i] *= k;
            }
            else
            {
                tex.Bytes![i] = (byte)MathF.Round(tex.Bytes[i] * k);
            }
        }
    }

    /// <summary>A picture shrunk by the whole divisor (truncating), as 8-bit pixels; none when a side comes to 0.</summary>
    internal static PixelBuffer? Shrink(PixelBuffer picture, int defaultProportion)
    {
        if (defaultProportion == 1)
        {
            return picture;
        }
        var resized = ResizeTexture(new Picture(picture.Width, picture.Height, picture.ToRgba32()), picture.Width / defaultProportion, picture.Height / defaultProportion);
        return resized is null ? null : new PixelBuffer(resized.Width, resized.Height, resized.Pixels);
    }

    /// <summary>Sets the layer of an object and all its descendants, depth first.</summary>
    public static void SetLayerRecursively(SceneObject obj, int layer) => obj.SetLayerRecursively(layer);

    protected override void Start()
    {
        CaptureCamera ??= Camera.Main;
    }

    private static float Fade(float d, float margin) => d < margin ? d / margin : 1f;

    private static bool IsMeshRenderer(Renderer r) => r is MeshRenderer or TextRenderer;

    private IEnumerator Capture(int defaultProportion, bool isPostProcess, int? group_id) =>
        Run(defaultProportion, isPostProcess, group_id, null);

    private string UserFolder(string name)
    {
        var folder = new UserPictureFiles(DataFolder ?? Tools.PersistentDataPath).EnsureUserFolder(name);
        return folder + Path.DirectorySeparatorChar;
    }

    private IEnumerator Run(int defaultProportion, bool isPostProcess, int? groupId, ElementInStageComponent? stageObject)
    {
        if (defaultProportion < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(defaultProportion), defaultProportion, "The shrink divisor is 1 or more.");
        }
        // Each request keeps the settings it was made with, so one queued behind another cannot change it.
        var job = new CaptureJob(CaptureCamera, ObjectToCapture, CapturePath, FilenameCustomToggle, FilenameCustomValue, CaptureExtension, captureLayer);
        var ticket = nextTicket++;
        try
        {
            while (servingTicket != ticket)
            {
                yield return null;
            }
            var prepared = Prepare(job, isPostProcess, groupId);
            if (prepared is null)
            {
                yield break;
            }
            Routine? adoption = null;
            try
            {
                yield return null;
                if (stageObject is null)
                {
                    RenderAndWrite(job, prepared, defaultProportion, isPostProcess);
                }
                else
                {
                    adoption = RenderForStageObject(job, prepared, defaultProportion, isPostProcess, stageObject);
                }
            }
            finally
            {
                CleanUp(job, prepared, isPostProcess && stageObject is null);
            }
            // A caller that waits for the capture uses the picture only once the stage object has written it.
            if (adoption is not null)
            {
                yield return adoption;
            }
        }
        finally
        {
            if (servingTicket == ticket)
            {
                servingTicket++;
                while (abandonedTickets.Remove(servingTicket))
                {
                    servingTicket++;
                }
            }
            else
            {
                // Stopped while waiting: its turn is skipped when it comes.
                abandonedTickets.Add(ticket);
            }
        }
    }

    private static PreparedCapture? Prepare(CaptureJob job, bool isPostProcess, int? groupId)
    {
        if (job.Camera is null || !job.Camera.IsAlive)
        {
            Log.Error(NoCameraError);
            return null;
        }
        if (job.Object is null || !job.Object.IsAlive)
        {
            Log.Error(NoObjectError);
            return null;
        }
        var camera = job.Camera;
        // The camera draws only on demand here, so it never paints over the window in the frame between the steps.
        var wasEnabled = camera.Enabled;
        camera.Enabled = false;
        camera.SceneObject.SetActive(true);
        var bounds = CalculateBounds(job.Object);
        var layers = new List<(SceneObject Obj, int Layer)>();
        RememberLayers(job.Object, layers);
        var switchLayer = groupId != Group.MY_GARLANDS_GROUP;
        if (isPostProcess)
        {
            camera.Bloom.Enabled = true;
            bounds = bounds with { Extents = bounds.Extents * GlowBoundsGrowth };
        }
        if (switchLayer)
        {
            SetLayerRecursively(job.Object, job.Layer);
        }
        AdjustCameraToBounds(camera, job.Object, bounds);
        return new PreparedCapture(bounds, switchLayer ? layers : null, wasEnabled);
    }

    /// <summary>Frames the box: orthographic at its half height, 1 unit in front of a flat picture, further for meshes.</summary>
    private static void AdjustCameraToBounds(Camera camera, SceneObject obj, Bounds bounds)
    {
        camera.Orthographic = true;
        camera.OrthographicSize = bounds.Extents.Y;
        var flat = obj.GetComponent<Renderer>() is { } own && !IsMeshRenderer(own) && obj.GetComponent<MeshRenderer>() is null;
        var distance = flat ? FlatPictureCameraDistance : MeshCameraDistanceFactor * MathF.Max(bounds.Extents.X, bounds.Extents.Y);
        camera.Transform.Position = new Vector3(bounds.Center.X, bounds.Center.Y, bounds.Center.Z - distance);
    }

    private void RenderAndWrite(CaptureJob job, PreparedCapture prepared, int defaultProportion, bool isPostProcess)
    {
        var (width, height) = CaptureSize(prepared.Bounds);
        if (width <= 0 || height <= 0)
        {
            return;
        }
        var camera = job.Camera!;
        // The glow is worked out in HDR by the camera; the picture it ends in keeps floats only for a float file.
        var format = isPostProcess && job.Extension == Extension.EXR ? TextureFormat.RgbaHalf : TextureFormat.Rgba32;
        var target = new RenderTarget(width, height, format, 24, "Capture");
        try
        {
            PointCamera(camera, target, isPostProcess);
            camera.Render();
            var backend = RenderWorld.Current.Backend
                ?? throw new InvalidOperationException("The capture needs a drawing backend.");
            var picture = Shrink(backend.ReadPixels(target), defaultProportion);
            if (picture is null)
            {
                return;
            }
            if (isPostProcess)
            {
                ApplyEdgeFade(picture, GlowEdgeFadeMargin);
            }
            var bytes = Encode(picture, job.Extension);
            if (bytes is null)
            {
                return;
            }
            var path = job.Path + FileName(job.UseCustomName, job.CustomName, job.Extension, Time.LocalNow);
            try
            {
                // Written beside and renamed over, so a failure part-way leaves no cut-off picture under the name.
                var full = Path.GetFullPath(path);
                DataFolderFile.WriteAllBytes(Path.GetDirectoryName(full)!, Path.GetFileName(full), bytes);
                Log.Info(SavedMessage + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("The capture could not be written to " + path + ": " + e.Message);
            }
        }
        finally
        {
            camera.TargetTexture = null;
            target.Release();
        }
    }

    private Routine? RenderForStageObject(CaptureJob job, PreparedCapture prepared, int defaultProportion, bool isPostProcess, ElementInStageComponent stageObject)
    {
        var (width, height) = CaptureSize(prepared.Bounds);
        width = Math.Max(GpuMinimumSide, width);
        height = Math.Max(GpuMinimumSide, height);
        var camera = job.Camera!;
        var format = isPostProcess ? TextureFormat.RgbaHalf : TextureFormat.Rgba32;
        var target = new RenderTarget(width, height, format, 24, "Capture");
        PointCamera(camera, target, isPostProcess);
        camera.Render();
        camera.TargetTexture = null;
        var name = FileName(job.UseCustomName, job.CustomName, job.Extension, Time.LocalNow);
        if (!stageObject.IsAlive || !stageObject.SceneObject.ActiveInHierarchy)
        {
            Log.Error("The stage object of the capture is gone or inactive; nothing is written.");
            target.Release();
            return null;
        }
        // The target belongs to the stage object's routine from here on; it releases it.
        return stageObject.StartRoutine(stageObject.SetElementImageFromCaptureCorutine(target, format, name, job.Path, job.Extension, defaultProportion));
    }

    private void PointCamera(Camera camera, RenderTarget target, bool isPostProcess)
    {
        camera.TargetTexture = target;
        camera.ClearMode = ClearMode.SolidColor;
        if (isPostProcess)
        {
            camera.BackgroundColor = GlowBackgroundColor() with { A = 0f };
            camera.AllowHdr = true;
        }
        else
        {
            camera.BackgroundColor = new Color(1f, 1f, 1f, 0f);
        }
    }

    private static void CleanUp(CaptureJob job, PreparedCapture prepared, bool switchBloomOff)
    {
        var camera = job.Camera!;
        if (camera.IsAlive)
        {
            camera.TargetTexture = null;
            if (switchBloomOff)
            {
                camera.Bloom.Enabled = false;
            }
            camera.Enabled = prepared.CameraWasEnabled;
            camera.SceneObject.SetActive(false);
        }
        if (prepared.Layers is { } layers)
        {
            foreach (var (obj, layer) in layers)
            {
                if (obj.IsAlive)
                {
                    obj.Layer = layer;
                }
            }
        }
    }

    private static void RememberLayers(SceneObject obj, List<(SceneObject, int)> layers)
    {
        layers.Add((obj, obj.Layer));
        foreach (var child in obj.Transform.Children)
        {
            RememberLayers(child.SceneObject, layers);
        }
    }

    private sealed record CaptureJob(Camera? Camera, SceneObject? Object, string Path, bool UseCustomName, string CustomName, Extension Extension, int Layer);

    private sealed record PreparedCapture(Bounds Bounds, List<(SceneObject Obj, int Layer)>? Layers, bool CameraWasEnabled);
}
