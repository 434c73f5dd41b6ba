/*
 * Checks how the garland editor merges several stage garlands into one, and how it opens garlands
 * that store a shape and balloon rows instead of a block configuration. Tests store elements
 * through the world, open a project on them, then drive the editor and read its preview, strip and
 * block editor. Two tests need no project: they call the static placing and restacking helpers on
 * bare scene objects. The editor builds over several frames, so a test steps the host before it
 * reads a result.
 */
using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadGarland;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>Merging stage garlands in the editor, and the older garland shapes with their balloon rows.</summary>
public sealed class GarlandMergeAndLegacyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host,
    /// database and data folder, and Dispose tears them down.
    /// </summary>
    private readonly GarlandEditorWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The merge reads blue before red, and the catalogue garland drops out. Blue gives #0000FF and
    /// FF0000, red gives #FF0000 and #00FF00. The two reds share colour and material, with or
    /// without the leading #, so they join at the first one's place: three blocks of 2, 2 + 2 and 2
    /// balloons.
    /// </summary>
    [Fact]
    public void A_merge_takes_the_user_garlands_only_in_layer_order_and_joins_blocks_of_one_look()
    {
        var red = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config(("#FF0000", 1), ("#00FF00", 1)));
        var blue = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config(("#0000FF", 1), ("FF0000", 1)));
        var catalogue = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(("#FFFFFF", 1)));
        w.Open((red, -4f, 0f, 1f), (catalogue, 0f, 0f, 1f), (blue, 4f, 0f, 1f));
        // Layers 5, 2, 9 of a list handed as (red, catalogue, blue): blue's layer comes first.
        w.Placed(0).associateProjectElement!.order_index = 5;
        // Placed finds an object by its current order_index, so the order of these edits matters:
        // red has already moved from 0 to 5, and 2 still belongs to blue alone. The catalogue
        // garland keeps index 1.
        w.Placed(2).associateProjectElement!.order_index = 2;
        var given = new[] { "red", "catalogue", "blue" };
        var list = w.Stage.elementInStageComponentsList.Where(e => e.associateProjectElement?.element is not null).ToList();

        // The list is still in its old order here, so the expected ids can come only from sorting
        // by layer and filtering by group.
        Assert.Equal([blue.id, red.id], GarlandPreviewComponent.MergeOrder(list).Select(s => s.associateProjectElement!.element!.id));
        _ = given;

        w.OpenEditor(null, list, null);

        var merged = w.Editor.balloonSpawner!.garlandConfig!;
        Assert.Equal(["#0000FF", "#FF0000", "#00FF00"], merged.blocks.Select(b => b.color));
        Assert.Equal([2, 4, 2], merged.blocks.Select(b => b.balloons.Count));
        Assert.Equal(3, w.Preview.garlandElementInStageComponentAlt!.subElementInStageComponents.Length);
        Assert.Equal(GarlandsExtensionComponent.CUSTOMIZE_UI, w.Editor.currentUI);
        w.WaitForStrip();
        // The strip has one tile per merged block, not one per source block, in the order of the
        // merged configuration.
        Assert.Equal(3, w.Strip.garlandBlockInSelectorComponents.Count);
        Assert.Equal(["1-1|2-0000FF", "1-1|2-FF0000", "1-1|2-00FF00"], w.Strip.elements.Select(e => e.attrSignature));
        // The copies stand on the list's centre, the capture copy keeping its depth.
        var center = GarlandPreviewComponent.GetCenterOfElements(list);
        var at = w.Preview.garlandElementInStageComponentAlt.Transform.Position;
        Assert.Equal(new Vector2(center.X, center.Y), new Vector2(at.X, at.Y));
        // Here the depth is compared too, whereas the display copy above is held to the centre in
        // x and y only.
        Assert.Equal(w.Preview.garlandElementInStageComponent!.Transform.Position, w.Editor.garlandsCenterPosition);
    }

    /// <summary>
    /// Without a build factor the stage scale is halved: (4, 2) gives x = 2 and y = 1. With a
    /// factor of 0.2, a stage scale of 2 gives 0.4. The copy's own depth scale of 2 is multiplied
    /// by the y result, so the last case ends at z = 0.8.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 0f, 0.5f)]
    [InlineData(4f, 2f, 1f, 0f, 1f)]
    // A garland built on the stage: its build factor replaces the half, so the copy is as big as the stage shows it.
    [InlineData(2f, 2f, 1f, 0.2f, 0.4f)]
    public void A_merged_copy_takes_its_stage_objects_scale_times_its_build_factor_the_depth_following_the_height(float sx, float sy, float sz, float built, float expectedYz)
    {
        var stage = new SceneObject("stage").AddComponent<ElementInStageComponent>();
        stage.Transform.Position = new Vector3(3f, -2f, 7f);
        stage.Transform.LocalScale = new Vector3(sx, sy, sz);
        if (built > 0f)
        {
            // The build factor is read from the scale of a child with this name, so the child's
            // presence is what selects the case.
            new SceneObject(ElementInStageComponent.GarlandHolderName, stage.Transform).Transform.LocalScale = new Vector3(built);
        }
        var copy = new SceneObject("copy").AddComponent<ElementInStageComponent>();
        // The stage object stands at z = 7, so a copy still at -41 afterwards has taken over x and
        // y only.
        copy.Transform.Position = new Vector3(0f, 0f, -41f);
        copy.Transform.LocalScale = new Vector3(1f, 1f, 2f);

        GarlandPreviewComponent.PlaceLikeStageObject(copy, stage);

        Assert.Equal(new Vector3(3f, -2f, -41f), copy.Transform.Position);
        Assert.Equal(new Vector3(sx * (built > 0f ? built : 0.5f), expectedYz, 2f * expectedYz), copy.Transform.LocalScale);
    }

    [Fact]
    public void Restacking_starts_the_first_copy_at_depth_zero_and_puts_each_behind_the_one_before()
    {
        var spawner = BalloonSpawnerFactory.Create();
        var copies = new List<ElementInStageComponent>();
        for (var i = 0; i < 2; i++)
        {
            // One MoveNext runs the routine up to its first yield, which is far enough for
            // currentGarland to be set. It is collected at once because the next spawn replaces
            // it.
            spawner.SpawnGarlandCorutine(GarlandEditorWorld.Config(("#FF0000", 1))).MoveNext();
            copies.Add(spawner.currentGarland!);
        }
        // Extents are half sizes and do not change when a copy moves, so they can be measured
        // before restacking.
        var extents = copies.Select(c => BalloonSpawner.CalculateBounds(c.SceneObject).Extents.Z).ToList();

        GarlandPreviewComponent.Restack(copies);

        var front = copies.Select(c => BalloonSpawner.CalculateBounds(c.SceneObject)).ToList();
        // A centre at its own half depth means that the first copy's lowest z is 0. The second
        // copy's lowest z is then minus the first one's half depth.
        Assert.Equal(extents[0], front[0].Center.Z, 3);
        Assert.Equal(-extents[0] + extents[1], front[1].Center.Z, 3);
    }

    [Fact]
    public void An_older_stage_garland_opens_on_its_shape_with_its_balloons_and_its_tiles_answer_presses()
    {
        var (garland, balloons) = w.OlderShapedGarland("3");
        w.Open((garland, 0f, 0f, 1f));

        w.OpenEditor(w.Placed(0), null, null);
        w.WaitForStrip();
        w.Host.Step(4);

        // The stored shape text "3" is the index into garlandShapesAlt, so the display copy is
        // that prepared shape object itself and not a new one.
        Assert.Same(w.Preview.garlandShapesAlt[3], w.Preview.garlandElementInStageComponentAlt);
        Assert.True(w.Preview.garlandElementInStageComponentAlt!.SceneObject.ActiveSelf);
        Assert.Equal(new Color(1f, 0f, 0f), w.Preview.garlandElementInStageComponentAlt.GetSubElementColor(0));
        Assert.Equal(2, w.Preview.garlandElementInStageComponentAlt.GetSubElementMaterial(0));
        Assert.Equal(new Color(0f, 1f, 0f), w.Preview.garlandElementInStageComponent!.GetSubElementColor(1));
        Assert.Equal([balloons[0].id, balloons[1].id], w.Strip.elements.Select(e => e.id));

        // The second tile is the green balloon, so the press must move both the current block and
        // the block editor's colour.
        w.Strip.garlandBlockInSelectorComponents[1].OnPressButton();
        w.Host.Step(6);
        Assert.Equal(1, w.Strip.currentBlockId);
        Assert.Equal(new Color(0f, 1f, 0f), w.BlockEditor.selectedColor);

        w.Editor.CloseGarlandsExtension();
        w.Host.Step(3);
        Assert.False(w.Preview.garlandShapesAlt[3]!.SceneObject.ActiveSelf);
        // The prepared shape outlives the editor session, so closing hides it and leaves its root
        // at scale one. The x scale of -1 sits on the balloons of shape 3, while those of shape 4
        // have 1.
        Assert.Equal(Vector3.One, w.Preview.garlandShapesAlt[3]!.Transform.LocalScale);
        Assert.All(w.Preview.garlandShapesAlt[3]!.Transform.Children, b => Assert.Equal(-1f, b.LocalScale.X));
        Assert.All(w.Preview.garlandShapesAlt[4]!.Transform.Children, b => Assert.Equal(1f, b.LocalScale.X));
    }

    [Fact]
    public void An_older_garland_on_the_stage_shown_as_preview_turns_balloon_222_into_413()
    {
        var replacement = w.Db.Element(Group.MY_LATEX_GROUP, 1);
        // The fixture assigns its own id, so the row is renumbered by SQL. The attributes refer to
        // the element by id and are therefore written afterwards, against 413.
        RowMapper.Execute(w.Db.Db, "UPDATE elements SET id = 413 WHERE id = ?", replacement.id);
        ElementAttribute.CreateElementAttribute(413, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, "1");
        ElementAttribute.CreateElementAttribute(413, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, "#FFFFFF");
        var garland = w.Db.Element(Group.MY_GARLANDS_GROUP, 1, e => e.type = Element.TYPE_BOX_COLLIDER);
        ElementAttribute.CreateElementAttribute(garland.id, ElementAttribute.GARLAND_SHAPE_ATTRIBUTE, "0");
        w.Open((garland, 0f, 0f, 1f));
        var stageGarland = w.Placed(0);
        // These rows are added to the loaded object in memory only, after the project has opened,
        // so the load itself has not seen them.
        stageGarland.associateProjectSubElementsList.Add(new ProjectSubElements { sub_element_id = 222 });
        stageGarland.associateProjectSubElementsList.Add(new ProjectSubElements { sub_element_id = 7 });

        var routine = w.Preview.SetOldGarlandAsPreviewCorutine(stageGarland);
        w.Stage.StartRoutine(routine);
        w.Host.Step(6);

        // Only 222 is exchanged; 7 passes through unchanged. The exchanged row must also carry the
        // element of its new id, not just the number.
        Assert.Equal([413, 7], stageGarland.associateProjectSubElementsList.Select(r => r.sub_element_id));
        Assert.Equal(413, stageGarland.associateProjectSubElementsList[0].element!.id);
        Assert.Same(stageGarland, w.Preview.garlandElementInStageComponent);
        Assert.Equal(0, w.Preview.shapeIndex);
    }
}
