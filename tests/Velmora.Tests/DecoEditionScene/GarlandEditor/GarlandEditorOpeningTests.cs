/*
 * Tests how the garland editor opens, closes and guards its actions for its three kinds of source:
 * a garland on the stage, one from the catalogue, and several stage garlands to merge. OpenEditor
 * takes these as its first, third and second arguments, and each test fills only one of them. The
 * tests follow the state that an opening sets up (first screen, check action, hidden stage
 * garland, two preview copies) and how closing takes it back. World setup, remote configuration
 * and analytics must be in place before OpenEditor, because the opening reads them or is measured
 * against them.
 */
using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Firebase;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>Opening the garland editor on a stage garland, a catalogue garland and a merge; what it shows first, what check does, and closing.</summary>
public sealed class GarlandEditorOpeningTests : IDisposable
{
    private static readonly (string, int)[] Rgb = [("#FF0000", 1), ("#00FF00", 0), ("#0000FF", 2)];
    private readonly GarlandEditorWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Two routes lead to the style screen: a stage garland with a preset palette other than 0, or
    /// a catalogue garland that comes from a category while the remote value is A. Leaving out the
    /// category, publishing B or having no remote value all end on the customise screen, and the
    /// remote value has no effect on a stage garland.
    /// </summary>
    public static TheoryData<string, int, int?, string?, int> Openings => new()
    {
        // kind, preset palette, category, "garland_spawn_ui" published and ready (null: not ready), first screen
        { "stage", 0, null, null, GarlandsExtensionComponent.CUSTOMIZE_UI },
        { "stage", 12, null, null, GarlandsExtensionComponent.SELECT_VARIANT_STYLE_UI },
        { "stage", 0, null, "A", GarlandsExtensionComponent.CUSTOMIZE_UI },
        { "catalogue", 0, null, null, GarlandsExtensionComponent.CUSTOMIZE_UI },
        { "catalogue", 0, null, "A", GarlandsExtensionComponent.CUSTOMIZE_UI },
        { "catalogue", 0, 7, null, GarlandsExtensionComponent.CUSTOMIZE_UI },
        { "catalogue", 0, 7, "A", GarlandsExtensionComponent.SELECT_VARIANT_STYLE_UI },
        { "catalogue", 0, 7, "B", GarlandsExtensionComponent.CUSTOMIZE_UI },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void An_opening_chooses_its_first_screen_and_the_check_saves(string kind, int palette, int? category, string? spawnUi, int screen)
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb), remoteId: 340, palette: palette);
        w.Open((garland, 2f, 3f, 1f));
        if (spawnUi is not null)
        {
            w.PublishRemoteConfig(new Dictionary<string, string> { [FirebaseRemoteConfigController.garlandSpawnUIKey] = spawnUi });
        }
        // Capturing starts after the scene is loaded, so the log holds only what the opening
        // itself writes.
        using var log = new LogCapture();

        if (kind == "stage")
        {
            w.OpenEditor(w.Placed(0), null, null);
        }
        else
        {
            w.OpenEditor(null, null, garland, category);
        }

        Assert.True(w.Editor.isOpen);
        Assert.Equal(screen, w.Editor.currentUI);
        // Delegates are equal when they share target and method, so this shows that check will
        // save straight away and not ask first.
        Assert.Equal(w.Editor.SaveGarland, w.Editor.checkAction);
        // A catalogue opening records the garland's remote id, 340 here. A stage opening leaves 0,
        // although its garland has the same remote id.
        Assert.Equal(kind == "catalogue" ? 340 : 0, w.Editor.currentGarlandElementId);
        Assert.Equal(kind == "catalogue" ? [GarlandsExtensionComponent.SpawnUiLog + screen] : [],
            log.Messages.Where(m => m.StartsWith(GarlandsExtensionComponent.SpawnUiLog, StringComparison.Ordinal)));
        Assert.True(GarlandPreviewComponent.canSelectBlockInPreview);
        Assert.NotNull(w.Preview.garlandElementInStageComponentAlt);
        // The preview has two copies of the garland: the Alt one is shown and edited, the other
        // stays hidden for captures.
        Assert.False(w.Preview.garlandElementInStageComponent!.SceneObject.ActiveSelf);
        Assert.Equal(screen == GarlandsExtensionComponent.CUSTOMIZE_UI, w.Strip.SceneObject.ActiveSelf);
        Assert.Equal(screen == GarlandsExtensionComponent.SELECT_VARIANT_STYLE_UI, w.Editor.garlandStyleVariationsSelectorComponent!.SceneObject.ActiveSelf);
        if (kind == "stage")
        {
            // The preview stands where the stage garland stood, which is hidden meanwhile; the palette is the element's.
            Assert.False(w.Placed(0).SceneObject.ActiveSelf);
            Assert.Equal(palette, w.Editor.currentSelectedPaletteId);
            var at = w.Preview.garlandElementInStageComponentAlt!.Transform.Position;
            Assert.Equal(new Vector2(2f, 3f), new Vector2(at.X, at.Y));
        }
    }

    /// <summary>
    /// Both conditions are needed. The second case drops the category and the third uses a stage
    /// garland, and neither may send the event.
    /// </summary>
    [Theory]
    [InlineData("catalogue", 7, true)]
    [InlineData("catalogue", null, false)]
    [InlineData("stage", null, false)]
    public void Closing_reports_Exit_only_for_a_catalogue_garland_chosen_from_a_category(string kind, int? category, bool reported)
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb), remoteId: 340);
        w.Open((garland, 0f, 0f, 1f));
        var sink = new Velmora.Cloud.Analytics.MemoryAnalyticsSink();
        // The client is set on the component as it is added, and the host then steps once, so the
        // module can report by the time the editor opens.
        new Velmora.Engine.Runtime.SceneObject("mixpanel").AddComponent<Velmora.Common.CommonModules.MixpanelEventsModule>(m =>
            m.mixpanel = new Velmora.Cloud.Analytics.MixpanelClient(sink, "test-token"));
        w.Host.Step();
        w.OpenEditor(kind == "stage" ? w.Placed(0) : null, null, kind == "stage" ? null : garland, category);

        w.Editor.OnPressCloseButtton();
        w.Host.Step(3);

        var exits = sink.Records.Where(r => r.Name == "Garland Palette Test").ToList();
        Assert.Equal(reported ? 1 : 0, exits.Count);
        if (reported)
        {
            // The value is looked for by position: it must be the last text among the event's
            // properties, and values that are not strings are skipped.
            Assert.Equal("Exit", exits[0].Properties.Select(p => p.Value).OfType<string>().Last());
        }
    }

    [Fact]
    public void Closing_a_stage_garland_shows_it_again_gives_the_history_buttons_back_and_forgets_the_edited_configuration()
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb));
        w.Open((garland, 0f, 0f, 1f));
        // Turned on first, so that the later checks mean something: opening must switch it off and
        // closing must bring back the earlier state.
        w.History.EnableBackwardButton(true);
        w.OpenEditor(w.Placed(0), null, null);
        Assert.False(w.History.canGoBackward);
        // Kept in a variable to follow the same Element object through the closing. An edit writes
        // into its cached configuration at once, which is why closing has to clear that cache.
        var edited = w.Placed(0).associateProjectElement!.element!;
        w.Preview.ChangeBlockColor(new Color(1f, 1f, 0f));
        Assert.Equal("FFFF00", edited.cachedGarlandConfig!.blocks[0].color);

        w.Editor.OnPressCloseButtton();
        w.Host.Step(3);

        Assert.False(w.Editor.isOpen);
        Assert.False(w.Editor.SceneObject.ActiveSelf);
        Assert.True(w.Placed(0).SceneObject.ActiveSelf);
        Assert.True(w.Placed(0).isSelected);
        Assert.True(w.History.canGoBackward);
        Assert.Null(w.Preview.garlandElementInStageComponentAlt);
        Assert.Null(w.Editor.balloonSpawner!.currentGarland);
        // Discarded edits reach no later opening or merge.
        Assert.Null(edited.cachedGarlandConfig);
        // The stored JSON still has the red, so the edit lived only in memory.
        Assert.Equal("#FF0000", GarlandPreviewComponent.ParseConfig(ElementAttribute.GetElementAttribute(garland.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES)!.value)!.blocks[0].color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_opening_that_builds_nothing_tells_the_user_closes_and_writes_nothing(bool stage)
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, null);
        // The row exists but its text is not valid JSON, so the opening fails while parsing and
        // not for want of a configuration.
        ElementAttribute.CreateElementAttribute(garland.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES, "{not a garland");
        w.Open((garland, 0f, 0f, 1f));
        // Counted after the scene has loaded, so any rows made by loading are already in and a
        // difference could come only from the failed opening.
        var rows = w.Count("SELECT COUNT(*) FROM elements");

        w.OpenEditor(stage ? w.Placed(0) : null, null, stage ? null : garland);
        w.Host.Step(3);

        Assert.False(w.Editor.isOpen);
        Assert.Null(w.Editor.checkAction);
        Assert.True(w.Placed(0).SceneObject.ActiveSelf);
        Assert.Equal(rows, w.Count("SELECT COUNT(*) FROM elements"));
    }

    /// <summary>
    /// For a merge, check opens the confirmation modal and saves nothing yet, so the editor must
    /// still be open after thirty steps. The two blocks in the preview are one from each garland.
    /// </summary>
    [Fact]
    public void A_merge_asks_first_before_it_saves()
    {
        var a = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config(("#FF0000", 1)));
        var b = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config(("#0000FF", 1)));
        w.Open((a, -3f, 0f, 1f), (b, 3f, 0f, 1f));

        w.OpenEditor(null, [w.Placed(0), w.Placed(1)], null);

        Assert.Equal(GarlandsExtensionComponent.CUSTOMIZE_UI, w.Editor.currentUI);
        Assert.Equal(w.Editor.OpenConfirmMixGarlandModal, w.Editor.checkAction);
        w.Editor.OnPressCheckButton();
        w.Host.Step(30);
        Assert.True(w.Editor.confirmMixGarlandModal!.SceneObject.ActiveSelf);
        Assert.True(w.Editor.isOpen);
        Assert.Equal(2, w.Preview.garlandElementInStageComponentAlt!.subElementInStageComponents.Length);
    }

    /// <summary>
    /// Block i takes what block i - 1 had, and block 0 takes from the last: red, green, blue
    /// becomes blue, red, green. The material travels with its colour, so 1, 0, 2 becomes 2, 1, 0.
    /// </summary>
    [Fact]
    public void Rotating_moves_each_colour_one_block_forward_and_the_last_wraps_to_the_first()
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb));
        w.Open((garland, 0f, 0f, 1f));
        w.OpenEditor(w.Placed(0), null, null);
        // The button is pressed only once the strip has its elements for all the blocks.
        w.WaitForStrip();
        Assert.True(w.Editor.rotateColorsButtonGO!.ActiveSelf);

        w.Editor.OnPressRotateColorPalette();
        w.Host.Step(20);

        var display = w.Preview.garlandElementInStageComponentAlt!;
        Assert.Equal([new Color(0f, 0f, 1f), new Color(1f, 0f, 0f), new Color(0f, 1f, 0f)], Enumerable.Range(0, 3).Select(i => display.GetSubElementColor(i)!.Value));
        Assert.Equal([2, 1, 0], Enumerable.Range(0, 3).Select(i => display.GetSubElementMaterial(i)!.Value));
        // The builder's configuration and the capture copy follow.
        Assert.Equal(["0000FF", "FF0000", "00FF00"], w.Editor.balloonSpawner!.garlandConfig!.blocks.Select(b => b.color!.TrimStart('#')));
        Assert.Equal(new Color(0f, 0f, 1f), w.Preview.garlandElementInStageComponent!.GetSubElementColor(0));
    }

    /// <summary>
    /// With one block a rotation would map it onto itself. The button object still exists and is
    /// only inactive.
    /// </summary>
    [Fact]
    public void A_garland_of_one_block_has_no_rotate_button()
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(("#FF0000", 1)));
        w.Open((garland, 0f, 0f, 1f));
        w.OpenEditor(w.Placed(0), null, null);
        Assert.False(w.Editor.rotateColorsButtonGO!.ActiveSelf);
    }

    /// <summary>
    /// Both calls must return without effect when there is no preview to change: they may not
    /// throw, build a preview or store a balloon.
    /// </summary>
    [Fact]
    public void With_the_editor_closed_block_changes_do_nothing()
    {
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(Rgb));
        w.Open((garland, 0f, 0f, 1f));
        // Created before the count, so its own row does not disturb the comparison at the end.
        var balloon = w.Balloon("1", "#123456");
        var rows = w.Count("SELECT COUNT(*) FROM elements");

        w.Editor.ChangeGarlandBlock(balloon, 1, new Color(0.5f, 0.5f, 0.5f));
        w.Preview.ChangeBlockColor(Color.White);
        w.Host.Step(3);

        Assert.Null(w.Preview.garlandElementInStageComponentAlt);
        Assert.Equal(rows, w.Count("SELECT COUNT(*) FROM elements"));
    }
}
