using System.Collections;
using System.Numerics;
using Velmora.DB.FirebaseModels;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.LoadGarland;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The palette screen's list: one tile per backend palette, each the garland being edited recoloured with it.
/// The capture copy stands far from the stage in front of a camera of its own while the tiles are rendered, one
/// palette per tile; a tap recolours the garland and a second tap on the selected palette saves it.
/// </summary>
public class GarlandStyleVariationsSelectorComponent : Component
{
    /// <summary>The least time between two saves by repeated taps, in seconds of unscaled time.</summary>
    public const float DefaultRepeatedTapSaveCooldown = 0.35f;

    /// <summary>The live picture <see cref="CaptureCamera"/> draws into.</summary>
    public RenderTarget? captureStyleTexture;
    public Camera? CaptureCamera;
    public string poolTag = "";
    public ObjectPooling? objectPooling;
    public RectTransform? garlandsInSelectorsParent;
    public ScrollRect? garlandsInSelectorScrollRect;
    public Transform? tempraryGarlandPositionTransform;
    public List<GarlandStyleVariationInSelectorComponent> garlandStyleVariationInSelectorComponents = [];
    public GarlandPreviewComponent? garlandPreviewComponent;
    public GarlandsExtensionComponent? garlandsExtension;
    public RectTransform? rectTransform;
    public float repeatedTapSaveCooldown = DefaultRepeatedTapSaveCooldown;
    public float nextAllowedRepeatedSaveTime;
    public bool garlandsAreLoaded;
    public Vector3 originPosGarland;

    private Routine? rendering;
    private ElementInStageComponent? movedCopy;

    /// <summary>Whether the tiles are being rendered now.</summary>
    public bool IsRendering => rendering is { IsRunning: true };

    protected override void Awake() => rectTransform ??= SceneObject.GetComponent<RectTransform>();

    /// <summary>Leaving the palette screen during rendering stops it and puts the capture copy back.</summary>
    protected override void OnDisable() => RestoreBaseGarland();

    // ---- Loading -------------------------------------------------------------------------------------

    /// <summary>Reads the palettes and makes a tile for each, then renders them, selecting <paramref name="paletteId"/>'s.</summary>
    public IEnumerator InitCorutine(int? paletteId = null)
    {
        ReturnTiles();
        garlandStyleVariationInSelectorComponents = [];
        if (garlandsInSelectorsParent is not null)
        {
            garlandsInSelectorsParent.AnchoredPosition = Vector2.Zero;
        }
        garlandsAreLoaded = false;
        var read = FirebaseColorPalette.GetAllColorPalettes();
        while (!read.IsCompleted)
        {
            yield return null;
        }
        // A failed read (logged by the reader) leaves the screen without tiles.
        if (!read.IsCompletedSuccessfully || read.CompletedResult() is not { } palettes)
        {
            yield break;
        }
        foreach (var palette in palettes)
        {
            if (objectPooling?.GetObjPool(poolTag)?.GetComponent<GarlandStyleVariationInSelectorComponent>() is not { } tile)
            {
                break;
            }
            tile.captureBalloonTexture = captureStyleTexture?.Texture;
            tile.setOnCallSelectUICallback(SelectGarlandStyleVariantUI);
            tile.Init(palette);
            garlandStyleVariationInSelectorComponents.Add(tile);
        }
        if (garlandsInSelectorsParent is not null)
        {
            LayoutRebuilder.MarkLayoutForRebuild(garlandsInSelectorsParent);
        }
        SetColorPalettes(paletteId);
    }

    /// <summary>Renders the tiles still missing, unless all are rendered.</summary>
    public void SetColorPalettes(int? paletteId = null)
    {
        if (!garlandsAreLoaded && !IsRendering && SceneObject.ActiveInHierarchy)
        {
            rendering = StartRoutine(SetColorPalettesCorutine(paletteId));
        }
    }

    /// <summary>A later showing of the screen: the missing tiles are rendered, the selected palette marked.</summary>
    public void Show(int? paletteId)
    {
        SetColorPalettes(paletteId);
        if (paletteId is { } id && garlandStyleVariationInSelectorComponents.FirstOrDefault(t => t.associatedFirebaseColorPalette?.id == id) is { } tile)
        {
            DeselectGarlandStyleVariantsUI();
            tile.SelectElementUI();
        }
    }

    /// <summary>The screen shows again with no palette selected: no tile is marked.</summary>
    public void ClearSelection() => DeselectGarlandStyleVariantsUI();

