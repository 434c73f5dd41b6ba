using System.Collections;
using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.LoadGarland;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The garland shown by one stage object: built from the element's configuration, its blocks recoloured,
/// re-materialled, highlighted and outlined by block id, drawn in the element's layer, and a block picked by a
/// tap while the garland designer customises. The stage object owns one; its blocks stay in
/// <see cref="ElementInStageComponent.subElementInStageComponents"/>.
/// </summary>
public sealed class StageGarlandDisplay
{
    private readonly ElementInStageComponent owner;

    internal StageGarlandDisplay(ElementInStageComponent owner) => this.owner = owner;

    private GarlandBlockComponent[]? garlandBlocks;

    /// <summary>The garland blocks among the object's children, found on first use and not refreshed.</summary>
    public GarlandBlockComponent[] Blocks =>
        garlandBlocks ??= [.. owner.SceneObject.GetComponentsInChildren<GarlandBlockComponent>(includeInactive: true)];

    /// <summary>Recolours the block with that id.</summary>
    public void ChangeColor(int blockId, Color color, bool changeOnlyPreview) =>
        BlockOf(blockId, warn: true)?.ChangeColor(color, changeOnlyPreview);

    /// <summary>Gives the block with that id another material.</summary>
    public void ChangeMaterial(int blockId, Material? material, int matId, bool changeOnlyPreview) =>
        BlockOf(blockId, warn: false)?.ChangeMaterial(material, matId, changeOnlyPreview);

    /// <summary>The colour of the block with that id, none when it has none or its text does not read.</summary>
    public Color? ColorOf(int blockId) =>
        BlockOf(blockId, warn: true) is { } block ? Tools.HexToColor(block.color ?? "") : null;

    /// <summary>The material number of the block with that id, or none.</summary>
    public int? MaterialOf(int blockId) => BlockOf(blockId, warn: true)?.material;

    /// <summary>Removes the highlight of every block.</summary>
    public void DeselectBlocks()
    {
        foreach (var block in LiveBlocks())
        {
            block.DeselectBlock();
        }
    }

    /// <summary>Highlights every block whose id is <paramref name="blockId"/>.</summary>
    public void SelectBlocks(int blockId)
    {
        foreach (var block in LiveBlocks().Where(b => b.blockId == blockId))
        {
            block.SelectBlock();
        }
    }

    /// <summary>Shows or hides the outline of every block.</summary>
    public void ShowOutlines(bool visible)
    {
        foreach (var block in LiveBlocks())
        {
            block.SetOutlineVisible(visible);
        }
    }

    /// <summary>
    /// Picks a block with a tap while the garland designer customises: a ray from the main camera through the
    /// pointer, and the garland block of the first collider it meets goes to the designer's block strip.
    /// </summary>
    public void PickBlockUnderPointer()
    {
        if (owner.subElementInStageComponents.Length == 0 || !UserInput.GetMouseButtonDown(0) || !GarlandPreviewComponent.canSelectBlockInPreview)
        {
            return;
        }
        var designer = DecoEditionController.instance is { IsAlive: true } controller ? controller.decoEditionUI?.extensionsComponent?.garlandsExtensionComponent : null;
        if (designer is not { IsAlive: true, currentUI: GarlandsExtensionComponent.CUSTOMIZE_UI } || Camera.Main is not { } camera)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(UserInput.MousePosition);
        // One pick per press: only the garland whose balloon the ray meets answers, and never through the interface.
        if (UiSystem.Current.EventSystem.IsPointerOverUi()
            || PhysicsWorld3D.Default.Raycast(new Ray3D(ray.Origin, ray.Direction)) is not { } hit
            || hit.SceneObject.GetComponentInParent<GarlandBlockComponent>() is not { } block
            || hit.SceneObject.GetComponentInParent<ElementInStageComponent>() != owner)
        {
            return;
        }
        DeselectBlocks();
        designer.garlandBlocksSelectorComponent?.SelectBlock(block.blockId);
    }

    /// <summary>
    /// Builds the garland of a catalogue garland element on the object with the garland builder: the blocks become
    /// children of a holder that sizes the garland to <see cref="ElementInStageComponent.GarlandStageSize"/> per
    /// unit of scale, each block takes the sub-element of its block id (its balloon look), the balloons follow the
    /// element's layer, and a box collider covers the garland for touches; <paramref name="onBuilt"/> runs once it
    /// stands. A garland without a readable configuration keeps the placeholder; an older garland is built from
    /// its <paramref name="shape"/>.
    /// </summary>
    public IEnumerator Build(Action onBuilt, GarlandConfig? shape = null)
    {
        if (owner.associateProjectElement is not { element: { } element } record)
        {
            yield break;
        }
        if ((shape ?? GarlandScreenComponent.ReadGarland(element.id)) is not { } config)
        {
            owner.ShowPlaceholderUntilPictureArrives();
            yield break;
        }
        RemoveBuiltGarland();
        var holder = new SceneObject(ElementInStageComponent.GarlandHolderName, owner.Transform);
        var spawner = BalloonSpawnerFactory.Create(holder.Transform);
        yield return spawner.SpawnGarlandCorutine(config);
        if (!owner.IsAlive || !holder.IsAlive || spawner.currentGarlandAlt is not { } display)
        {
            yield break;
        }
        var blocks = display.subElementInStageComponents;
        foreach (var block in blocks)
        {
            block.Transform.SetParent(holder.Transform, worldPositionStays: false);
        }
        spawner.DestroyGarlandSpawned();
        holder.Transform.LocalPosition = Vector3.Zero;
        // Measured with this object upright at scale 1, so the world box is the holder's own.
        var rotation = owner.Transform.LocalRotation;
        owner.Transform.LocalRotation = Quaternion.Identity;
        owner.Transform.LocalScale = Vector3.One;
        var box = GarlandBox(blocks);
        var size = box is { } b ? MathF.Max(b.Size.X, b.Size.Y) : 0f;
        var fit = size > 0f ? ElementInStageComponent.GarlandStageSize / size : 1f;
        holder.Transform.LocalScale = new Vector3(fit, fit, fit);
        owner.Transform.LocalRotation = rotation;
        if (box is { } measured)
        {
            var center = (measured.Center - owner.Transform.Position) * fit;
            owner.colliderSetUp.CoverWithBox(center, measured.Size * fit);
            ShowTouchPicture(center, measured.Size * fit);
        }
        owner.subElementInStageComponents = blocks;
        garlandBlocks = null;

        record.projectSubElements ??= StoredSubElements(record);
        foreach (var block in blocks.OfType<GarlandBlockComponent>())
        {
            if (record.projectSubElements.FirstOrDefault(s => s.order_index == block.blockId) is { } subElement)
            {
                block.Init(subElement);
            }
        }
        owner.associateProjectSubElementsList.Clear();
        owner.associateProjectSubElementsList.AddRange(record.projectSubElements);

        var scale = record.scale != 0f ? record.scale : element.scale != 0f ? element.scale : 1f;
        owner.Transform.LocalScale = new Vector3(scale, scale, 1f);
        owner.Flip(false);
        UpdateSortingOrder();
        onBuilt();
    }

