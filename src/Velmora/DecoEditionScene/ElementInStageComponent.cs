using System.Collections;
using Velmora.CapturePlugin;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene;

/// <summary>The stage object of one placed element: the placement it shows, its picture renderer and its touch area.</summary>
public class ElementInStageComponent : Component
{
    /// <summary>The user-picture folder of the user's elements.</summary>
    public const string ElementsFolder = "elements";

    /// <summary>The placed element shown; its <see cref="ProjectElements.element"/> is the catalogue element.</summary>
    public ProjectElements? associateProjectElement { get; set; }

    /// <summary>The renderer that shows the element's picture.</summary>
    public SpriteRenderer? elementSpriteRenderer { get; set; }

    /// <summary>The object's current 2D touch area; replaced when the picture changes.</summary>
    public Collider2D? collider2D { get; set; }

    /// <summary>
    /// Reads back a capture's render target without stalling the frame (a synchronous read when the
    /// read-back fails), shrinks it by the divisor, writes it to the folder in the capture's format and
    /// releases the target, which this routine owns from the call on. A stage object that shows no
    /// picture yet then shows the user picture of its element and is prepared once the editor has loaded.
    /// </summary>
    public IEnumerator SetElementImageFromCaptureCorutine(RenderTarget renderTexture, TextureFormat textureFormat, string fileName, string CapturePath, Extension CaptureExtension, int defaultProportion)
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        Log.Info("Capture read-back started: " + fileName);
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
                Log.Warning("The capture read-back failed, reading synchronously: " + request.Error);
                pixels = backend.ReadPixels(renderTexture);
            }
            var picture = CaptureManager.Shrink(pixels, defaultProportion);
            var bytes = picture is null ? null : CaptureManager.Encode(picture, CaptureExtension);
            if (bytes is not null)
            {
                var path = CapturePath + fileName;
                File.WriteAllBytes(path, bytes);
                Log.Info("Capture written to " + path);
            }
        }
        finally
        {
            renderTexture.Release();
        }
        if (elementSpriteRenderer is { IsAlive: true } renderer && renderer.Sprite is null && associateProjectElement?.element is { } element)
        {
            renderer.Sprite = Tools.FindUserSpriteByName(ElementsFolder, element.image_path, saveInCache: false);
            yield return new WaitUntil(() => DecoEditionController.projectLoaded);
            Tools.CreateElementInStage(this);
        }
        Log.Info("Capture complete: " + fileName);
    }
}
