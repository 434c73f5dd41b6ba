using System.Collections;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.LoadGarland;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The garland the garland editor works on, twice: a hidden capture copy for pictures and the display copy the
/// user sees and picks blocks on. Every block change goes to both copies. It fills them from a garland element,
/// from stage garlands to merge or from an older garland on the stage, dims the stage behind them and owns every
/// material copy it makes.
/// </summary>
public class GarlandPreviewComponent : Component
{
    public const string MaterialCopySuffix = "_Instance_GarlandPreview";
    public const string CachedConfigLog = "[GarlandPreviewComponent] Se creó GarlandConfig cacheada para el elemento {0}: {1}";

    /// <summary>The per-project balloons of older stage garlands that became balloon 413.</summary>
    public static readonly int[] ReplacedLegacyBalloons = [230, 201, 222, 218, 214, 206, 210, 220, 226];
    public const int LegacyBalloonReplacement = 413;

    /// <summary>True while the editor allows picking a block by tapping the garland.</summary>
    public static bool canSelectBlockInPreview
    {
        get => DecoEditionState.Find()?.CanSelectBlockInPreview ?? false;
        set => DecoEditionState.Current.CanSelectBlockInPreview = value;
    }

    public BalloonSpawner? balloonSpawner;
    public SpriteRenderer? fadeSpriteRenderer;

    /// <summary>The older garland shapes by shape index, capture versions and display versions.</summary>
    public ElementInStageComponent?[] garlandShapes = [];
    public ElementInStageComponent?[] garlandShapesAlt = [];

    public Material[] balloonMaterials = [];
    public int[] balloonMaterialsMultilanguageIndexes = [];
    public Sprite?[] balloonMaterialsThumbsSprites = [];

    /// <summary>The garland editor whose selected palette a block change resets.</summary>
    public GarlandsExtensionComponent? garlandsExtension;

    public Element? associateElement;
    public int shapeIndex;
    public int selectedBlockId;

    private ElementInStageComponent? capture;
    private ElementInStageComponent? display;

    /// <summary>The capture copy, none when missing or destroyed.</summary>
    public ElementInStageComponent? garlandElementInStageComponent
    {
        get => capture is { IsAlive: true } ? capture : null;
        set => capture = value;
    }

    /// <summary>The display copy, none when missing or destroyed.</summary>
    public ElementInStageComponent? garlandElementInStageComponentAlt
    {
        get => display is { IsAlive: true } ? display : null;
        set => display = value;
    }

    public List<Material> tempMaterials = [];
    public List<SubElements>? subElements;
    public List<ProjectSubElements>? projectSubElements;

    // Where each older shape rests, so a legacy opening that placed it can put it back.
    private readonly Dictionary<ElementInStageComponent, (Vector3, Quaternion, Vector3)> shapePoses = [];

    protected override void Awake()
    {
        foreach (var shape in garlandShapes.Concat(garlandShapesAlt).OfType<ElementInStageComponent>())
        {
            shapePoses[shape] = (shape.Transform.LocalPosition, shape.Transform.LocalRotation, shape.Transform.LocalScale);
        }
    }

    // Elements whose configuration this opening handed to the builder: the builder writes edits into it.
    private readonly List<Element> configOwners = [];

    /// <summary>The elements whose cached configuration the builder has been editing since the preview opened.</summary>
    public IReadOnlyList<Element> ConfigurationOwners => configOwners;

    // ---- Loading ----------------------------------------------------------------------------------

    /// <summary>Opens on a stage garland's element, with the fade.</summary>
    public IEnumerator InitFromElementCorutine(Element element) => InitFromElement(element, withFade: true);

    /// <summary>Rebuilds a garland's picture while the stage loads: no fade, older blocks one per frame.</summary>
    public IEnumerator InitCorutine(Element element) => InitFromElement(element, withFade: false);

