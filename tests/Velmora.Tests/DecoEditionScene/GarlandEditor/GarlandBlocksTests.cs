/*
 * Tests the garland editor's balloon strip, block editor, balloon lists and balloon history
 * against a whole simulated scene. Most tests call OpenOn, which places one garland, opens the
 * editor on it and steps the host until the strip is built, and then they act on the strip, the
 * block editor or the screen. Changes travel over several frames, so many checks follow a few host
 * steps, and they compare the strip, the two preview copies, the builder's configuration and the
 * stored rows. The last tests leave the editor out: they call the signature builder and
 * BalloonHistoryManager directly and look at the preference keys behind the history.
 */
using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>The strip's balloons behind each block, selecting and committing blocks, the block editor's tabs and the balloon lists.</summary>
public sealed class GarlandBlocksTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// world and disposes it at the end.
    /// </summary>
    private readonly GarlandEditorWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Opens the editor the way a tap on a placed garland would: the first argument of OpenEditor
    /// is the stage garland, and the merge list and catalogue garland stay null. The strip fills
    /// over several frames, so its elements and selection may be read only after this method
    /// returns.
    /// </summary>
    private void OpenOn(GarlandConfig config)
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, config);
        w.Open((garland, 0f, 0f, 1f));
        w.OpenEditor(w.Placed(0), null, null);
        w.WaitForStrip();
        w.Host.Step(2);
    }

    /// <summary>
    /// The three blocks are equal, yet each must get a row of its own, because reuse looks only in
    /// the history and not among the blocks being built. In the signature, type 1 carries the
    /// material and type 2 the colour without its hash, so FF0000 with material 1 reads
    /// 1-1|2-FF0000.
    /// </summary>
    [Fact]
    public void Three_equal_new_blocks_give_three_balloons_and_colours_get_their_hash_written_back()
    {
        var before = w.Balloons;
        OpenOn(GarlandEditorWorld.Config(("FF0000", 1), ("FF0000", 1), ("FF0000", 1)));

        Assert.Equal(before + 3, w.Balloons);
        Assert.Equal(3, w.Strip.elements.Select(e => e.id).Distinct().Count());
        Assert.All(w.Strip.elements, e => Assert.Equal("1-1|2-FF0000", e.attrSignature));
        Assert.All(w.Editor.balloonSpawner!.garlandConfig!.blocks, b => Assert.Equal("#FF0000", b.color));
        Assert.Equal(3, w.Strip.garlandBlockInSelectorComponents.Count);
        Assert.True(w.Strip.garlandBlockInSelectorComponents[0].IsSelected);
    }

    /// <summary>
    /// The stored colour is #FF0000 and the block's is #FF0000FF. They match because a signature
    /// drops the hash and a fully opaque alpha, so both give 2-FF0000.
    /// </summary>
    [Fact]
    public void A_block_found_in_the_history_reuses_its_balloon()
    {
        var known = w.Balloon("1", "#FF0000");
        BalloonHistoryManager.AddElementsToHistory([known.id]);
        // Counted after the known balloon is stored, so the one extra row asserted below belongs
        // to the green block alone.
        var before = w.Balloons;

        OpenOn(GarlandEditorWorld.Config(("#FF0000FF", 1), ("#00FF00", 1)));

        Assert.Equal(known.id, w.Strip.elements[0].id);
        Assert.Equal(before + 1, w.Balloons);
    }

    [Fact]
    public void The_first_selection_commits_nothing_and_the_next_commits_the_block_being_left()
    {
        OpenOn(GarlandEditorWorld.Config(("#FF0000", 1), ("#00FF00", 0), ("#0000FF", 2)));
        // Counted once the strip has made its own balloons, so the later plus one can come only
        // from the commit of block 0.
        var after = w.Balloons;
        Assert.Equal(0, w.Strip.currentBlockId);
        Assert.Equal(new Color(1f, 0f, 0f), w.BlockEditor.selectedColor);
        Assert.Equal(1, w.BlockEditor.selectedMaterial);

        // Block 0 is edited, then block 2 picked: block 0 ends with a balloon of its new look.
        w.BlockEditor.SelectColor(new Color(1f, 1f, 0f));
        w.Strip.SelectBlock(2);
        w.Host.Step(6);

        Assert.Equal(2, w.Strip.currentBlockId);
        Assert.Equal(2, w.Preview.selectedBlockId);
        Assert.Equal(after + 1, w.Balloons);
        // Reads the signature from the stored attribute rows and not from the strip's cached one.
        // Block 0 has the new yellow, (1, 1, 0) or FFFF00, and has kept its material 1.
        Assert.Equal("1-1|2-FFFF00", GarlandsExtensionComponent.BuildAttributeSignature(ElementAttribute.GetAllElementAttributes(w.Strip.elements[0].id)));
        Assert.Equal(new Color(0f, 0f, 1f), w.BlockEditor.selectedColor);
        Assert.Equal(2, w.BlockEditor.selectedMaterial);
        Assert.True(w.Strip.garlandBlockInSelectorComponents[2].IsSelected);
        Assert.False(w.Strip.garlandBlockInSelectorComponents[0].IsSelected);
    }

    /// <summary>
    /// Guards the queueing of picks. Block 0 must be committed with its yellow before the selection
    /// moves to block 1, and block 1 before it moves to block 2; otherwise a colour could land on
    /// the wrong block.
    /// </summary>
    [Fact]
    public void A_double_pick_commits_each_block_on_the_block_it_leaves()
    {
        OpenOn(GarlandEditorWorld.Config(("#FF0000", 1), ("#00FF00", 0), ("#0000FF", 2)));
        w.BlockEditor.SelectColor(new Color(1f, 1f, 0f));

        // Picked twice in one frame: the second waits for the first's commit.
        w.Strip.SelectBlock(1);
        w.Strip.SelectBlock(2);
        w.Host.Step(12);

        var display = w.Preview.garlandElementInStageComponentAlt!;
        Assert.Equal(new Color(1f, 1f, 0f), display.GetSubElementColor(0));
        // Block 1 is only passed through, so it must still be green. Yellow here would mean that
        // block 0's edit was committed one block too late.
        Assert.Equal(new Color(0f, 1f, 0f), display.GetSubElementColor(1));
        Assert.Equal(new Color(0f, 0f, 1f), display.GetSubElementColor(2));
        Assert.Equal(2, w.Strip.currentBlockId);
    }

    [Fact]
    public void A_click_on_a_balloon_of_the_shown_garland_picks_its_block()
    {
        OpenOn(GarlandEditorWorld.Config(("#FF0000", 1), ("#00FF00", 0), ("#0000FF", 2)));
        var display = w.Preview.garlandElementInStageComponentAlt!;
        var balloon = ((GarlandBlockComponent)display.subElementInStageComponents[2]).balloonsMeshRenderers[0];
        // The centre of block 2's first balloon is projected through the main camera, so the click
        // takes the same route as a user's tap and does not depend on the screen size.
        var point = Velmora.Engine.Rendering.Camera.Main!.WorldToScreenPoint(balloon.Bounds.Center);

        w.Host.Click(point.X, point.Y);
        w.Host.Step(6);

        Assert.Equal(2, w.Strip.currentBlockId);
        Assert.True(((GarlandBlockComponent)display.subElementInStageComponents[2]).isSelected);
        Assert.False(((GarlandBlockComponent)display.subElementInStageComponents[0]).isSelected);
    }

    /// <summary>
    /// The colour goes in through the colour picker's manager and not through the block editor,
    /// which covers the link between them. No host step follows, so both preview copies and the
    /// builder's configuration must change within the call.
    /// </summary>
    [Fact]
    public void Without_balloons_in_use_the_block_editor_starts_on_colours_and_the_colour_reaches_both_copies()
    {
        OpenOn(GarlandEditorWorld.Config(("#FF0000", 1), ("#00FF00", 0)));
        Assert.Equal(GarlandBlockEditorComponent.COLORS_TAB, w.BlockEditor.currentElementsSelectorTab);
        Assert.True(w.Editor.colorSelectorManager!.SceneObject.ActiveSelf);

        w.Editor.colorSelectorManager.UpdateElementColor(new Color(0f, 0f, 0f));

        Assert.Equal(new Color(0f, 0f, 0f), w.Preview.garlandElementInStageComponentAlt!.GetSubElementColor(0));
        Assert.Equal(new Color(0f, 0f, 0f), w.Preview.garlandElementInStageComponent!.GetSubElementColor(0));
        // An edit writes the colour without a hash, while loading a garland writes it with one, so
        // comparisons of configuration colours must allow for both forms.
        Assert.Equal("000000", w.Editor.balloonSpawner!.garlandConfig!.blocks[0].color);
    }

    /// <summary>
    /// The picker can still raise colours while another screen is shown. The block editor must be
    /// active for them to count, or block 0 would be recoloured unseen.
    /// </summary>
    [Fact]
    public void A_colour_chosen_while_the_block_editor_is_hidden_reaches_no_block()
    {
        OpenOn(GarlandEditorWorld.Config(("#FF0000", 1), ("#00FF00", 0)));
        w.Editor.OnPressSwitchUIButton(GarlandsExtensionComponent.SELECT_VARIANT_STYLE_UI);
        w.Host.Step(3);
        Assert.False(w.BlockEditor.SceneObject.ActiveSelf);

        w.Editor.colorSelectorManager!.UpdateElementColor(new Color(0f, 0f, 0f));

        Assert.Equal(new Color(1f, 0f, 0f), w.Preview.garlandElementInStageComponentAlt!.GetSubElementColor(0));
    }

    [Fact]
    public void Materials_list_chrome_latex_and_mate_and_a_new_material_keeps_the_block_colour()
    {
        OpenOn(GarlandEditorWorld.Config(("#FF0000", 1), ("#00FF00", 0)));
        w.BlockEditor.ChangeSelectorTab(GarlandBlockEditorComponent.MATERIALS_TAB);
        w.Host.Step(5);

        // The order of the tiles is part of the check: material 2 comes first, then 1, then 0.
        Assert.Equal([2, 1, 0], w.BlockEditor.materialSelectComponents.Select(m => m.materialIndex));
        Assert.True(w.BlockEditor.materialSelectComponents.Single(m => m.materialIndex == 1).IsSelected);

        w.BlockEditor.ChangeMaterial(2);

        var block = (GarlandBlockComponent)w.Preview.garlandElementInStageComponentAlt!.subElementInStageComponents[0];
        Assert.Equal(2, block.material);
        // Only the material index was passed to ChangeMaterial, so the red must be carried over
        // from the block as it was.
        Assert.Equal(new Color(1f, 0f, 0f), w.Preview.garlandElementInStageComponentAlt.GetSubElementColor(0));
        Assert.All(block.balloonsMeshRenderers, r => Assert.Equal(11, r.SceneObject.Layer));
        Assert.Equal(2, w.Editor.balloonSpawner!.garlandConfig!.blocks[0].material);
        Assert.True(w.BlockEditor.materialSelectComponents.Single(m => m.materialIndex == 2).IsSelected);
    }

    [Fact]
    public void A_history_balloon_picked_goes_on_the_block_and_a_colour_stored_as_0_is_repaired_to_black()
    {
        var red = w.Balloon("2", "#FF0000");
        var zero = w.Balloon("0", "0");
        var twin = w.Balloon("2", "#FF0000FF");
        // The order of this list is the order of the history, newest first. Red therefore stands
        // before its twin and wins, and the expected tiles are red and then zero.
        BalloonHistoryManager.AddElementsToHistory([red.id, zero.id, twin.id]);
        OpenOn(GarlandEditorWorld.Config(("#00FF00", 1), ("#0000FF", 1)));

        w.BlockEditor.ChangeSelectorTab(GarlandBlockEditorComponent.HISTORY_TAB);
        w.Host.StepUntilDone(() => w.BlockEditor.historyBalloonsSelectorComponent!.elementsAreLoaded, 10);
        w.Host.Step(2);

        // The twin has the red's signature: only the newer is listed.
        var tiles = w.BlockEditor.historyBalloonsSelectorComponent!.balloonInSelectorComponents;
        Assert.Equal([red.id, zero.id], tiles.Select(t => t.associatedElement!.id));
        // The repair is written to the stored attribute while the list loads, so it lasts beyond
        // this editor session.
        Assert.Equal("#000000", ElementAttribute.GetElementAttribute(zero.id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE)!.value);

        tiles[0].Select();
        w.Host.Step(4);

        var display = w.Preview.garlandElementInStageComponentAlt!;
        Assert.Equal(new Color(1f, 0f, 0f), display.GetSubElementColor(0));
        Assert.Equal(2, display.GetSubElementMaterial(0));
        // The strip takes over the picked balloon itself: the ids are equal, so no new row with
        // the same look stands in for it.
        Assert.Equal(red.id, w.Strip.elements[0].id);
        Assert.Equal(red.id, w.BlockEditor.selectedElement!.id);
        Assert.Equal(new Color(1f, 0f, 0f), w.BlockEditor.selectedColor);
        Assert.True(tiles[0].IsMarked);
    }

    /// <summary>
    /// Signatures are case-sensitive: #FF0000 and FF0000 become one entry once the hash is gone,
    /// but #ff0000 stays apart. Each garland therefore offers two looks, and the second garland
    /// adds none to the list.
    /// </summary>
    [Fact]
    public void Balloons_of_the_garlands_in_use_are_listed_once_per_signature_and_every_load_adds_new_rows()
    {
        var config = GarlandEditorWorld.Config(("#FF0000", 1), ("#ff0000", 1), ("FF0000", 1));
        var a = w.Garland(Group.MY_GARLANDS_GROUP, config);
        var b = w.Garland(Group.MY_GARLANDS_GROUP, config);
        var before = w.Balloons;
        w.Open((a, -3f, 0f, 1f), (b, 3f, 0f, 1f));

        // Each garland's three blocks become balloons at load, without reuse.
        Assert.Equal(before + 6, w.Balloons);
        Assert.Equal(["1-1|2-FF0000", "1-1|2-ff0000"], w.Editor.inUseBalloonsElements.Select(e => e.attrSignature));
        // Where looks repeat, the first one met is kept, and the list holds the placed garland's
        // own Element object and not a second reading of its row.
        Assert.Same(w.Placed(0).associateProjectElement!.element!.balloonsElements![0], w.Editor.inUseBalloonsElements[0]);
    }

    /// <summary>
    /// Each input is written as type:value. In the fourth case the type 1 row moves to the front,
    /// the two type 2 rows keep their given order, both hashes of ##00FF00 go and the lower case of
    /// 0000ff stays. AABBCCDD keeps its last two digits because DD is not an opaque alpha, and an
    /// empty value still leaves its type and dash.
    /// </summary>
    public static TheoryData<string[], string> Signatures => new()
    {
        { ["2:#FF0000FF", "1:1"], "1-1|2-FF0000" },
        { ["1:1", "2:#FF0000"], "1-1|2-FF0000" },
        { ["1:1", "2:#ff0000"], "1-1|2-ff0000" },
        { ["2:##00FF00", "1:0", "2:#0000ff"], "1-0|2-00FF00|2-0000ff" },
        { ["1:", "2:AABBCCDD"], "1-|2-AABBCCDD" },
        { [], "" },
    };

    [Theory]
    [MemberData(nameof(Signatures))]
    public void A_signature_sorts_by_type_and_drops_hashes_and_an_opaque_alpha(string[] attributes, string signature)
    {
        var rows = attributes.Select(a => a.Split(':')).Select(p => ElementAttribute.CreateElementAttributeWithoutInsert(int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), p[1]));
        Assert.Equal(signature, GarlandsExtensionComponent.BuildAttributeSignature(rows));
    }

    /// <summary>
    /// Columns are the history before, the ids added and the result. In the first case 3 is added
    /// twice and is also old, so it appears once, at the front: 3, 5, then the remaining 7 and 9.
    /// In the third, two new ids push 19 and 20 out of the twenty places.
    /// </summary>
    public static TheoryData<int[], int[], int[]> Histories => new()
    {
        { [7, 3, 9], [3, 5, 3], [3, 5, 7, 9] },
        { [1, 2, 3, 4, 5], [4], [4, 1, 2, 3, 5] },
        { [.. Enumerable.Range(1, 20)], [100, 101], [100, 101, .. Enumerable.Range(1, 18)] },
        { [1, 2, 3, 4, 5, 6], [11, 12, 13, 14, 15, 16], [11, 12, 13, 14, 15, 16, 1, 2, 3, 4, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void Adding_to_the_history_puts_the_new_ids_first_without_repeats_and_keeps_twenty(int[] history, int[] added, int[] expected)
    {
        BalloonHistoryManager.AddElementsToHistory(history);

        BalloonHistoryManager.AddElementsToHistory(added);

        Assert.Equal(expected, BalloonHistoryManager.GetHistory());
        // The history is stored as one preference key per place, counted from 1. There must be as
        // many keys as ids, with the last id under the key of the last place, so no repeat leaves
        // a stray key behind.
        Assert.Equal(expected.Length, Enumerable.Range(1, 20).Count(n => Preferences.HasKey(BalloonHistoryManager.Key(n))));
        Assert.Equal(expected[^1], Preferences.GetInt(BalloonHistoryManager.Key(expected.Length)));
    }

    /// <summary>
    /// The keys are written directly to leave place 2 empty. Reading must pass over the missing key
    /// and go on to place 3, not stop there or return a zero.
    /// </summary>
    [Fact]
    public void A_history_with_a_gap_reads_the_keys_in_order()
    {
        Preferences.SetInt(BalloonHistoryManager.Key(1), 8);
        Preferences.SetInt(BalloonHistoryManager.Key(3), 4);
        Assert.Equal([8, 4], BalloonHistoryManager.GetHistory());
    }
}
