/*
 * Opens the editor with its menus in a GestureWorld and checks the element actions panel against
 * the element selected on the stage. Selecting an element fills the panel with its locked or
 * unlocked set, and opening the menu with null stands for the background. The tests call the
 * panel's own handlers, step the host where the effect needs frames, then compare the objects
 * shown, the stored row and the undo steps. The last tests follow the background removal
 * introduction, whose "shown" mark lives in Preferences and whose spawn flag is static, so both
 * are set explicitly before they matter.
 */
using System.Globalization;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Tests.DecoEditionScene.Gestures;

namespace Velmora.Tests.DecoEditionScene.ElementActions;

/// <summary>The element actions panel as the editor builds it: which set and buttons show, the layer buttons and the four moves.</summary>
public sealed class ElementActionsPanelTests : IDisposable
{
    private readonly GestureWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looked up through the controller at each use, so it can only be read once a project has been
    /// opened.
    /// </summary>
    private ElementActionsExtendedComponent Panel => w.Controller.decoEditionUI!.bottomMenuComponent!.elementActionsExtendedComponent!;

    /// <summary>Writes a small picture as the user picture of the element.</summary>
    internal static void WriteUserPicture(string dataFolder, Element element, int width = 8, int height = 8)
    {
        // The file takes its name from the element's image_path, which must be set before this is
        // called.
        var folder = Path.Combine(dataFolder, "user-elements", "Sprites", "elements");
        Directory.CreateDirectory(folder);
        var picture = new Picture(width, height);
        picture.Fill(new Rgba32(30, 160, 90, 255));
        File.WriteAllBytes(Path.Combine(folder, element.image_path!), picture.EncodePng());
    }

    /// <summary>
    /// Stores a new element, makes its picture available, adds it to the open project and returns
    /// its component on the stage. The picture has to be in place before the element is added,
    /// because adding it is what starts the loading.
    /// </summary>
    private ElementInStageComponent Place(int? group, int category, Action<Element>? with = null)
    {
        // The group row is made only when it is missing, so a test can place several elements of
        // one group.
        if (group is { } g && RowMapper.Find<Group>(g) is null)
        {
            w.Db.Group(g);
        }
        var element = w.Db.Element(group, category, e =>
        {
            e.type = Element.TYPE_BOX_COLLIDER;
            // The remote id doubles as the picture's name in the memory source: no group and
            // category 1 give 5001.
            e.remote_id = 5000 + (group ?? 0) + category;
            with?.Invoke(e);
        });
        if (group == Group.MY_ELEMENTS_GROUP)
        {
            // A user picture is named after the element's own id, known only once the row is
            // stored, hence the second write.
            element.image_path = element.id.ToString(CultureInfo.InvariantCulture) + ".png";
            RowMapper.Update(element);
            WriteUserPicture(w.DataFolder, element);
        }
        else
        {
            w.Pictures.Colours[element.remote_id.ToString(CultureInfo.InvariantCulture)] = new Rgba32(120, 80, 200, 255);
        }
        w.Controller.AddElementToProject(element);
        w.Host.Step(3);
        return w.Stage.elementInStageComponentsList.Last(e => e.associateProjectElement?.element?.id == element.id);
    }