    private IEnumerator InitFromElement(Element element, bool withFade)
    {
        ArgumentNullException.ThrowIfNull(element);
        subElements = null;
        SceneObject.SetActive(true);
        associateElement = element;
        if (withFade)
        {
            ShowFade();
        }
        SetBlockId(0);
        if (withFade)
        {
            yield return null;
        }
        if (ElementAttribute.GetElementAttribute(element.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES) is { } json)
        {
            element.cachedGarlandConfig = ParseConfig(json.value);
            if (element.cachedGarlandConfig is { } config)
            {
                Own(element);
                yield return SpawnGarlandFromJsonCorutine(config);
                yield break;
            }
        }
        if (ElementAttribute.GetElementAttribute(element.id, ElementAttribute.GARLAND_SHAPE_ATTRIBUTE) is not { } shape)
        {
            yield break;
        }
        element.elementAttributes = [shape];
        if (!int.TryParse(shape.value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var k)
            || k < 0 || k >= garlandShapes.Length || k >= garlandShapesAlt.Length)
        {
            yield break;
        }
        shapeIndex = k;
        garlandElementInStageComponent = garlandShapes[k];
        garlandElementInStageComponentAlt = garlandShapesAlt[k];
        garlandElementInStageComponent?.SceneObject.SetActive(true);
        garlandElementInStageComponentAlt?.SceneObject.SetActive(true);
        subElements = SubElements.GetGarlandSubElements(element.id);
        for (var i = 0; i < subElements.Count; i++)
        {
            ApplyBalloon(subElements[i].sub_element_id, i, garlandElementInStageComponent, garlandElementInStageComponentAlt);
            if (!withFade)
            {
                yield return null;
            }
        }
    }