    /// <summary>The balloons draw in the element's layer, so the garland keeps its place among the pictures.</summary>
    public void UpdateSortingOrder()
    {
        if (owner.associateProjectElement is not { } record)
        {
            return;
        }
        foreach (var balloon in Blocks.Where(b => b is { IsAlive: true }).SelectMany(b => b.balloonsMeshRenderers).Where(r => r is { IsAlive: true }))
        {
            if (balloon.SceneObject.GetComponent<RendererSortingLayer>() is { } sorting)
            {
                sorting.MySortingLayer = SortingLayers.Default;
                sorting.MySortingOrderInLayer = record.order_index;
            }
            balloon.SortingLayerName = SortingLayers.Default;
            balloon.SortingOrder = record.order_index;
        }
    }

    private void RemoveBuiltGarland()
    {
        if (owner.Transform.Find(ElementInStageComponent.GarlandHolderName) is { } old)
        {
            old.SetParent(null, worldPositionStays: false);
            EngineObject.Destroy(old.SceneObject);
        }
        owner.subElementInStageComponents = [];
        garlandBlocks = null;
    }

    /// <summary>Pixels per unit of that clear picture: coarse, as nothing of it is seen.</summary>
    private const float TouchPicturePixelsPerUnit = 10f;

    /// <summary>
    /// A built garland has no picture of its own; its renderer shows a clear one over the garland's box, so the
    /// outline, the handles and everything else that measures the shown picture measure the garland.
    /// </summary>
    private void ShowTouchPicture(Vector3 center, Vector3 size)
    {
        if (owner.elementSpriteRenderer is not { } renderer)
        {
            return;
        }
        if (renderer.Sprite is { Name: ElementInStageComponent.GarlandTouchPictureName } old)
        {
            old.Texture.Destroy();
        }
        var width = Math.Max(1, (int)MathF.Ceiling(size.X * TouchPicturePixelsPerUnit));
        var height = Math.Max(1, (int)MathF.Ceiling(size.Y * TouchPicturePixelsPerUnit));
        var clear = new Texture(width, height, new byte[width * height * 4], ElementInStageComponent.GarlandTouchPictureName);
        var pivot = new Vector2(0.5f - (center.X * TouchPicturePixelsPerUnit / width), 0.5f - (center.Y * TouchPicturePixelsPerUnit / height));
        renderer.Sprite = Sprite.Create(clear, pivot: pivot, pixelsPerUnit: TouchPicturePixelsPerUnit, name: ElementInStageComponent.GarlandTouchPictureName);
        renderer.Color = Color.White;
    }

    /// <summary>The world box of the blocks' balloons, none for a garland without balloons.</summary>
    private static Bounds? GarlandBox(SubElementInStageComponent[] blocks)
    {
        Bounds? union = null;
        foreach (var renderer in blocks.SelectMany(b => b.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)))
        {
            union = union is { } u ? u.Encapsulate(renderer.Bounds) : renderer.Bounds;
        }
        return union;
    }

    /// <summary>The stored sub-element rows of a placed element with their elements, as the project holds them.</summary>
    private static List<ProjectSubElements> StoredSubElements(ProjectElements record)
    {
        if (record.project_id is not { } projectId)
        {
            return [];
        }
        var rows = ProjectSubElements.GetProjectSubElements(projectId, record.id);
        foreach (var row in rows)
        {
            row.element ??= RowMapper.Find<Element>(row.sub_element_id);
        }
        return rows;
    }

    private IEnumerable<GarlandBlockComponent> LiveBlocks() => Blocks.Where(b => b is { IsAlive: true });

    private GarlandBlockComponent? BlockOf(int blockId, bool warn)
    {
        if (blockId < 0 || blockId >= owner.subElementInStageComponents.Length)
        {
            return null;
        }
        if (owner.subElementInStageComponents[blockId] is not { IsAlive: true } entry)
        {
            if (warn)
            {
                Log.Warning(ElementInStageComponent.MissingBlockWarning);
            }
            return null;
        }
        if ((entry as GarlandBlockComponent ?? entry.SceneObject.GetComponent<GarlandBlockComponent>()) is not { } block)
        {
            if (warn)
            {
                Log.Warning(ElementInStageComponent.NoGarlandBlockWarning);
            }
            return null;
        }
        return block;
    }
}
