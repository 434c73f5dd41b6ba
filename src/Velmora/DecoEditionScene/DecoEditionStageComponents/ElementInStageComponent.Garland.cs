using System.Collections;
using Velmora.DB.Models;
using Velmora.Engine.Rendering;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>The garland operations of a stage object, handed to its <see cref="StageGarlandDisplay"/>.</summary>
public partial class ElementInStageComponent
{
    /// <summary>The warning of a block entry that is missing or destroyed.</summary>
    public const string MissingBlockWarning = "subElementInStageComponents[blockId] is null or has been destroyed.";

    /// <summary>The warning of a block entry that carries no garland block.</summary>
    public const string NoGarlandBlockWarning = "GarlandBlockComponent is missing on the object.";

    /// <summary>The child that holds a built garland's blocks.</summary>
    public const string GarlandHolderName = "GarlandBlocks";

    /// <summary>The larger side of a built garland on the stage at scale 1, in stage units.</summary>
    public const float GarlandStageSize = 10f;

    /// <summary>The name of the clear picture a built garland's renderer shows over the garland's box.</summary>
    public const string GarlandTouchPictureName = "garland-box";

    private StageGarlandDisplay? garlandPart;

    /// <summary>What builds and shows the object's garland.</summary>
    public StageGarlandDisplay garlandDisplay => garlandPart ??= new StageGarlandDisplay(this);

    /// <summary>The garland blocks among the object's children, found on first use and not refreshed.</summary>
    public GarlandBlockComponent[] garlandBlockComponents => garlandDisplay.Blocks;

    /// <summary>Recolours the block with that id.</summary>
    public void ChangeSubElementsColor(int blockId, Color color, bool changeOnlyPreview) => garlandDisplay.ChangeColor(blockId, color, changeOnlyPreview);

    /// <summary>Gives the block with that id another material.</summary>
    public void ChangeSubElementsMaterial(int blockId, Material? material, int matId, bool changeOnlyPreview) =>
        garlandDisplay.ChangeMaterial(blockId, material, matId, changeOnlyPreview);

    /// <summary>The colour of the block with that id, none when it has none or its text does not read.</summary>
    public Color? GetSubElementColor(int blockId) => garlandDisplay.ColorOf(blockId);

    /// <summary>The material number of the block with that id, or none.</summary>
    public int? GetSubElementMaterial(int blockId) => garlandDisplay.MaterialOf(blockId);

    /// <summary>Removes the highlight of every block.</summary>
    public void DeselectGarlandBlocks() => garlandDisplay.DeselectBlocks();

    /// <summary>Highlights every block whose id is <paramref name="blockId"/>.</summary>
    public void SelectGarlandBlock(int blockId) => garlandDisplay.SelectBlocks(blockId);

    /// <summary>Shows or hides the outline of every block.</summary>
    public void ToggleBalloonsOutline(bool visible) => garlandDisplay.ShowOutlines(visible);

    /// <summary>The balloons draw in the element's layer, so the garland keeps its place among the pictures.</summary>
    public void UpdateGarlandSortingOrder() => garlandDisplay.UpdateSortingOrder();

    /// <summary>
    /// Builds the garland of a catalogue garland element on this object (<see cref="StageGarlandDisplay.Build"/>);
    /// once built the object counts as spawned at the garland's scale, and a selection made before it was built
    /// (a garland just added) has its outline and handles fitted to the garland. An older garland without a
    /// configuration is built from its <paramref name="shape"/>.
    /// </summary>
    public IEnumerator BuildGarlandCorutine(GarlandConfig? shape = null) => garlandDisplay.Build(() =>
    {
        originalScale = Transform.LocalScale;
        targetScale = Transform.LocalScale;
        elementIsSpawned = true;
        if (isSelected)
        {
            ShowSelectionOutlineAndHandles();
        }
    }, shape);
}