    /// <summary>Opens on a catalogue garland: its configuration built into both copies, the display copy shown.</summary>
    public IEnumerator InitFromElementWithJsonCorutine(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        subElements = null;
        SceneObject.SetActive(true);
        ShowFade();
        SetBlockId(0);
        if (ElementAttribute.GetElementAttribute(element.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES) is not { } json)
        {
            yield break;
        }
        element.cachedGarlandConfig = ParseConfig(json.value);
        if (element.cachedGarlandConfig is not { } config)
        {
            yield break;
        }
        Own(element);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, CachedConfigLog, element.id, JsonMapper.ToJson(config)));
        yield return SpawnGarlandFromJsonCorutine(config);
        if (garlandElementInStageComponent is { } c)
        {
            c.SceneObject.SetActive(false);
            garlandElementInStageComponentAlt?.SceneObject.SetActive(true);
        }
    }

    /// <summary>Builds and merges stage garlands (group 117 only, in layer order) into one garland.</summary>
    public IEnumerator InitFromElementsList(List<ElementInStageComponent> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        subElements = null;
        var garlands = MergeOrder(list);
        var elements = garlands.Select(g => g.associateProjectElement!.element!).ToList();
        foreach (var e in elements)
        {
            Log.Info(Log.Num(e.id));
        }
        SceneObject.SetActive(true);
        ShowFade();
        SetBlockId(0);
        yield return null;

        var captures = new List<ElementInStageComponent>();
        var displays = new List<ElementInStageComponent>();
        var configs = new List<GarlandConfig>();
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.cachedGarlandConfig is null
                && ElementAttribute.GetElementAttribute(e.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES) is { } json)
            {
                e.cachedGarlandConfig = ParseConfig(json.value);
            }
            if (e.cachedGarlandConfig is not { } config || balloonSpawner is null)
            {
                continue;
            }
            Own(e);
            yield return balloonSpawner.SpawnGarlandCorutine(config);
            var s = garlands[i];
            if (balloonSpawner.currentGarland is { } c && balloonSpawner.currentGarlandAlt is { } d)
            {
                PlaceLikeStageObject(c, s);
                PlaceLikeStageObject(d, s);
                c.SceneObject.SetActive(true);
                d.SceneObject.SetActive(true);
                captures.Add(c);
                displays.Add(d);
                configs.Add(config);
            }
            yield return null;
        }

        Restack(captures);
        if (balloonSpawner is not null)
        {
            var center = GetCenterOfElements(garlands);
            balloonSpawner.GetCombinedGarlands(captures, center);
        }
        foreach (var c in captures)
        {
            Destroy(c.SceneObject);
        }
        foreach (var d in displays)
        {
            Destroy(d.SceneObject);
        }
        garlandElementInStageComponent = balloonSpawner?.currentGarland;
        garlandElementInStageComponentAlt = balloonSpawner?.currentGarlandAlt;
        garlandElementInStageComponent?.SceneObject.SetActive(false);
        garlandElementInStageComponentAlt?.SceneObject.SetActive(true);
    }

    /// <summary>The stage objects a merge takes: those whose element is a user garland (group 117), by layer, a stable sort.</summary>
    public static List<ElementInStageComponent> MergeOrder(IEnumerable<ElementInStageComponent> list) =>
        [.. list.Where(s => s is { IsAlive: true } && s.associateProjectElement?.element?.group_id == Group.MY_GARLANDS_GROUP)
            .OrderBy(s => s.associateProjectElement!.order_index)];

    /// <summary>
    /// The factor that sized the stage garland's built balloons to the stage, so a copy stands where the garland
    /// stood; half for a garland shown by its picture.
    /// </summary>
    public static float StageGarlandScale(ElementInStageComponent stageObject) =>
        stageObject.Transform.Find(ElementInStageComponent.GarlandHolderName) is { } holder ? holder.LocalScale.X : 0.5f;

    /// <summary>
    /// A merged garland's copy where its stage object stands: its x and y, its turn, and its own scale times the
    /// object's and its built garland's factor (<see cref="StageGarlandScale"/>), the depth axis following the
    /// object's vertical scale, so the merged garland keeps the garlands' sizes and spacing as the stage shows them.
    /// </summary>
    public static void PlaceLikeStageObject(ElementInStageComponent copy, ElementInStageComponent stageObject)
    {
        ArgumentNullException.ThrowIfNull(copy);
        ArgumentNullException.ThrowIfNull(stageObject);
        var t = copy.Transform;
        var s = stageObject.Transform;
        var p = s.Position;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        var k = s.LocalScale;
        var f = StageGarlandScale(stageObject);
        t.LocalScale *= new Vector3(k.X * f, k.Y * f, k.Y * f);
        t.Rotation = s.Rotation;
    }

    /// <summary>Stacks copies front to back in list order, each starting where the one before ended in depth.</summary>
    public static void Restack(List<ElementInStageComponent> captures)
    {
        ArgumentNullException.ThrowIfNull(captures);
        var depth = 0f;
        foreach (var c in captures)
        {
            var b = BalloonSpawner.CalculateBounds(c.SceneObject);
            var p = c.Transform.Position;
            c.Transform.Position = new Vector3(b.Center.X, b.Center.Y, depth + b.Extents.Z - (p.Z - b.Center.Z));
            depth -= b.Extents.Z;
        }
    }

    /// <summary>Shows an older garland already on the stage as the preview, its balloons 222 and the like becoming 413.</summary>
    public IEnumerator SetOldGarlandAsPreviewCorutine(ElementInStageComponent elementInStageComponent)
    {
        ArgumentNullException.ThrowIfNull(elementInStageComponent);
        subElements = null;
        SceneObject.SetActive(true);
        associateElement = elementInStageComponent.associateProjectElement?.element;
        if (associateElement is not { } element
            || ElementAttribute.GetElementAttribute(element.id, ElementAttribute.GARLAND_SHAPE_ATTRIBUTE) is not { } shape)
        {
            yield break;
        }
        element.elementAttributes = [shape];
        yield return null;
        if (!int.TryParse(shape.value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var k))
        {
            yield break;
        }
        shapeIndex = k;
        garlandElementInStageComponent = elementInStageComponent;
        yield return new WaitUntil(() => elementInStageComponent.associateProjectSubElementsList is not null);
        projectSubElements = elementInStageComponent.associateProjectSubElementsList;
        yield return null;
        for (var i = 0; i < projectSubElements.Count; i++)
        {
            try
            {
                var row = projectSubElements[i];
                if (ReplacedLegacyBalloons.Contains(row.sub_element_id))
                {
                    row.sub_element_id = LegacyBalloonReplacement;
                    row.element = Element.GetElementById(LegacyBalloonReplacement);
                }
                ApplyBalloon(row.sub_element_id, i, elementInStageComponent, null);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or Microsoft.Data.Sqlite.SqliteException)
            {
                Log.Error("Error: " + e.Message);
            }
            yield return null;
        }
    }

    /// <summary>Builds a configuration with the builder and takes its pair as the two copies.</summary>
    public IEnumerator SpawnGarlandFromJsonCorutine(GarlandConfig garlandConfig)
    {
        if (balloonSpawner is null)
        {
            yield break;
        }
        yield return balloonSpawner.SpawnGarlandCorutine(garlandConfig);
        garlandElementInStageComponent = balloonSpawner.currentGarland;
        garlandElementInStageComponentAlt = balloonSpawner.currentGarlandAlt;
    }

    // ---- Block edits ------------------------------------------------------------------------------

    /// <summary>The block being edited; outlined on the display copy once it exists.</summary>
    public void SetBlockId(int id)
    {
        selectedBlockId = id;
        if (garlandElementInStageComponent is not null)
        {
            StartRoutine(SelectGarlandBlockInStage(id));
        }
    }

    private IEnumerator SelectGarlandBlockInStage(int id)
    {
        yield return new WaitUntil(() => garlandElementInStageComponentAlt is not null || garlandElementInStageComponent is null);
        if (garlandElementInStageComponentAlt is { } d)
        {
            d.DeselectGarlandBlocks();
            d.SelectGarlandBlock(id);
        }
    }

    /// <summary>Puts a balloon on the selected block of both copies; resets the editor's palette.</summary>
    public void ChangeBlock(Element element, int? materialIndex, Color? color)
    {
        ArgumentNullException.ThrowIfNull(element);
        foreach (var copy in Copies())
        {
            if (materialIndex is { } m)
            {
                copy.ChangeSubElementsMaterial(selectedBlockId, GetBlockMaterial(m), m, false);
            }
            if (color is { } c)
            {
                copy.ChangeSubElementsColor(selectedBlockId, c, false);
            }
        }
        if (subElements is { } rows && selectedBlockId >= 0 && selectedBlockId < rows.Count)
        {
            rows[selectedBlockId].sub_element_id = element.id;
            rows[selectedBlockId].element = element;
        }
        ResetPalette();
    }

    public void ChangeBlockColor(Color color)
    {
        ChangeBlockColorByBlockId(color, selectedBlockId);
        ResetPalette();
    }

    public void ChangeBlockMaterial(int materialIndex)
    {
        ChangeBlockMaterialByBlockId(materialIndex, selectedBlockId);
        ResetPalette();
    }

    public void ChangeBlockColorByBlockId(Color color, int block)
    {
        foreach (var copy in Copies())
        {
            copy.ChangeSubElementsColor(block, color, false);
        }
    }

    public void ChangeBlockMaterialByBlockId(int materialIndex, int block)
    {
        foreach (var copy in Copies())
        {
            copy.ChangeSubElementsMaterial(block, GetBlockMaterial(materialIndex), materialIndex, false);
        }
    }

    public Color? GetBlockColorByBlockId(int block) => garlandElementInStageComponentAlt?.GetSubElementColor(block);

    public void ChangeCaptureGarlandBlockColor(Color color, int block) =>
        garlandElementInStageComponent?.ChangeSubElementsColor(block, color, true);

    public void ChangeCaptureGarlandBlockMaterial(int materialIndex, int block) =>
        garlandElementInStageComponent?.ChangeSubElementsMaterial(block, GetBlockMaterial(materialIndex), materialIndex, true);

    /// <summary>Recolours one balloon model (the capture balloon of the tiles): its layer, a material copy and the colour.</summary>
    public void ChangeMeshRenderer(MeshRenderer? meshRenderer, int materialIndex, Color? color)
    {
        if (meshRenderer is not { IsAlive: true })
        {
            return;
        }
        meshRenderer.SceneObject.Layer = GarlandBlockComponent.LayerOfMaterial(materialIndex);
        if (GetBlockMaterial(materialIndex) is not { } material)
        {
            return;
        }
        if (color is { } c)
        {
            material.Color = c;
        }
        meshRenderer.SharedMaterial = material;
    }

    /// <summary>A new copy of the look of that number, kept until <see cref="ClearTempMaterials"/>; none for a number without a look.</summary>
    public Material? GetBlockMaterial(int materialIndex)
    {
        if (materialIndex < 0 || materialIndex >= balloonMaterials.Length)
        {
            return null;
        }
        var source = balloonMaterials[materialIndex];
        var copy = new Material(source) { Name = source.Name + MaterialCopySuffix };
        tempMaterials.Add(copy);
        return copy;
    }

    // ---- Presentation -----------------------------------------------------------------------------

    public void EnableFade(bool enable)
    {
        if (fadeSpriteRenderer is { IsAlive: true } fade)
        {
            fade.Enabled = enable;
        }
    }

    public void ToggleOutlineVisibility(bool visible) => garlandElementInStageComponentAlt?.ToggleBalloonsOutline(visible);

    /// <summary>Both copies (the display copy too with <paramref name="changeAlt"/>) take a scale, an x and y and a turn; their depths stay.</summary>
    public void ChangeTransformValues(Vector3 scale, Vector3 position, Vector3 rotation, bool changeAlt)
    {
        foreach (var copy in changeAlt ? Copies() : Copies().Take(1))
        {
            var t = copy.Transform;
            t.LocalScale = scale;
            t.Position = new Vector3(position.X, position.Y, t.Position.Z);
            t.LocalEulerAngles = rotation;
        }
    }

    /// <summary>The centre of the union of the stage objects' picture bounds; (0, 0, 0) for no list or an empty one.</summary>
    public static Vector3 GetCenterOfElements(IEnumerable<ElementInStageComponent>? elements)
    {
        Bounds? union = null;
        foreach (var e in elements ?? [])
        {
            if (e is not { IsAlive: true } || e.elementSpriteRenderer is not { IsAlive: true } renderer)
            {
                continue;
            }
            union = union is { } u ? u.Encapsulate(renderer.Bounds) : renderer.Bounds;
        }
        return union?.Center ?? Vector3.Zero;
    }

    public void ClearTempMaterials()
    {
        Log.Info(Log.Num(tempMaterials.Count));
        foreach (var m in tempMaterials)
        {
            m.Destroy();
        }
        tempMaterials.Clear();
    }

    /// <summary>
    /// Frees the material copies, destroys both built copies, forgets the configurations the builder edited (so
    /// discarded edits reach no later opening or merge) and hides the preview.
    /// </summary>
    public void Exit()
    {
        ClearTempMaterials();
        var shapes = garlandShapes.Concat(garlandShapesAlt).Where(s => s is not null).ToHashSet();
        foreach (var copy in Copies().ToList())
        {
            if (shapes.Contains(copy))
            {
                // The shapes are the scene's and the pose references: they go back to where they rest.
                if (shapePoses.TryGetValue(copy, out var pose))
                {
                    (copy.Transform.LocalPosition, copy.Transform.LocalRotation, copy.Transform.LocalScale) = pose;
                }
                copy.SceneObject.SetActive(false);
            }
            else if (copy.associateProjectElement is null)
            {
                Destroy(copy.SceneObject);
            }
        }
        garlandElementInStageComponent = null;
        garlandElementInStageComponentAlt = null;
        foreach (var owner in configOwners)
        {
            owner.cachedGarlandConfig = null;
        }
        configOwners.Clear();
        SceneObject.SetActive(false);
    }

    /// <summary>A configuration text the reader takes; none when it is empty or rejected.</summary>
    public static GarlandConfig? ParseConfig(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        try
        {
            return JsonMapper.FromJson<GarlandConfig>(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning("A garland configuration cannot be read: " + e.Message);
            return null;
        }
    }

    private void Own(Element element)
    {
        if (!configOwners.Contains(element))
        {
            configOwners.Add(element);
        }
    }

    private IEnumerable<ElementInStageComponent> Copies()
    {
        if (garlandElementInStageComponent is { } c)
        {
            yield return c;
        }
        if (garlandElementInStageComponentAlt is { } d)
        {
            yield return d;
        }
    }

    private void ResetPalette()
    {
        if (garlandsExtension is not null)
        {
            garlandsExtension.currentSelectedPaletteId = 0;
        }
    }

    private void ShowFade()
    {
        if (fadeSpriteRenderer is not { IsAlive: true } fade)
        {
            return;
        }
        fade.SceneObject.SetActive(true);
        var stage = DecoEditionController.instance?.decoEditionStage;
        var lowest = stage is { IsAlive: true } ? stage.GetLowestZOnStage() : 0f;
        var p = fade.Transform.Position;
        fade.Transform.Position = new Vector3(p.X, p.Y, lowest - 1f);
        fade.Enabled = true;
    }

    // An older garland's block i takes the material and colour of balloon element id.
    private void ApplyBalloon(int balloonId, int i, ElementInStageComponent? first, ElementInStageComponent? second)
    {
        if (ElementAttribute.GetElementAttribute(balloonId, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE) is { } material
            && int.TryParse(material.value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var m))
        {
            first?.ChangeSubElementsMaterial(i, GetBlockMaterial(m), m, false);
            second?.ChangeSubElementsMaterial(i, GetBlockMaterial(m), m, false);
        }
        if (ElementAttribute.GetElementAttribute(balloonId, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE) is { } colorText
            && Tools.HexToColor(colorText.value ?? "") is { } c)
        {
            first?.ChangeSubElementsColor(i, c, false);
            second?.ChangeSubElementsColor(i, c, false);
        }
    }
}