    public static TheoryData<string, int?, int, int, int, string, int, string> Visibility => new()
    {
        // name, group, category, bg_removed, is_inflated, role, locked → the buttons shown, in a fixed order
        { "catalogue product", null, 1, 0, 0, "", 0, "lock change select" },
        { "garland", Group.MY_GARLANDS_GROUP, Category.GARLANDS_CATEGORY, 0, 0, "", 0, "lock change edit select" },
        { "garland, admin", Group.MY_GARLANDS_GROUP, Category.GARLANDS_CATEGORY, 0, 0, MainController.ADMIN_ROLE, 0, "lock change edit select upload" },
        { "backdrop", null, Category.BACKDROPS_CATEGORY, 0, 0, "", 0, "lock change edit select" },
        { "text", Group.MY_TEXTS_GROUP, 1, 0, 0, "", 0, "lock change edit select" },
        { "customised colourable", Group.MY_CUSTOMIZED_ELEMENTS_GROUP, 1, 0, 0, "", 0, "lock change edit select" },
        { "user picture", Group.MY_ELEMENTS_GROUP, 1, 0, 0, "", 0, "lock change select removebg" },
        { "user picture, background removed", Group.MY_ELEMENTS_GROUP, 1, 1, 0, "", 0, "lock change select" },
        { "user picture, inflated", Group.MY_ELEMENTS_GROUP, 1, 0, 1, "", 0, "lock change select" },
        { "locked garland", Group.MY_GARLANDS_GROUP, Category.GARLANDS_CATEGORY, 0, 0, MainController.ADMIN_ROLE, 1, "unlock" },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void The_panel_shows_the_set_and_buttons_the_element_allows(string name, int? group, int category, int bgRemoved, int inflated, string role, int locked, string expected)
    {
        _ = name;
        MainController.userRole = role;
        // The introduction is not what this table is about.
        Preferences.SetInt(ElementActionsExtendedComponent.RemoveBackgroundFeatureIntroductionIsShownKey, 1);
        w.OpenNew();
        // The handler is set for each row of the table, yet the garland without a role expects no
        // upload button: the role decides, not the handler.
        Panel.onCallUploadGarland = _ => { };
        var element = Place(group, category, e =>
        {
            e.bg_removed = bgRemoved;
            e.is_inflated = inflated;
        });
        element.OnSelect();
        if (locked == 1)
        {
            // The element is selected unlocked and then locked from the panel, so this row also
            // proves that locking refills the panel that is already open.
            Panel.OnPressLockProjectElement();
        }

        var shown = new List<string>();
        void Check(string label, Engine.Runtime.SceneObject? button)
        {
            // Visibility in the hierarchy is what counts: a button whose own flag is on inside a
            // hidden set is not shown. The order of the checks below is the order of the words in
            // the expected text.
            if (button is { ActiveInHierarchy: true })
            {
                shown.Add(label);
            }
        }
        Check("lock", Panel.lockButtonGO);
        Check("unlock", Panel.unlockButtonGO);
        Check("change", Panel.changeButtonGO);
        Check("edit", Panel.editButtonGO);
        Check("select", Panel.multipleSelectButtonGO);
        Check("removebg", Panel.removeBackgroundButton?.SceneObject);
        Check("upload", Panel.uploadGarlandButtonGO);
        Assert.Equal(expected, string.Join(' ', shown));
        Assert.Equal(locked == 1, Panel.lockedActionsGO!.ActiveSelf);
        Assert.Equal(locked != 1, Panel.unlockedActionsGO!.ActiveSelf);
        Assert.False(Panel.backgroundActionsGO!.ActiveSelf);
    }

    [Fact]
    public void The_background_shows_only_the_background_set_and_leaves_the_layer_buttons_as_they_were()
    {
        w.Open((0f, 0f, 2f, 0, 0), (10f, 10f, 2f, 0, 0));
        w.Element(0).OnSelect();
        // The lower of two squares can go forward but not back, so the buttons differ from each
        // other, and setting them all alike for the background would be noticed.
        var before = Panel.changeLayerButtons.Select(b => b!.Interactable).ToArray();
        Panel.OpenMenu(null);
        Assert.True(Panel.backgroundActionsGO!.ActiveSelf);
        Assert.False(Panel.unlockedActionsGO!.ActiveSelf);
        Assert.False(Panel.lockedActionsGO!.ActiveSelf);
        Assert.Equal(before, Panel.changeLayerButtons.Select(b => b!.Interactable));
    }

    [Fact]
    public void The_bottom_bar_has_no_backgrounds_entry_the_background_is_changed_from_its_own_set()
    {
        w.OpenNew();
        var menu = w.Controller.decoEditionUI!.bottomMenuComponent!;
        var texts = Velmora.Helpers.Multilanguage.MultilanguageManager.instance!;
        var captions = menu.categoriesSectionGO!.GetComponentsInChildren<Velmora.Engine.Ui.TextLabel>().Select(l => l.Text).ToList();
        Assert.Equal(Velmora.Scenes.SelectorModalBuilder.Entries.Select(e => texts.GetUiName(e.TextId)), captions);
        // The fixed count keeps the comparison above from passing on two empty lists.
        Assert.Equal(5, captions.Count);
        Assert.DoesNotContain(texts.GetUiName(Velmora.Scenes.SelectorModalBuilder.BackgroundsTextId), captions);

        Panel.OpenMenu(null);
        var change = Panel.backgroundActionsGO!.Transform.Find("ChangeBackground")!.SceneObject.GetComponent<Velmora.Engine.Ui.Button>()!;
        Assert.True(Panel.backgroundActionsGO.ActiveSelf && change.SceneObject.ActiveSelf);
        Assert.Equal(texts.GetUiName(174), change.SceneObject.GetComponentsInChildren<Velmora.Engine.Ui.TextLabel>(true)[0].Text);
    }

    [Fact]
    public void The_background_sets_upload_closes_the_panel_and_opens_the_picture_pick_for_a_background()
    {
        var picker = new Velmora.Tests.Services.RecordingFilePicker { Permission = Velmora.Engine.Device.FilePickerPermission.Granted };
        // The recording picker must be in use before the button is pressed, so the pick reaches it
        // and not the device.
        using var scope = Velmora.Engine.Device.FilePicker.Use(picker);
        w.OpenNew();
        Panel.OpenMenu(null);
        var upload = Panel.backgroundActionsGO!.Transform.Find("UploadBackground")!.SceneObject.GetComponent<Velmora.Engine.Ui.Button>()!;

        upload.OnClick.Invoke();
        w.Host.Step(2);

        Assert.Single(picker.Picks);
        // A picture picked as a background must be neither cut out nor inflated when it arrives,
        // so both spawn flags have to be off.
        Assert.False(Velmora.DecoEditionScene.DecoEditionState.Current.RemoveBackgroundWhenSpawn);
        Assert.False(Velmora.DecoEditionScene.DecoEditionState.Current.InflateBalloonWhenSpawn);
    }

    [Fact]
    public void The_locked_and_background_sets_keep_the_strips_margin_from_the_screens_edge()
    {
        w.Open((0f, 0f, 2f, 0, 1));
        w.Element(0).OnSelect();
        w.Host.Step(2);
        // Corner 2 gives the right edge and corner 0 the left one, both in the world units in
        // which the screen's width is given.
        static float Right(Engine.Runtime.Transform set, string name) => set.Find(name)!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!.GetWorldCorners()[2].X;
        // Measured while the element is still locked, because unlocking hides this set.
        var unlock = GestureWorld.Width - Right(Panel.lockedActionsGO!.Transform, "Unlock");
        Panel.OnPressUnlockProjectElement();
        w.Host.Step(2);
        var content = Panel.scrollRect!.Content!;
        // The strip's margin is the gap between its content's left edge and its first button, and
        // the other two sets must leave the same gap on the right.
        var margin = content.Transform.Children.First().SceneObject.GetComponent<Engine.Ui.RectTransform>()!.GetWorldCorners()[0].X
            - content.GetWorldCorners()[0].X;
        // Without a real margin here, buttons stuck to the edge could match a strip that has none.
        Assert.True(margin > 4f, "The strip's own margin: " + margin);

        Panel.OpenMenu(null);
        w.Host.Step(2);
        var upload = GestureWorld.Width - Right(Panel.backgroundActionsGO!.Transform, "UploadBackground");
        Assert.Equal(margin, unlock, 1);
        Assert.Equal(margin, upload, 1);
    }

    [Fact]
    public void Unlocking_fills_the_panel_again_with_the_unlocked_set()
    {
        w.Open((0f, 0f, 2f, 0, 1));
        w.Element(0).OnSelect();
        Assert.True(Panel.lockedActionsGO!.ActiveSelf);
        Panel.OnPressUnlockProjectElement();
        Assert.True(Panel.unlockedActionsGO!.ActiveSelf);
        Assert.False(Panel.lockedActionsGO.ActiveSelf);
        // Unlocking also changes the element's project row, not just the set on show.
        Assert.Equal(0, w.Element(0).associateProjectElement!.is_locked);
    }

    [Theory]
    [InlineData(1, 3, false, true)]
    [InlineData(3, 3, true, false)]
    [InlineData(2, 3, true, true)]
    [InlineData(1, 1, false, false)]
    public void Layer_buttons_follow_the_elements_layer(int layer, int squares, bool backOn, bool frontOn)
    {
        // Three squares stand at x -8, 0 and 8. The background holds layer 0, so the square at
        // index 0 is layer 1.
        w.Open([.. Enumerable.Range(0, squares).Select(i => (i * 8f - 8f, 0f, 2f, 0, 0))]);
        w.Element(layer - 1).OnSelect();
        Assert.Equal(layer, w.Element(layer - 1).associateProjectElement!.order_index);
        var interactable = Panel.changeLayerButtons.Select(b => b!.Interactable).ToArray();
        // The first two buttons move towards the front and the last two towards the back. Layer 1
        // of 3 can only go forward, layer 3 of 3 only back, and a lone square neither way.
        Assert.Equal([frontOn, frontOn, backOn, backOn], interactable);
        Assert.Equal(frontOn ? Panel.enableButtonColor : Panel.disableButtonColor, Panel.changeLayerButtonsTexts[0]!.Color);
        Assert.Equal(backOn ? Panel.enableButtonColor : Panel.disableButtonColor, Panel.changeLayerButtonsImages[2]!.Color);
        // The front layer equals the number of squares, since the background is counted as 0.
        Assert.Equal(squares, Panel.frontLayer);
    }

    public static TheoryData<string, int, bool, int> Moves => new()
    {
        // option, overlapping, expected layer of the moved square: it starts at 3 of 5, between far squares at 2 and 4;
        // the squares at 1 and 5 overlap it when asked.
        { "forward, overlap", ElementActionsExtendedComponent.BRING_FORWARD, true, 5 },
        { "forward, alone", ElementActionsExtendedComponent.BRING_FORWARD, false, 4 },
        { "backward, overlap", ElementActionsExtendedComponent.SEND_BACKWARD, true, 1 },
        { "backward, alone", ElementActionsExtendedComponent.SEND_BACKWARD, false, 2 },
        { "to front", ElementActionsExtendedComponent.BRING_TO_FRONT, false, 5 },
        { "to back", ElementActionsExtendedComponent.SEND_TO_BACK, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_layer_move_takes_the_nearest_overlapping_layer_or_one_step_as_one_undo_step(string name, int option, bool overlap, int expected)
    {
        _ = name;
        // At 0.5 the squares on layers 1 and 5 lie almost on top of the moved one, and at 14 they
        // are clear of it.
        var near = overlap ? 0.5f : 14f;
        // The squares on layers 2 and 4 are 20 units higher in each case. With overlap, bringing
        // forward therefore skips layer 4 and lands on 5, while without it the move is a single
        // step from 3 to 4.
        w.Open((near, 0f, 2f, 0, 0), (-14f, 20f, 2f, 0, 0), (0f, 0f, 2f, 0, 0), (14f, 20f, 2f, 0, 0), (-near, 0f, 2f, 0, 0));
        var moved = w.Element(2);
        moved.OnSelect();
        var steps = w.Steps;

        Panel.ChangeLayer(option);
        w.Host.Step(3);

        Assert.Equal(expected, moved.associateProjectElement!.order_index);
        Assert.Equal(steps + 1, w.Steps);
        Assert.Equal(expected, Panel.currentLayer);
        // Layers stay a sequence from the background's 0, in list order.
        Assert.Equal(Enumerable.Range(0, 6), w.Controller.projectElementsList.Select(p => p.order_index));
        // The moved element must not keep entries for the squares it overlapped once the move is
        // done.
        Assert.Empty(moved.elementsInTrigger);

        w.History.GoToBackwardHistory();
        w.Host.Step();
        // One undo brings the square back to layer 3, even from a move that crossed two layers.
        Assert.Equal(3, moved.associateProjectElement!.order_index);
    }

    public static TheoryData<string, int?, int, string> Edits => new()
    {
        // name, group, category → the editor the edit action opens
        { "backdrop", Group.MY_BACKDROPS_GROUP, Category.BACKDROPS_CATEGORY, "backdrop" },
        { "garland", Group.MY_GARLANDS_GROUP, Category.GARLANDS_CATEGORY, "garland" },
        { "text", Group.MY_TEXTS_GROUP, 1, "text" },
        { "customised colourable without its configuration", Group.MY_CUSTOMIZED_ELEMENTS_GROUP, 1, "none" },
        { "catalogue product", null, 1, "none" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_edit_action_opens_the_elements_own_editor_on_it(string name, int? group, int category, string expected)
    {
        _ = name;
        w.OpenNew();
        var placed = Place(group, category);
        placed.OnSelect();
        var ui = w.Controller.decoEditionUI!;
        var backdrops = ui.bottomMenuComponent!.backdropsExtensionComponent!;
        var texts = ui.bottomMenuComponent.textsExtensionComponent!;

        var garlands = ui.extensionsComponent!.garlandsExtensionComponent!;

        Panel.EditProjectElement();
        // The garland editor takes the stage garland as it opens (this bare garland has no blocks to build it from).
        var garlandOpenedOn = garlands.isOpen ? garlands.garlandElementInStageComponent : null;
        w.Host.Step(3);

        // "none" means that none of the three editors opened, as for a catalogue product or a
        // customised element that lacks its configuration.
        var opened = backdrops.isOpen ? "backdrop" : texts.isOpen ? "text" : garlandOpenedOn is not null ? "garland" : "none";
        Assert.Equal(expected, opened);
        if (expected == "backdrop")
        {
            Assert.Same(placed, backdrops.backdropElementInStageComponent);
            // The placed backdrop hides while its editor stands in for it.
            Assert.False(placed.SceneObject.ActiveSelf);
        }
        if (expected == "garland")
        {
            // The garland editor works on this very stage garland.
            Assert.Same(placed, garlandOpenedOn);
        }
        // Holds for each row, "none" included: an element without an editor must not open the
        // elements list instead.
        Assert.False(ui.extensionsComponent?.elementsExtensionComponent?.isOpen ?? false);
    }

    [Fact]
    public void The_introduction_shows_once_after_the_delay_and_never_for_a_picture_added_with_a_spawn_action()
    {
        w.OpenNew();
        ElementInStageComponent.removeBackgroundWhenSpawn = true;
        var flagged = Place(Group.MY_ELEMENTS_GROUP, 1);
        // Placing a picture with a spawn action marks the introduction as shown at once, and uses
        // up the flag so the next picture is not affected.
        Assert.Equal(1, Preferences.GetInt(ElementActionsExtendedComponent.RemoveBackgroundFeatureIntroductionIsShownKey));
        Assert.False(ElementInStageComponent.removeBackgroundWhenSpawn);
        _ = flagged;

        // Clears the mark left by the first picture, so that the second one starts as if the
        // introduction had not been seen.
        Preferences.SetInt(ElementActionsExtendedComponent.RemoveBackgroundFeatureIntroductionIsShownKey, 0);
        var picture = Place(Group.MY_ELEMENTS_GROUP, 1);
        picture.OnSelect();
        Assert.True(Panel.canShowRemoveBackgroundIntroduction);
        // The delay ends between 0.7 and 0.9 seconds: the mark is still 0 after the first wait and
        // 1 after the further 0.2.
        w.Host.StepSeconds(0.7f);
        Assert.Equal(0, Preferences.GetInt(ElementActionsExtendedComponent.RemoveBackgroundFeatureIntroductionIsShownKey));
        w.Host.StepSeconds(0.2f);
        Assert.Equal(1, Preferences.GetInt(ElementActionsExtendedComponent.RemoveBackgroundFeatureIntroductionIsShownKey));
        Panel.OpenMenu(picture);
        // With the mark set, opening the menu on the same picture does not arm the introduction
        // again.
        Assert.False(Panel.canShowRemoveBackgroundIntroduction);
        // The modal itself showed once the delay was over.
        Assert.True(w.Controller.decoEditionUI!.backgroundRemoverModalComponent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_introduction_reopens_aligned_and_try_now_without_an_action_removes_the_selected_pictures_background()
    {
        w.OpenNew();
        var modal = w.Controller.decoEditionUI!.backgroundRemoverModalComponent!;
        var mask = modal.rectMask2D!;
        modal.Show();
        w.Host.Step();
        var insets = modal.initialPadding;
        // Into step 2 of the loop, while the top inset is on its way.
        w.Host.StepSeconds(0.95f);
        Assert.NotEqual(insets, mask.Padding);
        // Hiding the modal in mid-animation must put the insets and the picture's alpha back to
        // their starting values, or the next showing would begin from a half-moved mask.
        modal.SceneObject.SetActive(false);
        w.Host.StepSeconds(0.5f);
        Assert.Equal(insets, mask.Padding);
        Assert.Equal(modal.initialAlpha, modal.backgroundToRemoveImage!.Color.A);
        // With no action attached, the button has to fall back on the element selected in the
        // panel, which is why a picture is placed and selected before the modal is shown again.
        Assert.Null(modal.onCallRemoveBg);

        var picture = Place(Group.MY_ELEMENTS_GROUP, 1);
        picture.OnSelect();
        modal.Show();
        w.Host.Step();
        modal.OnPressTryNowButton();
        Assert.True(Panel.isInflatingOrRemovingBg);
    }
}
