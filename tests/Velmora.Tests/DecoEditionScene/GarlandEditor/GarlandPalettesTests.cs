/*
 * Exercises the palette screen, which photographs the garland once per colour palette and shows
 * each picture on a tile. OpenOnPalettes fills the palette cache, opens a catalogue garland that
 * has a preset palette and steps as far as the test wants. A recording backend keeps the passes
 * and blits, so tests can count the pictures really drawn. Rendering borrows the preview's hidden
 * capture copy, so several tests check that it gets its colours back after a finished or
 * interrupted run.
 */
using System.Numerics;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>The palette screen: its tiles, recolouring by palette, the tap that saves, and leaving it mid-render.</summary>
public sealed class GarlandPalettesTests : IDisposable
{
    /// <summary>
    /// Five blocks against palettes of three colours or fewer, so a palette has to repeat to cover
    /// the garland.
    /// </summary>
    private static readonly (string, int)[] FiveBlocks = [("#111111", 0), ("#222222", 0), ("#333333", 0), ("#444444", 0), ("#555555", 0)];
    private readonly GarlandEditorWorld w = new();
    private readonly RecordingRenderBackend backend = new();

    public GarlandPalettesTests()
    {
        // The backend is attached before any scene opens, so the blit and pass counts start from
        // zero for each test.
        RenderWorld.Of(w.Host.Loop).Attach(backend);
        // A loopback address keeps cloud function calls on this machine.
        w.Host.Loop.Services.Set(new CloudFunctionsSettings("http://127.0.0.1:9", ""));
    }

    public void Dispose() => w.Dispose();

    private GarlandStyleVariationsSelectorComponent List => w.Editor.garlandStyleVariationsSelectorComponent!;

    private static FirebaseColorPalette Palette(int id, params (string Hex, int Material)[] colours) =>
        new() { id = id, colors = [.. colours.Select(c => new ColorPalette { hex = c.Hex, material = c.Material })] };

    /// <summary>
    /// The palettes differ on purpose: one to three colours, one palette with none, and one hex
    /// value without its #. The one without colours still has to get a tile.
    /// </summary>
    private static readonly FirebaseColorPalette[] Six =
    [
        Palette(12, ("#FF0000", 1), ("#00FF00", 2)),
        Palette(13, ("#0000FF", 0)),
        Palette(14, ("FFFF00", 1), ("#00FFFF", 0), ("#FF00FF", 2)),
        Palette(15),
        Palette(16, ("#808080", 1)),
        Palette(17, ("#000000", 2), ("#FFFFFF", 1)),
    ];