    private IEnumerator SetColorPalettesCorutine(int? paletteId)
    {
        if (garlandPreviewComponent?.garlandElementInStageComponent is not { } capture || CaptureCamera is not { } camera)
        {
            yield break;
        }
        capture.SceneObject.SetActive(true);
        originPosGarland = capture.Transform.Position;
        movedCopy = capture;
        capture.Transform.Position = tempraryGarlandPositionTransform?.Position ?? capture.Transform.Position;
        camera.SceneObject.SetActive(true);
        camera.TargetTexture = captureStyleTexture;
        AdjustCameraToBounds(CalculateBounds(capture.SceneObject));
        // The camera sees the balloon layers, where the display copy and the stage's balloons also stand: each
        // tile draws the capture copy's own renderers alone.
        var copyRenderers = CaptureRenderers(capture);
        yield return null;
        camera.ClearMode = ClearMode.SolidColor;
        camera.BackgroundColor = new Color(1f, 1f, 1f, 0f);
        yield return null;
        foreach (var tile in garlandStyleVariationInSelectorComponents.ToList())
        {
            if (tile.isLoaded || tile.associatedFirebaseColorPalette is not { } palette)
            {
                continue;
            }
            ApplyColorPaletteToCaptureGarland(palette);
            // One drawing per tile, on demand: the tile copies it on its next frame.
            camera.Render(copyRenderers);
            yield return tile.SetImageCorutine();
            if (paletteId is { } id && id == palette.id)
            {
                SelectGarlandStyleVariantUI(palette, true);
            }
        }
        rendering = null;
        RestoreBaseGarland();
        garlandsAreLoaded = true;
    }

    /// <summary>
    /// Puts the capture copy back where it stood, in the display copy's colours and materials, and switches the
    /// camera off; a rendering still running stops. Nothing once every tile is rendered.
    /// </summary>
    public void RestoreBaseGarland()
    {
        if (garlandsAreLoaded)
        {
            return;
        }
        StopRendering();
        // Only a copy the rendering moved has a place to go back to.
        if (garlandPreviewComponent?.garlandElementInStageComponent is not { } capture || capture != movedCopy)
        {
            return;
        }
        movedCopy = null;
        capture.SceneObject.SetActive(false);
        capture.Transform.Position = originPosGarland;
        if (garlandPreviewComponent.garlandElementInStageComponentAlt is not { } display)
        {
            return;
        }
        var own = new FirebaseColorPalette();
        foreach (var block in display.subElementInStageComponents)
        {
            if (block is { IsAlive: true } && (block as GarlandBlockComponent ?? block.SceneObject.GetComponent<GarlandBlockComponent>()) is { } garlandBlock)
            {
                own.colors.Add(new ColorPalette { hex = garlandBlock.color ?? "", material = garlandBlock.material });
            }
        }
        ApplyColorPaletteToCaptureGarland(own);
    }

    /// <summary>The renderers of the capture copy's balloons, which each palette tile draws.</summary>
    public static HashSet<Renderer> CaptureRenderers(ElementInStageComponent capture)
    {
        ArgumentNullException.ThrowIfNull(capture);
        return [.. capture.SceneObject.GetComponentsInChildren<Renderer>()];
    }

    private void StopRendering()
    {
        rendering?.Stop();
        rendering = null;
        if (CaptureCamera is { IsAlive: true } camera)
        {
            camera.TargetTexture = null;
            camera.SceneObject.SetActive(false);
        }
    }

    // ---- Palettes -----------------------------------------------------------------------------------

    /// <summary>Recolours the capture copy only; the garland's configuration is not touched.</summary>
    public void ApplyColorPaletteToCaptureGarland(FirebaseColorPalette? palette) => ApplyColorPalette(palette, captureOnly: true);

    /// <summary>Recolours both copies (the configuration follows) and makes the palette the editor's selected one.</summary>
    public void ApplyColorPaletteToGarlandPreview(FirebaseColorPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        ApplyColorPalette(palette, captureOnly: false);
        if (garlandsExtension is not null)
        {
            garlandsExtension.currentSelectedPaletteId = palette.id;
        }
    }

