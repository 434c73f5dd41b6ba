/*
 * Builds the objects behind a user's own stage backgrounds in code and wires them to the module
 * that drives them. Build makes the image picker, the delete confirmation and the snapshot camera,
 * has BuildAdjustScreen assemble the adjust screen, and then passes these to
 * CustomBackgroundsModule. Buttons are created before the component they call, so their handlers
 * capture a local variable that is filled in later. The confirmation, the camera and the adjust
 * screen are left inactive, so building them changes nothing on view.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The user's own backgrounds: the module with its picker, its snapshot camera and its delete confirmation, and
/// the adjust screen in front of the stage (a dimmed stage, the frame with its mask, the photo, four edge guides)
/// with its quarter-turn button over the stage area.
/// </summary>
public static class CustomBackgroundsBuilder
{
    public const int ConfirmTitleTextId = 4172, ConfirmBodyTextId = 4173;

    /// <summary>
    /// The same ids as CustomElementsBuilder's Cancel and Delete, so changing one of these texts
    /// changes both confirmations.
    /// </summary>
    private const int CancelTextId = 751, DeleteTextId = 2476;

    /// <summary>How far in front of the camera the screen stands: in front of every stage layer.</summary>
    public const float DistanceFromCamera = 5f;

    /// <summary>Drawing order of the screen's pieces, above every stage layer.</summary>
    private const int BaseOrder = 100_000;

    /// <summary>How much of the stage the dimming lets through.</summary>
    private const float ScrimAlpha = 0.75f;

    /// <summary>How much of the photo beyond the frame shows.</summary>
    private const float OutsideAlpha = 0.4f;

    /// <summary>The dimming's side in world units, more than any stage view.</summary>
    private const float ScrimSide = 2000f;

    /// <summary>
    /// Each call makes a new module and adds one more listener to the caller's saveButton, so a
    /// second call with the same button would make one tap save through two modules.
    /// </summary>
    public static CustomBackgroundsModule Build(ScreenKit kit, Transform canvas, Camera main, RectTransform visibleArea, Button saveButton)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(saveButton);
        var theme = kit.Theme;
        var holder = new SceneObject("CustomBackgroundsModule");
        var picker = ImagePicker.ImagePickerBuilder.Build(kit, holder, canvas, "BackgroundImagePicker");

        var (confirmRoot, confirmCard, confirmPresenter) = kit.ModalFrame(canvas, "ConfirmDeleteBackgroundModal");
        // A tap beside the card does not close it; the way out is through Cancel or Delete, which
        // both go through the module.
        confirmPresenter.closeOnBackdropClick = false;
        // The two handlers below capture this variable, not its present null, so they reach the
        // module once it is assigned further down. Until then the ?. turns a tap into nothing.
        CustomBackgroundsModule? module = null;
        kit.Text(confirmCard.Transform, "Title", ConfirmTitleTextId, theme.Type.Heading, theme.Colors.Ink, TextAlignment.Center);
        kit.Text(confirmCard.Transform, "Body", ConfirmBodyTextId, theme.Type.Body, theme.Colors.Body, TextAlignment.Center);
        var confirmButtons = kit.EvenRow(confirmCard.Transform, "Buttons", theme.Spacing.Medium);
        kit.SecondaryButton(confirmButtons.Transform, "Cancel", CancelTextId, () => module?.CloseConfirmDeleteModal());
        kit.DangerButton(confirmButtons.Transform, "Delete", DeleteTextId, () => module?.DeleteBackground());
        confirmRoot.SceneObject.SetActive(false);

        // Position and background colour are copied from the main camera once, here; later changes
        // to the main camera do not carry over by themselves. It is switched off so that it does
        // not draw alongside the main camera.
        var snapshotCamera = new SceneObject("CustomBackgroundCamera").AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.BackgroundColor = main.BackgroundColor;
        });
        snapshotCamera.Transform.Position = main.Transform.Position;
        snapshotCamera.SceneObject.SetActive(false);

        var adjust = BuildAdjustScreen(kit, main, visibleArea);
        module = holder.AddComponent<CustomBackgroundsModule>(m =>
        {
            m.imagePicker = picker;
            m.adjustCustomBackgroundComponent = adjust;
            m.newCamera = snapshotCamera;
            m.deleteConfirmationModalGO = confirmRoot.SceneObject;
            m.deleteConfirmationPresenter = confirmPresenter;
        });
        // The module exists by now, so its method is bound directly, without the captured variable
        // the confirmation's buttons need.
        saveButton.OnClick.AddListener(module.SaveBackground);
        return module;
    }

    /// <summary>
    /// Depth and sorting order agree, from back to front: dimming, faded photo, frame, masked
    /// photo, guides. With the main camera at z -10 the root stands at -5, the dimming at -4.7, the
    /// frame at -4.8, the faded photo at -4.9 and the photo itself at -5. Keep both in step when
    /// adding a piece.
    /// </summary>
    private static AdjustCustomBackgroundComponent BuildAdjustScreen(ScreenKit kit, Camera main, RectTransform visibleArea)
    {
        var theme = kit.Theme;
        // At one pixel per unit, the sprite's world size is its pixel size times the object's
        // scale. The dimming, the mask and the frame share it.
        var white = Sprite.Create(Texture.White, pixelsPerUnit: 1f, name: "White");
        var root = new SceneObject("AdjustCustomBackground");
        root.Transform.Position = new Vector3(0f, 0f, main.Transform.Position.Z + DistanceFromCamera);

        var scrim = new SceneObject("Dimming", root);
        scrim.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        scrim.Transform.LocalScale = new Vector3(ScrimSide, ScrimSide, 1f);
        scrim.AddComponent<SpriteRenderer>(r => Order(r, 0, white, theme.Colors.Scrim with { A = ScrimAlpha }));

        // The mask sits on the parent and the visible rectangle on its child, so moving or scaling
        // the parent keeps the two together.
        var frameParent = new SceneObject("Frame", root);
        frameParent.Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
        frameParent.AddComponent<SpriteMask>(m => m.Sprite = white);
        var frame = new SceneObject("DesiredRect", frameParent).AddComponent<SpriteRenderer>(r => Order(r, 2, white, theme.Colors.Surface));

        // The photo is drawn twice: a faded copy under the frame, and a full one over it that
        // shows only inside the mask. The copy is a child, so it follows the photo's moves, turns
        // and scale. Both start without a sprite, as no picture is chosen yet.
        var photo = new SceneObject("Photo", root);
        var outside = new SceneObject("Outside", photo);
        outside.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        var outsideRenderer = outside.AddComponent<SpriteRenderer>(r => Order(r, 1, null, Color.White with { A = OutsideAlpha }));
        var photoRenderer = photo.AddComponent<SpriteRenderer>(r =>
        {
            Order(r, 3, null, Color.White);
            r.MaskInteraction = MaskInteraction.VisibleInsideMask;
        });
        var collider = photo.AddComponent<BoxCollider2D>();

        var guides = new LineRenderer[4];
        for (var i = 0; i < guides.Length; i++)
        {
            var guide = new SceneObject("Guide" + i, root);
            guides[i] = guide.AddComponent<LineRenderer>(l =>
            {
                l.SortingLayerName = SortingLayers.Top;
                l.SortingOrder = BaseOrder + 4;
            });
            guide.SetActive(false);
        }

        // The quarter-turn button lives on the interface, over the stage area, placed at the frame's corner.
        var layer = ScreenKit.Overlay(UiFactory.Child(visibleArea.Transform, "AdjustCustomBackgroundInterface"));
        CustomBackgroundGridComponent? grid = null;
        var rotate = kit.IconButton(layer.Transform, "RotateBackground", "rotate-clockwise", () => grid?.OnPressRotateBackground());
        // Anchored at the layer's centre but pivoted at its own top right, so its anchored
        // position says where the button's top right corner lies, measured from the centre.
        rotate.SceneObject.GetComponent<RectTransform>()!.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(1f, 1f));
        // This layer hangs under the visible area, not under the screen's root, so switching the
        // root off would not hide it. It is switched off separately and handed to the screen
        // component as its interface.
        layer.SceneObject.SetActive(false);

        grid = photo.AddComponent<CustomBackgroundGridComponent>(g =>
        {
            g.desiredRectSpriteRenderer = frame;
            g.spriteRenderer = photoRenderer;
            g.outsideSpriteRenderer = outsideRenderer;
            g.backgroundAreaRT = visibleArea;
            g.guideLines = guides;
            g.guideLineColor = theme.Colors.Primary;
            g.rotateButtonGO = rotate.SceneObject;
            g.collider2D = collider;
        });
        var screen = root.AddComponent<AdjustCustomBackgroundComponent>(a =>
        {
            a.customBackgroundGridComponent = grid;
            a.interfaceGO = layer.SceneObject;
        });
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Puts a renderer on the top layer at BaseOrder plus step: the dimming gets 100000 and the
    /// masked photo 100003. The guides use step 4 but are line renderers, so they set the same two
    /// values themselves.
    /// </summary>
    private static void Order(SpriteRenderer renderer, int step, Sprite? sprite, Color color)
    {
        renderer.SortingLayerName = SortingLayers.Top;
        renderer.SortingOrder = BaseOrder + step;
        renderer.Sprite = sprite;
        renderer.Color = color;
    }
}