    // A stage garland with a preset palette opens on the palette screen, which reads the palettes and renders them.
    private void OpenOnPalettes(int steps = 40, int preset = 12)
    {
        // The cache must be filled before the editor opens, because the screen reads its palettes
        // during the opening.
        FirebaseCacheManager.SaveFirebaseColorPalettes([.. Six]);
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(FiveBlocks), palette: preset);
        w.Open((garland, 1f, 1f, 1f));
        // The hub is called directly because the world's OpenEditor steps until the opening ends.
        // With steps = 0 the caller can catch the rendering half done.
        w.Hub.OpenGarlandsExtension(w.Placed(0), null, null, null);
        w.Host.Step(steps);
    }

    /// <summary>
    /// Gives one hex text per block without the #, which is why the expected values below have
    /// none. A block without a colour makes this throw.
    /// </summary>
    private static string[] Colours(Velmora.DecoEditionScene.DecoEditionStageComponents.ElementInStageComponent copy) =>
        [.. Enumerable.Range(0, copy.subElementInStageComponents.Length).Select(b => Velmora.Helpers.Tools.ColorToHex(copy.GetSubElementColor(b)!.Value))];

    [Fact]
    public void Every_palette_gets_a_frozen_tile_the_opening_palette_is_marked_and_the_copy_goes_back_in_its_own_colours()
    {
        OpenOnPalettes();

        Assert.True(List.garlandsAreLoaded);
        Assert.Equal(Six.Select(p => p.id), List.garlandStyleVariationInSelectorComponents.Select(t => t.associatedFirebaseColorPalette!.id));
        Assert.All(List.garlandStyleVariationInSelectorComponents, t => Assert.True(t.isLoaded && t.frozenRT is not null && !t.loadingSkeletonGO!.ActiveSelf));
        // Six tiles, six copies of the one live picture, each into a target of its own.
        var live = List.captureStyleTexture!;
        Assert.Equal(6, backend.Blits.Count(b => b.Source == live.Texture));
        // Six different destinations show that no tile's frozen picture is overwritten by a later
        // one.
        Assert.Equal(6, backend.Blits.Where(b => b.Source == live.Texture).Select(b => b.Destination).Distinct().Count());
        Assert.Equal(12, List.selectedPaletteId);
        // Each tile's picture draws the capture copy's balloons alone, not the display copy sharing their layers.
        var capture = w.Preview.garlandElementInStageComponent!;
        // Inactive renderers are included because the capture copy is already hidden again at this
        // point; without them the set would miss its balloons.
        var own = capture.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true).ToHashSet();
        var pictures = backend.PassesOf(List.CaptureCamera!.SceneObject.Name).ToList();
        Assert.Equal(6, pictures.Count);
        // All is true for an empty sequence, so Any is needed to reject a pass that drew nothing.
        Assert.All(pictures, p => Assert.True(p.Sources.Any() && p.Sources.All(s => s is Renderer r && own.Contains(r))));
        // The capture copy is back, hidden, in the garland's own colours; the camera is off.
        Assert.False(capture.SceneObject.ActiveSelf);
        Assert.Equal(Colours(w.Preview.garlandElementInStageComponentAlt!), Colours(capture));
        Assert.False(List.CaptureCamera!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Block i takes colour i modulo 2: blocks 0, 2 and 4 turn red with material 1, blocks 1 and 3
    /// blue with material 2. The configuration has to follow the copies, since it also holds the
    /// garland's colours.
    /// </summary>
    [Fact]
    public void Two_colours_on_five_blocks_go_round_in_turn_on_both_copies_and_into_the_configuration()
    {
        OpenOnPalettes();
        var palette = Palette(40, ("#FF0000", 1), ("#0000FF", 2));

        List.ApplyColorPaletteToGarlandPreview(palette);

        string[] expected = ["FF0000", "0000FF", "FF0000", "0000FF", "FF0000"];
        Assert.Equal(expected, Colours(w.Preview.garlandElementInStageComponentAlt!));
        Assert.Equal(expected, Colours(w.Preview.garlandElementInStageComponent!));
        Assert.Equal([1, 2, 1, 2, 1], Enumerable.Range(0, 5).Select(b => w.Preview.garlandElementInStageComponentAlt!.GetSubElementMaterial(b)));
        // The # is trimmed so that only the digits are compared.
        Assert.Equal(expected, w.Editor.balloonSpawner!.garlandConfig!.blocks.Select(b => b.color!.TrimStart('#')));
        Assert.Equal(40, w.Editor.currentSelectedPaletteId);
        // A palette without colours changes no block but still becomes the selected palette.
        List.ApplyColorPaletteToGarlandPreview(Palette(41));
        Assert.Equal(expected, Colours(w.Preview.garlandElementInStageComponentAlt!));
        Assert.Equal(41, w.Editor.currentSelectedPaletteId);
    }

    /// <summary>
    /// What a tap does depends on whether its palette is the current one. Starting at 12, a tap on
    /// 13 applies 13, a tap on 12 applies 12, and only the next tap on 12 saves.
    /// </summary>
    [Fact]
    public void A_tap_applies_a_palette_a_second_tap_saves_and_a_third_within_the_cooldown_does_nothing()
    {
        OpenOnPalettes();
        var first = List.garlandStyleVariationInSelectorComponents[0];
        var second = List.garlandStyleVariationInSelectorComponents[1];
        Assert.True(first.IsSelected);

        // Another palette first: applied, and the next tap on the opening one applies it again without saving.
        second.OnPressButton();
        // A next allowed time still at 0 shows that applying a palette does not start the
        // cooldown.
        Assert.Equal((13, true, false, 0f), (w.Editor.currentSelectedPaletteId, second.IsSelected, first.IsSelected, List.nextAllowedRepeatedSaveTime));
        first.OnPressButton();
        Assert.Equal((12, true, false), (w.Editor.currentSelectedPaletteId, first.IsSelected, w.Editor.isSaving));

        first.OnPressButton();
        Assert.True(w.Editor.isSaving);
        var next = List.nextAllowedRepeatedSaveTime;
        // No frame is stepped between the press and this line, so the clock still reads what it
        // read when the save began.
        Assert.Equal(Time.UnscaledElapsed + GarlandStyleVariationsSelectorComponent.DefaultRepeatedTapSaveCooldown, next, 3);
        first.OnPressButton();
        // An accepted tap would have set a new time, so an unchanged value means that the tap was
        // ignored.
        Assert.Equal(next, List.nextAllowedRepeatedSaveTime);

        // The editor closes by itself once the save is done. The source garland is in the
        // catalogue group, so the single row found below is the saved one.
        w.Host.StepUntilDone(() => !w.Editor.isOpen, 60);
        var saved = RowMapper.Query<Element>("SELECT * FROM elements WHERE group_id = ? ORDER BY id DESC", Group.MY_GARLANDS_GROUP);
        Assert.Equal(12, Assert.Single(saved).preset_palette_id);
    }

    [Fact]
    public void Leaving_the_palette_screen_mid_render_puts_the_copy_back_and_coming_back_renders_only_the_rest()
    {
        OpenOnPalettes(steps: 0);
        w.Host.StepUntilDone(() => List.garlandStyleVariationInSelectorComponents.Any(t => t.isLoaded), 30);
        Assert.True(List.IsRendering);
        var done = List.garlandStyleVariationInSelectorComponents.Where(t => t.isLoaded).ToList();
        // At least one tile must be finished and at least one still open, or the interruption
        // would prove nothing.
        Assert.InRange(done.Count, 1, 5);
        var frozen = done.Select(t => t.frozenRT).ToList();
        var capture = w.Preview.garlandElementInStageComponent!;

        w.Editor.OnPressSwitchUIButton(GarlandsExtensionComponent.CUSTOMIZE_UI);
        w.Host.Step(2);

        Assert.False(List.IsRendering);
        Assert.False(capture.SceneObject.ActiveSelf);
        // The copy must have left the place where it stands for its pictures, besides being hidden
        // and recoloured.
        Assert.NotEqual(GarlandPalettesStandX, capture.Transform.Position.X);
        Assert.Equal(Colours(w.Preview.garlandElementInStageComponentAlt!), Colours(capture));
        Assert.False(List.CaptureCamera!.SceneObject.ActiveSelf);

        // A local function, so each call counts afresh. The value stored in blits is the baseline
        // from before the return to the screen.
        int TileCopies() => backend.Blits.Count(b => b.Source == List.captureStyleTexture!.Texture);
        var blits = TileCopies();
        w.Editor.OnPressSwitchUIButton(GarlandsExtensionComponent.SELECT_VARIANT_STYLE_UI);
        w.Host.Step(40);
        Assert.True(List.garlandsAreLoaded);
        // With two tiles done before leaving, for example, exactly four more copies are allowed.
        // The finished tiles must also keep the same targets.
        Assert.Equal(6 - done.Count, TileCopies() - blits);
        Assert.Equal(frozen, done.Select(t => t.frozenRT));
    }

    /// <summary>
    /// Taken from the builder, so the check follows if the place is moved there.
    /// </summary>
    private static float GarlandPalettesStandX => Velmora.Scenes.GarlandPalettesBuilder.StandPlace.X;

    /// <summary>
    /// Unlike a switch of screen, closing also clears the tiles, so there is nothing to resume.
    /// </summary>
    [Fact]
    public void Closing_mid_render_stops_it_and_switches_the_camera_off_though_the_copies_are_gone()
    {
        OpenOnPalettes(steps: 0);
        w.Host.StepUntilDone(() => List.garlandStyleVariationInSelectorComponents.Any(t => t.isLoaded), 30);
        Assert.True(List.IsRendering);

        w.Editor.OnPressCloseButtton();
        w.Host.Step(5);

        Assert.False(List.IsRendering);
        Assert.False(List.CaptureCamera!.SceneObject.ActiveSelf);
        Assert.Empty(List.garlandStyleVariationInSelectorComponents);
    }

    [Fact]
    public void A_failed_palette_read_leaves_the_screen_without_tiles()
    {
        // No cache and no document database: the read fails and says why.
        var garland = w.Garland(Group.GARLANDS_GROUP, GarlandEditorWorld.Config(FiveBlocks), palette: 12);
        w.Open((garland, 1f, 1f, 1f));
        // Capturing starts after the project has loaded, so the messages searched come from the
        // opening of the editor.
        using var log = new LogCapture();
        w.Hub.OpenGarlandsExtension(w.Placed(0), null, null, null);
        w.Host.Step(20);

        Assert.True(w.Editor.isOpen);
        Assert.Empty(List.garlandStyleVariationInSelectorComponents);
        Assert.Contains(log.Messages, m => m.StartsWith("[GetAllColorPalettes]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second Bounds argument is half the size: 2 and 0.5 for a garland 4 wide and 1 high. At
    /// aspect 2 the width needs a half height of 2 / 2 = 1, more than the 0.5 the height needs, and
    /// a tenth is added to give 1.1. The camera ends at z = 1 - 11 = -10.
    /// </summary>
    [Fact]
    public void A_garland_4_wide_and_1_high_seen_at_aspect_2_is_framed_at_size_1_1_from_11_units()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>(c => c.Aspect = 2f);
        var list = new SceneObject("list").AddComponent<GarlandStyleVariationsSelectorComponent>(l => l.CaptureCamera = camera);

        list.AdjustCameraToBounds(new Bounds(new Vector3(3f, 2f, 1f), new Vector3(2f, 0.5f, 0.25f)));

        Assert.True(camera.Orthographic);
        Assert.Equal(1.1f, camera.OrthographicSize, 4);
        Assert.Equal(new Vector3(3f, 2f, 1f - 11f), camera.Transform.Position);
    }
}