    /// <summary>Block b takes colour b modulo the palette's count, with that colour's material.</summary>
    private void ApplyColorPalette(FirebaseColorPalette? palette, bool captureOnly)
    {
        var preview = garlandPreviewComponent;
        if (preview?.garlandElementInStageComponent is not { } capture || palette?.colors is not { Count: > 0 } colors)
        {
            return;
        }
        var n = capture.subElementInStageComponents.Length;
        for (var b = 0; b < n; b++)
        {
            var c = colors[b % colors.Count];
            var color = Tools.HexToColor(c.hex ?? "");
            if (captureOnly)
            {
                preview.ChangeCaptureGarlandBlockMaterial(c.material, b);
                if (color is { } k)
                {
                    preview.ChangeCaptureGarlandBlockColor(k, b);
                }
            }
            else
            {
                preview.ChangeBlockMaterialByBlockId(c.material, b);
                if (color is { } k)
                {
                    preview.ChangeBlockColorByBlockId(k, b);
                }
            }
        }
    }

    // ---- Selecting ----------------------------------------------------------------------------------

    /// <summary>A tile's press (or the rendering's selection of the opening palette).</summary>
    public void SelectGarlandStyleVariantUI(FirebaseColorPalette palette, bool ensureVisibility)
    {
        ArgumentNullException.ThrowIfNull(palette);
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(SelectCorutine(palette, ensureVisibility));
        }
    }

    private IEnumerator SelectCorutine(FirebaseColorPalette palette, bool ensureVisibility)
    {
        if (!ensureVisibility)
        {
            ApplyColorPaletteToGarlandPreview(palette);
        }
        while (garlandsInSelectorsParent is { IsAlive: true } parent && !parent.SceneObject.ActiveInHierarchy)
        {
            yield return null;
        }
        var previous = DeselectGarlandStyleVariantsUI();
        var target = palette.id;
        if (garlandStyleVariationInSelectorComponents.FirstOrDefault(t => t.associatedFirebaseColorPalette?.id == target) is { } tile)
        {
            tile.SelectElementUI();
            if (ensureVisibility)
            {
                yield return null;
                EnsureElementIsVisible(tile.SceneObject.GetComponent<RectTransform>());
            }
        }
        if (previous == target)
        {
            if (Time.UnscaledElapsed >= nextAllowedRepeatedSaveTime)
            {
                nextAllowedRepeatedSaveTime = Time.UnscaledElapsed + repeatedTapSaveCooldown;
                garlandsExtension?.SaveGarland();
            }
        }
        else
        {
            nextAllowedRepeatedSaveTime = 0f;
        }
    }

    /// <summary>Hides every tile's outline; the palette id of the last one that showed it, 0 when none did.</summary>
    public int DeselectGarlandStyleVariantsUI()
    {
        var previous = 0;
        foreach (var tile in garlandStyleVariationInSelectorComponents)
        {
            if (tile.IsSelected)
            {
                previous = tile.associatedFirebaseColorPalette?.id ?? 0;
            }
            tile.DeselectElementUI();
        }
        return previous;
    }

    /// <summary>The palette whose tile is marked, none when none is.</summary>
    public int? selectedPaletteId =>
        garlandStyleVariationInSelectorComponents.LastOrDefault(t => t.IsSelected)?.associatedFirebaseColorPalette?.id;

    /// <summary>Closing the editor: the rendering stops, the camera goes off and the tiles go back to the pool.</summary>
    public void Exit()
    {
        StopRendering();
        movedCopy = null;
        ReturnTiles();
        garlandsAreLoaded = false;
    }

    private void ReturnTiles()
    {
        foreach (var tile in garlandStyleVariationInSelectorComponents)
        {
            if (!tile.IsAlive)
            {
                continue;
            }
            tile.DeselectElementUI();
            tile.CleanupRT();
            tile.SceneObject.SetActive(false);
        }
        garlandStyleVariationInSelectorComponents.Clear();
    }

    // ---- Framing -------------------------------------------------------------------------------------

    /// <summary>The object's own renderer's bounds; else the union of its 3D models' below it; else an empty box at it.</summary>
    public static Bounds CalculateBounds(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return BalloonSpawner.CalculateBounds(obj);
    }

    /// <summary>Frames the box: orthographic at the larger of its half height and half width over the aspect, with a tenth more, from 5.5 of its larger half-extent in front.</summary>
    public void AdjustCameraToBounds(Bounds bounds)
    {
        if (CaptureCamera is { } camera)
        {
            GarlandScreenComponent.AdjustCameraToBounds(camera, bounds);
        }
    }

    /// <summary>Scrolls a tile not wholly in view to the viewport's middle, within the scroll range.</summary>
    public void EnsureElementIsVisible(RectTransform? tile)
    {
        if (tile is not null)
        {
            ScrollIntoView.Vertically(garlandsInSelectorScrollRect, tile);
        }
    }
}
