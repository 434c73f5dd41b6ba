using System.Collections;
using System.Globalization;
using Velmora.CapturePlugin;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Utility;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>A stage object's picture made by a capture: read back, written to the user's pictures and shown when the object has none yet.</summary>
public static class StageElementCapture
{
    /// <summary>
    /// Reads back a capture's render target without stalling the frame (a synchronous read when the read-back
    /// fails), shrinks it by the divisor on both sides, writes it under the plain file name in the capture folder
    /// in the capture's format, and releases the target, which this routine owns from the call on, whatever
    /// happens. A stage object that shows no picture yet then shows the user picture of its element and gets its
    /// collider once the loading overlay is hidden; one that shows a picture keeps it.
    /// </summary>
    public static IEnumerator AdoptCapture(ElementInStageComponent stageObject, RenderTarget renderTexture, string fileName, string CapturePath, Extension CaptureExtension, int defaultProportion)
    {
        ArgumentNullException.ThrowIfNull(stageObject);
        ArgumentNullException.ThrowIfNull(renderTexture);
        var name = stageObject.SceneObject.Name;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ElementInStage] {0}: Starting capture coroutine for '{1}' with {2}.", name, fileName, CaptureExtension));
        try
        {
            var backend = RenderWorld.Current.Backend
                ?? throw new InvalidOperationException("The capture read-back needs a drawing backend.");
            var request = backend.RequestReadback(renderTexture);
            while (!request.IsDone)
            {
                yield return null;
            }
            var pixels = request.Data;
            if (request.HasError || pixels is null)
            {
                Log.Warning("[ElementInStage] " + name + ": Async GPU readback failed. Falling back to CPU ReadPixels.");
                pixels = backend.ReadPixels(renderTexture);
            }
            var picture = CaptureManager.Shrink(pixels, defaultProportion);
            var bytes = picture is null ? null : CaptureManager.Encode(picture, CaptureExtension);
            if (bytes is null || WriteCapture(name, CapturePath, fileName, bytes) is not { } path)
            {
                yield break;
            }
            if (stageObject.elementSpriteRenderer is not { IsAlive: true } renderer || renderer.Sprite is not null || stageObject.associateProjectElement?.element is not { } element)
            {
                yield break;
            }
            if (Tools.FindUserSpriteByName(ElementInStageComponent.ElementsFolder, element.image_path, saveInCache: true) is not { } captured)
            {
                yield break;
            }
            renderer.Sprite = captured;
            Log.Info("[ElementInStage] " + name + ": Assigned captured sprite from " + path + ".");
            // Its own routine: a capture waited for during the load ends here, not when the overlay goes.
            stageObject.StartRoutine(SetUpColliderAfterLoading(stageObject));
        }
        finally
        {
            renderTexture.Release();
            Log.Info("[ElementInStage] " + name + ": Capture coroutine completed for '" + fileName + "'.");
        }
    }

    private static IEnumerator SetUpColliderAfterLoading(ElementInStageComponent stageObject)
    {
        yield return new WaitUntil(() => MainController.instance?.loadingScreen is not { IsAlive: true, ActiveSelf: true });
        stageObject.colliderSetUp.SetUpForElementType();
    }

    /// <summary>Writes the capture under a plain file name inside the folder; the path written, or none with an error.</summary>
    private static string? WriteCapture(string name, string capturePath, string fileName, byte[] bytes)
    {
        if (!UserPictureFiles.IsPlainFileName(fileName))
        {
            Log.Error("[ElementInStage] " + name + ": The capture file name is not a plain file name; nothing is written.");
            return null;
        }
        var path = Path.Combine(capturePath, fileName);
        try
        {
            DataFolderFile.WriteAllBytes(capturePath, path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("[ElementInStage] " + name + ": The capture could not be written to " + path + ": " + e.Message);
            return null;
        }
        Log.Info("[ElementInStage] " + name + ": Screenshot saved to " + path + " (GPU path).");
        return path;
    }
}
