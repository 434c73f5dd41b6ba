/*
 * Builds the multi-selection's scene objects under the stage and its actions panel beside the
 * bottom bar, then joins them through component fields. Handles and panel are made first, then the
 * drag handler, then the group that refers to them; the handles get their reference back to the
 * group afterwards, which closes the circle. The selector comes last and is stored on the stage,
 * where the panel's flip action looks it up at tap time. Button callbacks capture variables that
 * are still null when the buttons are made and are filled once the component has been added. The
 * group, its frame outline, the handles and the panel are left inactive.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// The editor's multi-selection pieces: the group object (its frame sprite, frame outline and collider), the
/// pivot the members turn about, the members' outline template, the corner handles and the group actions panel
/// above the bottom bar, on the screen kit.
/// </summary>
public static class DecoEditionMultiSelectionBuilder
{
    /// <summary>The group stands just behind the handles and in front of the elements, so a press inside the frame is its own.</summary>
    public const float GroupDepthWorldUnits = -199f;

    /// <summary>Interface texts of the panel.</summary>
    public const int SelectAllTextId = 2140, SelectGarlandsTextId = 2141, PaletteTextId = 2142, FlipTextId = 2143, DeleteTextId = 2144,
        DeselectTextId = 2145, ForwardTextId = 2146, BackwardTextId = 2147;

    /// <summary>Everything the builder made, for the scene builder and tests.</summary>
    public sealed record Pieces(MultipleElementsSelectorComponent Selector, GroupOfElementsInStageComponent Group, GroupOfElementsActionsUIComponent Handles, GroupOfElementsActionsExtendedComponent Panel);

    /// <summary>Builds the pieces and gives the stage its multi-selection; the stage's guides must exist already.</summary>
    public static Pieces Build(ScreenKit kit, Icons icons, DecoEditionStage stage, Transform bottomBar)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(bottomBar);
        var colors = kit.Theme.Colors;
        var stageObject = stage.SceneObject;
        // Falls back to the stage itself when it has no separate parent for elements. The group
        // keeps this object as the members' original parent.
        var elementsParent = stage.elementsInStageParentTransform?.SceneObject ?? stageObject;

        var outlines = new SceneObject("ElementsInStageOutlines", stageObject);
        // Created once outside the template function, so the outlines it makes share this
        // material, and changing its colour recolours them together.
        var outlineMaterial = new Material(ShaderCatalog.Sprite, "GroupMemberOutline") { Color = colors.Primary };
        // Works as a prefab: the function itself is handed to the group as outlinePrefab, so
        // nothing is created here and each call yields a new, active outline object without a
        // parent. The LineRenderer is added before CreateLineRenderer runs, so its material and
        // sorting layer are already set by then.
        SceneObject OutlineTemplate()
        {
            var o = new SceneObject("GroupMemberOutline");
            o.AddComponent<LineRenderer>(l =>
            {
                l.SharedMaterial = outlineMaterial;
                l.SortingLayerName = SortingLayers.Top;
            });
            o.AddComponent<SpriteOutline>().CreateLineRenderer();
            return o;
        }

        var pivot = new SceneObject("ChangeTransformOfElementsParent", stageObject);
        var local = new SceneObject("LocalElementsInStage", stageObject);

        // Built before the group, whose initialiser below takes both. The panel's root comes out
        // separately because the fallback callbacks further down show and hide that object.
        var handles = BuildHandles(kit, icons, stageObject);
        var panel = BuildPanel(kit, bottomBar, out var panelRoot);

        var groupObject = new SceneObject("GroupOfElementsInStage", stageObject);
        groupObject.Transform.Position = new Vector3(0f, 0f, GroupDepthWorldUnits);
        // A trigger collider registers touches and overlaps without pushing other bodies.
        var collider = groupObject.AddComponent<BoxCollider2D>(c => c.IsTrigger = true);
        var framing = new SceneObject("FramingSelection", groupObject).AddComponent<SpriteRenderer>(r =>
        {
            // One unit square: the frame's size is its scale; it is drawn by the outline, not by itself.
            r.Sprite = Sprite.Create(new Texture(1, 1, "FramingSelection"), pixelsPerUnit: 1f);
            r.Color = Color.Clear;
        });
        // A child of the stage, not of the group, so it has its own active state: hiding the group
        // does not hide this outline, which is why it is deactivated separately.
        var frameOutline = new SceneObject("GroupFrameOutline", stageObject);
        frameOutline.AddComponent<LineRenderer>(l =>
        {
            l.SharedMaterial = new Material(ShaderCatalog.Sprite, "GroupFrameOutline") { Color = colors.Ink };
            l.SortingLayerName = SortingLayers.Top;
        });
        var frame = frameOutline.AddComponent<GroupSpriteRendererOutline>();
        frame.CreateLineRenderer();
        frameOutline.SetActive(false);

        var drag = groupObject.AddComponent<GroupOfElementsInStageDragHandler>(d =>
        {
            d.framingSelectionSpriteRenderer = framing;
            d.framingGroupSpriteOutline = frame;
            // Passes the guides and corner marks as they are at this moment.
            // DecoEditionGesturesBuilder.Build assigns the two guide lines, so it has to run
            // first; a guide put on the stage later would not reach this handler through here.
            d.SetUp(stage.verticalLine, stage.horizontalLine, stage.topRight, stage.bottomLeft);
        });
        var group = groupObject.AddComponent<GroupOfElementsInStageComponent>(g =>
        {
            g.groupOfElementsInStageDragHandler = drag;
            g.collider2D = collider;
            g.groupOfElementsActionsExtendedComponent = panel;
            g.groupOfElementsActionsUIComponent = handles;
            g.originalElementsInStageParent = elementsParent;
            g.localElementsInStageParent = local;
            g.changeTransformOfElementsParent = pivot;
            g.elementsInStageOutlinesParent = outlines;
            g.outlinePrefab = OutlineTemplate;
            g.frontDepth = GroupDepthWorldUnits;
        });
        // Set here and not in BuildHandles because the group needs the handles in its own
        // initialiser; one of the two references has to wait until both exist.
        handles.groupOfElementsInStageComponent = group;
        // With a bottom menu on the bar, the menu takes over the panel. Without one, the panel's
        // open and close callbacks simply switch its root on and off, so it still works on a plain
        // bar.
        if (bottomBar.SceneObject.GetComponent<BottomMenuComponent>() is { } menu)
        {
            menu.SetUpGroupOfElementsActionsMenu(panel);
        }
        else
        {
            panel.setOnCallOpenMenuCallback(() => panelRoot.SetActive(true));
            panel.setOnCallCloseMenuCallback(() => panelRoot.SetActive(false));
        }

        // The editor's notice, where the group drag tells of a locked member; over the whole interface.
        if (bottomBar.Parent?.Parent is { } canvas)
        {
            // The canvas is taken to be two levels above the bar: bar, column, canvas. If either
            // parent is missing, no notice is created and the build goes on.
            kit.Notice(canvas);
        }

        var selector = new SceneObject("MultipleElementsSelector", stageObject).AddComponent<MultipleElementsSelectorComponent>(m => m.groupOfElementsInStageComponent = group);
        stage.multipleElementsSelectorComponent = selector;
        // The group starts hidden; its listeners subscribe when it first shows.
        groupObject.SetActive(false);
        return new Pieces(selector, group, handles, panel);
    }

    /// <summary>
    /// Makes the group's four corner handles with the single-element builder's Handle method. The
    /// tap callbacks capture the variable handles, not its value at that time, so they reach the
    /// component assigned near the end; until then the null check makes a tap do nothing. The
    /// rotate handle passes null and therefore gets a collider but no TouchableObject.
    /// </summary>
    private static GroupOfElementsActionsUIComponent BuildHandles(ScreenKit kit, Icons icons, SceneObject stageObject)
    {
        var size = EditorGestureOptions.Current.HandleSizeWorldUnits;
        var set = new SceneObject("GroupOfElementsActionsUI", stageObject);
        GroupOfElementsActionsUIComponent? handles = null;
        var rotate = DecoEditionGesturesBuilder.Handle(kit, icons, set.Transform, "GroupScaleAndRotateButton", "rotate-clockwise", size, null);
        var delete = DecoEditionGesturesBuilder.Handle(kit, icons, set.Transform, "GroupDeleteButton", "trash", size, () => handles?.DeleteProjectElement());
        var duplicate = DecoEditionGesturesBuilder.Handle(kit, icons, set.Transform, "GroupDuplicateButton", "copy", size, () => handles?.DuplicateProjectElement());
        var cancel = DecoEditionGesturesBuilder.Handle(kit, icons, set.Transform, "GroupCancelButton", "x", size, () => handles?.CancelSelection());
        foreach (var handle in new[] { rotate, delete, duplicate, cancel })
        {
            // A press on a handle never starts a group drag.
            handle.Tag = GroupOfElementsInStageDragHandler.ScaleButtonTag;
        }
        handles = set.AddComponent<GroupOfElementsActionsUIComponent>(h =>
        {
            h.scaleAndRotateButtonGO = rotate;
            h.deleteButtonGO = delete;
            h.duplicateButtonGO = duplicate;
            h.cancelButtonGO = cancel;
        });
        set.SetActive(false);
        return handles;
    }

    /// <summary>
    /// The panel: the counter and a scrolling strip of labelled actions on top, the forward and backward layer
    /// pairs below, resting over the bottom bar at the foot of the editor's column.
    /// </summary>
    private static GroupOfElementsActionsExtendedComponent BuildPanel(ScreenKit kit, Transform bottomBar, out SceneObject root)
    {
        // The panel becomes a sibling of the bottom bar inside their common column; a bar without
        // a parent holds the panel itself.
        var column = bottomBar.Parent ?? bottomBar;
        var theme = kit.Theme;
        var sheet = kit.Stack(column, "GroupOfElementsActions", theme.Spacing.Small, ScreenKit.Inset(theme.Spacing.Large, theme.Spacing.Small));
        // Its surface takes the touches over the bar beneath it, which stays in place for when the set ends.
        kit.Surface(sheet, theme.Colors.Surface, 0f);
        ScreenKit.Overlay(sheet);
        // Anchors from (0, 0) to (1, 0) with zero offsets stretch the sheet over the column's full
        // width along its bottom edge. The pivot's y of 0 keeps that edge in place, so the height
        // FitHeight gives grows upwards. This follows Overlay so that these anchors are the ones
        // that stand.
        sheet.SetAnchorsAndPivot(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        sheet.OffsetMin = Vector2.Zero;
        sheet.OffsetMax = Vector2.Zero;
        ScreenKit.FitHeight(sheet);
        root = sheet.SceneObject;

        var top = kit.Row(sheet.Transform, "Top", theme.Spacing.Small);
        ScreenKit.Fixed(top, height: theme.Sizes.Button);
        ScreenKit.Fill(top, height: false);
        var counter = kit.Literal(top.Transform, "Counter", "0", theme.Type.Title, theme.Colors.Primary, TextAlignment.Center);
        // The counter keeps a fixed width whatever number it shows, and the scrolling strip fills
        // the remaining width of the row.
        ScreenKit.Fixed(counter.RectTransform, width: theme.Sizes.Button);
        var strip = kit.ScrollRow(top.Transform, "Actions", theme.Sizes.Button, theme.Spacing.Small);
        ScreenKit.Fill(strip.RectTransform, height: false);
        GroupOfElementsActionsExtendedComponent? panel = null;
        // The order of entries is a contract: the initialiser below picks buttons by position (0
        // select all, 1 garlands, 2 palette, 5 deselect) and builds the rectangle, label and text
        // id lists in this same order. A new entry placed before Deselect would shift index 5.
        // Flip does not go through the panel but follows the current stage to the group's handles,
        // and does nothing if a link on the way is null.
        var actions = new (string Name, int TextId, Action Act)[]
        {
            ("SelectAll", SelectAllTextId, () => panel?.SelectAllElementsInStage()),
            ("SelectGarlands", SelectGarlandsTextId, () => panel?.SelectAllGarlands()),
            ("Palette", PaletteTextId, () => panel?.ChangeGarlandsColorPalette()),
            ("Flip", FlipTextId, () => StageTouchGuards.Stage?.multipleElementsSelectorComponent?.groupOfElementsInStageComponent?.groupOfElementsActionsUIComponent?.FlipGroup()),
            ("Delete", DeleteTextId, () => panel?.DeleteElementsInStageComponents()),
            ("Deselect", DeselectTextId, () => panel?.DeselectAllElements()),
        };
        // ToArray is needed because Select is lazy: without it, the loop and the lists below would
        // each run the factory again and create another set of buttons.
        var buttons = actions.Select(a => kit.SecondaryButton(strip.Content!.Transform, a.Name, a.TextId, a.Act)).ToArray();
        foreach (var button in buttons)
        {
            // The panel sizes each button as its label plus a fixed margin, the label centred in it.
            if (button.SceneObject.GetComponent<HorizontalLayoutGroup>() is { } fit)
            {
                fit.Padding = ScreenKit.Inset(0f);
            }
        }

        var layers = kit.Row(sheet.Transform, "Layers", theme.Spacing.Small);
        ScreenKit.Fixed(layers, height: theme.Sizes.Button);
        ScreenKit.Fill(layers, height: false);
        var forwardLabel = kit.Text(layers.Transform, "ForwardLabel", ForwardTextId, theme.Type.Caption, theme.Colors.Ink, TextAlignment.Right);
        ScreenKit.Fill(forwardLabel.RectTransform, height: false);
        var bringForward = kit.IconButton(layers.Transform, "BringForward", "chevron-up", () => panel?.ChangeLayer(GroupOfElementsActionsExtendedComponent.BRING_FORWARD));
        var bringToFront = kit.IconButton(layers.Transform, "BringToFront", "chevrons-up", () => panel?.ChangeLayer(GroupOfElementsActionsExtendedComponent.BRING_TO_FRONT));
        var backwardLabel = kit.Text(layers.Transform, "BackwardLabel", BackwardTextId, theme.Type.Caption, theme.Colors.Ink, TextAlignment.Right);
        ScreenKit.Fill(backwardLabel.RectTransform, height: false);
        var sendBackward = kit.IconButton(layers.Transform, "SendBackward", "chevron-down", () => panel?.ChangeLayer(GroupOfElementsActionsExtendedComponent.SEND_BACKWARD));
        var sendToBack = kit.IconButton(layers.Transform, "SendToBack", "chevrons-down", () => panel?.ChangeLayer(GroupOfElementsActionsExtendedComponent.SEND_TO_BACK));
        // Fixes the order shared by the button and icon lists: forward, front, backward, back. The
        // label list has only two entries, one for each pair.
        var layerButtons = new[] { bringForward, bringToFront, sendBackward, sendToBack };

        // Added to the sheet's own object, so the returned root and the panel component are shown
        // and hidden together. From this assignment on, the callbacks above reach a real panel.
        panel = sheet.SceneObject.AddComponent<GroupOfElementsActionsExtendedComponent>(p =>
        {
            p.elementsCounterText = counter;
            p.actionsButtonsRT = [.. buttons.Select(b => b.GetComponent<RectTransform>()!)];
            p.actionsButtonsTexts = [.. buttons.Select(b => b.label)];
            p.multilanguageManagerTextsIds = [.. actions.Select(a => a.TextId)];
            p.changeLayerButtons = [.. layerButtons];
            p.changeLayerButtonsImages = [.. layerButtons.Select(b => b.icon)];
            p.changeLayerButtonsTexts = [forwardLabel, backwardLabel];
            p.enableButtonColor = theme.Colors.Ink;
            p.disableButtonColor = theme.Colors.Muted;
            // Positions in the actions array above; moving an entry there means changing these
            // indexes too.
            p.selectAllButtonGO = buttons[0].SceneObject;
            p.selectGarlandsButtonGO = buttons[1].SceneObject;
            p.colorButtonGO = buttons[2].SceneObject;
            p.cancelButtonGO = buttons[5].SceneObject;
            p.scrollRect = strip;
        });
        // Deactivated only after the component and its fields are in place; the bottom menu or the
        // fallback callback shows it later.
        root.SetActive(false);
        return panel;
    }
}
