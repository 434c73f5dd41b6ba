/*
 * Drives the photo side of the colourable editor from end to end. A test opens the editor on a
 * catalogue element or a placed one, picks a generated PNG, changes the photo through its own
 * methods or simulated input, then saves, reopens or downloads. The helpers at the top carry that
 * sequence, and its order matters: a pick needs a ready preview, and a save finishes only some
 * frames after it is asked for. Results are read from the transforms, the attribute rows and the
 * files on disk. The world and the editor come from the class constructor, and Dispose releases
 * the picker and gallery scopes.
 */
using System.Numerics;
using Regex = System.Text.RegularExpressions.Regex;
using Velmora.Common.CommonComponents;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Tests.Services;
using Xunit;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>
/// The decorator's photo inside a photo-holding shape, picked through the editor's own file import: its first zoom,
/// limits and clamp, turn and mirror, its record in the saved configuration, its file, restoring it, the photo
/// waiting for a shape, a stored record that does not read, and the download to the gallery.
/// </summary>
public sealed partial class ColorableEditorTests
{
    /// <summary>
    /// A constant because the InlineData attributes below build their records from it, and
    /// attribute arguments must be compile-time constants. It has the same form as the name a save
    /// generates.
    /// </summary>
    private const string StoredPhoto = "img_0000abcd.png";

    /// <summary>
    /// Anchored at both ends, so a save that kept the picked file's own name, such as pick.png,
    /// would not match.
    /// </summary>
    private static readonly Regex NewPhotoName = new(@"^img_[0-9a-f]{8}\.png$");

    private readonly RecordingFilePicker filePicker = new();
    /// <summary>
    /// Both scopes stay null until a test installs its own picker or gallery; Dispose then releases
    /// whichever were made.
    /// </summary>
    private IDisposable? pickerScope;
    private IDisposable? galleryScope;

    /// <summary>
    /// Read through the editor on each use instead of being kept in a field, since the editor
    /// exists only once the constructor has opened the world.
    /// </summary>
    private CustomBackdropImageEditorComponent Photo => Preview.customBackdropImageEditorComponent!;

    private string PhotosFolder => Path.Combine(world.DataFolder, "user-elements", "Sprites", CustomBackdropImageModule.FOLDER_NAME);

    /// <summary>
    /// Lists the folder anew on each read, so a check before a save and one after it see different
    /// moments. A folder that does not exist yet counts as no photos, which is the state before the
    /// first save.
    /// </summary>
    private string[] PhotoFiles => Directory.Exists(PhotosFolder) ? Directory.GetFiles(PhotosFolder) : [];

    // A picture file on disk of that size, for the file picker to answer with.
    private string PhotoFile(int width, int height, string name = "pick.png")
    {
        var picture = new Picture(width, height);
        picture.Fill(new Rgba32(40, 120, 200, 255));
        // The picture goes directly into the data folder, not into PhotosFolder, so the file a
        // test picks is never counted among the photos a save wrote.
        var path = Path.Combine(world.DataFolder, name);
        File.WriteAllBytes(path, picture.EncodePng());
        return path;
    }

    // The add-photo button with the picker answering the file.
    private void Pick(string path)
    {
        // One scope serves every pick of a test; only the path it answers with changes.
        pickerScope ??= FilePicker.Use(filePicker);
        filePicker.PathToPick = path;
        // The sprite shown before the pick is kept because hasImage alone cannot tell a second
        // pick from the first: it is already true then. The wait ends only when a different sprite
        // is in place.
        var before = Photo.spriteRenderer?.Sprite;
        editor.customBackdropImageModule!.OpenGallery();
        world.Host.StepUntil(() => Photo.hasImage && Photo.spriteRenderer!.Sprite != before, 600);
        Assert.True(Photo.hasImage);
    }

    /// <summary>
    /// The third argument makes the shape one that can hold a photo. The record is assigned even
    /// when null, so a test that passes nothing opens with no stored photo at all, which is not the
    /// same text as the empty record a save writes.
    /// </summary>
    private static ColorableConfig Wrapable(string? meta = null)
    {
        var config = ColorableAttributesUtils.CreateColorableConfig("7", "#FFFFFF", true);
        config.over_image_meta = meta;
        return config;
    }

    /// <summary>
    /// Takes the catalogue way in: no placed element is given, so a save adds a new element to the
    /// project and a photo record in the configuration is not restored.
    /// </summary>
    private void OpenOnCatalogue()
    {
        world.Controller.decoEditionUI!.extensionsComponent!.OpenElementsExtension(Wrapable(), null, Catalogue(2f, ""));
        world.Host.StepUntil(() => Preview.previewIsReady, 300);
        Assert.True(Preview.previewIsReady);
    }

    /// <summary>
    /// Adds a catalogue element and returns its stage object. The new row is the last one in the
    /// project list, and the steps in between give the stage time to build the object that is
    /// looked up by the row's id.
    /// </summary>
    private ElementInStageComponent PlaceColourable()
    {
        world.Controller.AddElementToProject(Catalogue(2f, ""));
        world.Host.Step(5);
        return world.Stage.GetElementInStage(world.List.Last().id)!;
    }

    /// <summary>
    /// Takes the other way in: the placed element is given and the catalogue element is null. Here
    /// a stored photo record is restored, and a save changes the element of the existing project
    /// row instead of adding a row.
    /// </summary>
    private void OpenOnPlaced(ElementInStageComponent placed, ColorableConfig config)
    {
        world.Controller.decoEditionUI!.extensionsComponent!.OpenElementsExtension(config, placed, null);
        world.Host.StepUntil(() => Preview.previewIsReady, 300);
        Assert.True(Preview.previewIsReady);
    }

    /// <summary>
    /// SaveElement only starts the save, which runs on over later frames and closes the editor at
    /// its end. Rows and files are therefore worth reading only after this wait; the three extra
    /// steps let the stage settle.
    /// </summary>
    private void Save()
    {
        editor.SaveElement();
        world.Host.StepUntil(() => !editor.isOpen, 600);
        world.Host.Step(3);
    }

    private void StorePhotoFile(string name)
    {
        // No save has run when a test stores a photo by hand, so the folder may not exist;
        // CreateDirectory does nothing if it does.
        Directory.CreateDirectory(PhotosFolder);
        var picture = new Picture(80, 60);
        picture.Fill(new Rgba32(200, 40, 40, 255));
        File.WriteAllBytes(Path.Combine(PhotosFolder, name), picture.EncodePng());
    }

    /// <summary>
    /// A sprite of a known size for tests that compute zooms: 100 pixels make one unit, so 100 by
    /// 200 pixels is a shape 1 unit wide and 2 high.
    /// </summary>
    private static Sprite RectangleSprite(int width, int height)
    {
        var picture = new Picture(width, height);
        picture.Fill(new Rgba32(255, 255, 255, 255));
        return Tools.Texture2DToSprite(Tools.ToTexture(picture, "shape"));
    }

    /// <summary>
    /// The photo's position as a screen point. Given to ApplyZoom as the pivot it zooms the photo
    /// about itself, and an offset added to it gives a pivot or a finger beside that point.
    /// </summary>
    private Vector2 PhotoOnScreen()
    {
        var p = Camera.Main!.WorldToScreenPoint(Photo.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    // The photo's and the shape's rectangles in the shape's own space.
    private ((float MinX, float MaxX, float MinY, float MaxY) Photo, (float MinX, float MaxX, float MinY, float MaxY) Shape) Rectangles()
    {
        var shape = Preview.altElementPreviewSpriteRenderer!;
        var b = Photo.spriteRenderer!.Sprite!.Bounds;
        var toShape = shape.Transform.WorldToLocalMatrix;
        // All four corners are needed because a slanted rectangle's box is not given by two of
        // them. Each goes from the photo's space to the world and from there into the shape's
        // space, where the smallest and largest coordinates make the box. A 2 by 1 photo at local
        // scale 1, turned by a quarter, comes out 1 wide and 2 high.
        var corners = new[] { new Vector3(b.Min.X, b.Min.Y, 0f), new Vector3(b.Max.X, b.Min.Y, 0f), new Vector3(b.Max.X, b.Max.Y, 0f), new Vector3(b.Min.X, b.Max.Y, 0f) }
            .Select(c => Vector3.Transform(Vector3.Transform(c, Photo.Transform.LocalToWorldMatrix), toShape)).ToArray();
        var s = shape.Sprite!.Bounds;
        return ((corners.Min(c => c.X), corners.Max(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.Y)), (s.Min.X, s.Max.X, s.Min.Y, s.Max.Y));
    }

    /// <summary>
    /// The angles sit one degree on either side of 45, 135 and 315, so a wrong threshold or a wrong
    /// wrap past 180 shows up. 226 and -90 check that three quarters and a negative angle count as
    /// a quarter turn too.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(44f, false)]
    [InlineData(46f, true)]
    [InlineData(134f, true)]
    [InlineData(136f, false)]
    [InlineData(226f, true)]
    [InlineData(314f, true)]
    [InlineData(316f, false)]
    [InlineData(-90f, true)]
    public void The_first_zoom_covers_the_shape_and_counts_it_turned_by_a_quarter_within_45_degrees_of_one(float shapeAngle, bool quarter)
    {
        OpenOnCatalogue();
        // A tall shape (1 × 2 units) and a wide photo (2 × 1), so the two cover zooms differ at a slant.
        var shape = Preview.altElementPreviewSpriteRenderer!;
        // Shape and angle are set before the pick, because the first zoom is worked out when the
        // photo arrives.
        shape.Sprite = RectangleSprite(100, 200);
        shape.Transform.LocalEulerAngles = new Vector3(0f, 0f, shapeAngle);
        Pick(PhotoFile(200, 100));

        var s = shape.Transform.LossyScale.X;
        var a = shapeAngle * MathF.PI / 180f;
        var (cos, sin) = (MathF.Abs(MathF.Cos(a)), MathF.Abs(MathF.Sin(a)));
        // Half the width and height of the upright box round the turned shape, whose own half
        // sizes are 0.5 and 1. The scale s is in both the box and the photo's size, so it cancels
        // out below. At 46 degrees ex is about 1.067 and ey about 1.054.
        var (ex, ey) = (s * ((0.5f * cos) + sin), s * ((0.5f * sin) + cos));
        var (w, h) = (2f * s, 1f * s);
        // Cover means the larger of the two ratios, with the photo's sides swapped for a quarter.
        // At 46 degrees the swap gives max(2.133, 1.054) = 2.133, while the unswapped sides would
        // give max(1.067, 2.109) = 2.109, far enough apart for three decimals to tell.
        var expected = quarter ? MathF.Max(2f * ex / h, 2f * ey / w) : MathF.Max(2f * ex / w, 2f * ey / h);

        Assert.Equal(expected, Photo.Transform.LocalScale.X, 3);
        // X and Y are set to zero before comparing, so only the depth is checked here and not
        // where the photo was placed.
        Assert.Equal(new Vector3(0f, 0f, CustomBackdropImageEditorComponent.PhotoLocalZ), Photo.Transform.LocalPosition with { X = 0f, Y = 0f });
        Assert.Same(shape.Transform, Photo.Transform.Parent);
        Assert.True(Preview.altElementPreviewSpriteMask!.Enabled && Preview.elementPreviewSpriteMask!.Enabled);
        Assert.True(editor.editCustomBackdropImageGO!.ActiveSelf);
        // The button object for adding a photo gives way to the editing controls once a photo is
        // in.
        Assert.False(editor.customBackdropImageModule!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The upper limit follows the cover zoom, but the lower one is a fixed height: the photo is
    /// 100 pixels, or 1 unit, high, so it stops at scale 0.45 / 1. The factors 1000 and 0.00001 lie
    /// far beyond both limits, so the result is the limit itself.
    /// </summary>
    [Fact]
    public void Zooming_stops_at_045_over_the_photo_height_and_at_three_times_the_cover_zoom()
    {
        OpenOnCatalogue();
        Pick(PhotoFile(200, 100));
        var cover = Photo.Transform.LocalScale.X;

        Photo.ApplyZoom(1000f, PhotoOnScreen());
        Assert.Equal(3f * cover, Photo.Transform.LocalScale.X, 4);
        Photo.ApplyZoom(0.00001f, PhotoOnScreen());
        Assert.Equal(0.45f / 1f, Photo.Transform.LocalScale.X, 4);
        // A step that would not change the scale moves nothing.
        var at = Photo.Transform.Position;
        Photo.ApplyZoom(0.5f, PhotoOnScreen() + new Vector2(200f, 0f));
        Assert.Equal(at, Photo.Transform.Position);
    }

    /// <summary>
    /// The drags are thousands of pixels long, so without the clamp the photo would end far outside
    /// the shape. The clamp works in opposite directions by size: a larger photo may not uncover an
    /// edge, a smaller one may not cross it.
    /// </summary>
    [Theory]
    [InlineData(false, 4000f, 0f)]
    [InlineData(false, -4000f, 3000f)]
    [InlineData(true, 4000f, -3000f)]
    [InlineData(true, -4000f, 0f)]
    public void A_dragged_photo_larger_than_the_shape_keeps_covering_it_and_a_smaller_one_stays_inside(bool smaller, float dx, float dy)
    {
        OpenOnCatalogue();
        Pick(PhotoFile(200, 100));
        Photo.RotateImage();
        // Lets the quarter turn finish. Measured halfway, the box would be that of a slanted
        // photo.
        world.Host.Step(30);
        if (smaller)
        {
            Photo.ApplyZoom(0.00001f, PhotoOnScreen());
        }

        Photo.ApplyPan(new Vector2(dx, dy));
        Photo.ClampSpriteInsideBackdrop();

        var (photo, shape) = Rectangles();
        // Slack for rounding, as the corners pass through two matrices before they are compared.
        const float e = 1e-3f;
        if (smaller)
        {
            Assert.True(photo.MinX >= shape.MinX - e && photo.MaxX <= shape.MaxX + e && photo.MinY >= shape.MinY - e && photo.MaxY <= shape.MaxY + e, $"{photo} in {shape}");
        }
        else
        {
            Assert.True(photo.MinX <= shape.MinX + e && photo.MaxX >= shape.MaxX - e && photo.MinY <= shape.MinY + e && photo.MaxY >= shape.MaxY - e, $"{photo} over {shape}");
        }
    }

    [Fact]
    public void Fingers_that_begin_on_the_photo_move_and_pinch_it_the_keys_zoom_it_and_fingers_elsewhere_leave_it()
    {
        OpenOnCatalogue();
        Pick(PhotoFile(200, 100));
        // The touch handler is a static instance that an earlier test may already have made, so it
        // is set up only when absent.
        if (TouchHandlerExtended.instance is null)
        {
            TouchHandlerExtended.Init();
        }
        // At exactly the cover zoom the clamp could hold the photo in place; at twice that zoom
        // there is room for the drag below to move it.
        Photo.ApplyZoom(2f, PhotoOnScreen());
        world.Host.Step();
        var input = world.Host.Input;

        // A finger that begins off the photo (above the shape, still on the stage) moves nothing.
        var off = PhotoOnScreen() + new Vector2(0f, 300f);
        var before = Photo.Transform.Position;
        input.TouchDown(0, off);
        world.Host.Step();
        input.TouchMove(0, off + new Vector2(-20f, 0f));
        world.Host.Step();
        input.TouchUp(0, off + new Vector2(-20f, 0f));
        world.Host.Step();
        Assert.Equal(before, Photo.Transform.Position);

        // One finger on the photo drags it.
        var on = PhotoOnScreen();
        input.TouchDown(0, on);
        world.Host.Step();
        input.TouchMove(0, on + new Vector2(-20f, 0f));
        world.Host.Step();
        Assert.True(Photo.Transform.Position.X < before.X);
        input.TouchUp(0, on + new Vector2(-20f, 0f));
        world.Host.Step();

        // Two fingers spreading apart zoom it in.
        var scale = Photo.Transform.LocalScale.X;
        on = PhotoOnScreen();
        input.TouchDown(0, on - new Vector2(30f, 0f));
        input.TouchDown(1, on + new Vector2(30f, 0f));
        world.Host.Step();
        // The fingers start 60 pixels apart and end 120 apart, which would double the scale. The
        // photo already stands at twice its cover zoom and the limit is three times, so it can
        // grow by 1.5 at most, and the check asks for more than 1.2.
        for (var i = 1; i <= 3; i++)
        {
            input.TouchMove(0, on - new Vector2(30f + (10f * i), 0f));
            input.TouchMove(1, on + new Vector2(30f + (10f * i), 0f));
            world.Host.Step();
        }
        input.TouchUp(0, on);
        input.TouchUp(1, on);
        world.Host.Step();
        Assert.True(Photo.Transform.LocalScale.X > scale * 1.2f, $"{Photo.Transform.LocalScale.X} after {scale}");

        // "-" zooms out about the pointer while it is held.
        scale = Photo.Transform.LocalScale.X;
        input.MoveMouse(PhotoOnScreen());
        // The pointer is put on the photo first, since the key zooms about it, and the key is held
        // for several frames because the zoom goes on frame by frame.
        input.PressKey(Velmora.Engine.Input.Key.Minus);
        world.Host.Step(5);
        input.ReleaseKey(Velmora.Engine.Input.Key.Minus);
        world.Host.Step();
        Assert.True(Photo.Transform.LocalScale.X < scale);
    }

    [Fact]
    public void Turn_and_mirror_ignore_presses_while_their_animation_runs()
    {
        OpenOnCatalogue();
        Pick(PhotoFile(200, 100));

        Photo.RotateImage();
        Photo.RotateImage();
        Assert.False(Photo.canRotate);
        world.Host.Step(30);
        Assert.True(Photo.canRotate);
        // One turn goes from 0 to -90, which the double remainder brings to 270 whether the engine
        // reports -90 or 270. Had the second press counted, the result would be 180.
        Assert.Equal(270f, ((Photo.Transform.LocalEulerAngles.Z % 360f) + 360f) % 360f, 2);

        var size = Photo.Transform.LocalScale.X;
        Photo.Flip();
        // A second mirror that counted would undo the first and leave flipped false at the end.
        Photo.Flip();
        Assert.False(Photo.canEdit);
        world.Host.Step(20);
        Assert.True(Photo.flipped);
        Assert.True(Photo.canEdit && Photo.canFlip);
        // The size must come back exactly after the animation: the mirror is held in FlipX on both
        // renderers, not in a negative scale, which would spoil the recorded scale.
        Assert.Equal(size, Photo.Transform.LocalScale.X, 4);
        Assert.True(Photo.spriteRenderer!.FlipX && Photo.fullOpacitySpriteRenderer!.FlipX);
    }

    [Fact]
    public void A_saved_photo_is_recorded_written_once_under_a_new_name_and_restored_where_it_was()
    {
        var placed = PlaceColourable();
        OpenOnPlaced(placed, Wrapable());
        Pick(PhotoFile(200, 100));
        Photo.RotateImage();
        world.Host.Step(30);
        Photo.Flip();
        world.Host.Step(20);
        Photo.ApplyZoom(1.5f, PhotoOnScreen());
        Photo.ApplyPan(new Vector2(15f, -10f));
        Photo.ClampSpriteInsideBackdrop();
        // The tuple's names come from the last member of each expression, so further down
        // placedAt.X is the scale and placedAt.Z the angle; the position is
        // placedAt.LocalPosition.
        var placedAt = (Photo.Transform.LocalPosition, Photo.Transform.LocalScale.X, Photo.Transform.LocalEulerAngles.Z);
        // Picking, turning and zooming leave the photos folder empty; the photo is written only by
        // the save.
        Assert.Empty(PhotoFiles);

        Save();

        // The project row keeps its id through the save while its element is replaced, so the row
        // is found by id and the element is read from it anew.
        var row = world.List.Single(p => p.id == placed.associateProjectElement!.id);
        var json = Assert.Single(ElementAttribute.GetAllElementAttributes(row.element!.id)).value!;
        var config = DecoEditionStage.ParseColorable(json)!;
        // A string holding JSON, its keys in their stored order.
        Assert.Matches("^\\{\"image_name\":\"img_[0-9a-f]{8}\\.png\",\"x\":[^,]+,\"y\":[^,]+,\"scale\":[^,]+,\"z_angle\":[^,]+,\"is_flipped\":true\\}$", config.over_image_meta);
        var meta = AttributeJson.FromJson<ImageMeta>(config.over_image_meta!)!;
        Assert.Matches(NewPhotoName, meta.image_name);
        Assert.Equal(meta.image_name, Path.GetFileName(Assert.Single(PhotoFiles)));
        // The header is read back to show that the file is a real PNG and that it keeps the picked
        // width of 200 pixels, whatever zoom the photo had.
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(PhotoFiles[0]), out var header, out _) && header.Width == 200);

        var onStage = world.Stage.GetElementInStage(row.id)!;
        OpenOnPlaced(onStage, config);
        Assert.True(Photo.hasImage);
        Assert.Equal(meta.image_name, Preview.existingBackdropImageFileName);
        Assert.Equal(placedAt.LocalPosition.X, Photo.Transform.LocalPosition.X, 3);
        Assert.Equal(placedAt.LocalPosition.Y, Photo.Transform.LocalPosition.Y, 3);
        Assert.Equal(placedAt.X, Photo.Transform.LocalScale.X, 4);
        Assert.True(Photo.flipped && Photo.spriteRenderer!.FlipX);
        Assert.Equal(((placedAt.Z % 360f) + 360f) % 360f, ((Photo.Transform.LocalEulerAngles.Z % 360f) + 360f) % 360f, 2);

        // Saved again unchanged: the same element, no second photo file.
        var elements = CustomisedElements;
        Save();
        Assert.Equal(elements, CustomisedElements);
        Assert.Single(PhotoFiles);

        // Moved and saved: a new element whose record keeps the photo's name, and still one file.
        OpenOnPlaced(world.Stage.GetElementInStage(row.id)!, config);
        Photo.ApplyZoom(1.2f, PhotoOnScreen());
        Save();
        Assert.Equal(elements + 1, CustomisedElements);
        var moved = DecoEditionStage.ParseColorable(ElementAttribute.GetAllElementAttributes(row.element!.id).Single().value!)!;
        // Position and scale live in the record and not in the picture, so moving the photo needs
        // a new element but no new photo file.
        Assert.Equal(meta.image_name, AttributeJson.FromJson<ImageMeta>(moved.over_image_meta!)!.image_name);
        Assert.Single(PhotoFiles);
    }

    /// <summary>
    /// The placed element is turned by 30 degrees and the photo by a quarter, zoomed off its
    /// middle, so a copy placed by world coordinates, or one that lost a turn, would not match the
    /// photo's local values.
    /// </summary>
    [Fact]
    public void For_a_capture_the_full_opacity_copy_sits_in_the_picture_where_the_photo_sits_in_the_shape()
    {
        var placed = PlaceColourable();
        placed.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        OpenOnPlaced(placed, Wrapable());
        Pick(PhotoFile(200, 100));
        Photo.RotateImage();
        world.Host.Step(30);
        Photo.ApplyZoom(1.4f, PhotoOnScreen() + new Vector2(20f, 10f));
        Photo.ClampSpriteInsideBackdrop();
        var main = Preview.elementPreviewSpriteRenderer!.Transform;
        var copy = Photo.fullOpacitySpriteRenderer!.Transform;

        // Preparing for the capture moves the full-opacity copy under the main preview renderer
        // and stops editing. The local values then have to equal the photo's own, as both are
        // measured from a parent that shows the same shape.
        Preview.OnPressSave(main, false);

        Assert.Same(main, copy.Parent);
        Assert.Equal(Photo.Transform.LocalPosition.X, copy.LocalPosition.X, 4);
        Assert.Equal(Photo.Transform.LocalPosition.Y, copy.LocalPosition.Y, 4);
        Assert.InRange(copy.LocalPosition.Z, -0.5f, -0.001f);
        Assert.Equal(Photo.Transform.LocalScale.X, copy.LocalScale.X, 4);
        Assert.Equal(Photo.Transform.LocalEulerAngles.Z, copy.LocalEulerAngles.Z, 2);
        Assert.False(Photo.canEdit);
        Assert.Equal((MaskInteraction.VisibleInsideMask, 1f), (Photo.spriteRenderer!.MaskInteraction, Photo.spriteRenderer.Color.A));

        // Undoes the preparation: the copy returns under the photo with neutral scale and its own
        // depth, so that it follows the photo again when editing goes on.
        Preview.OnSaved();
        Assert.Same(Photo.Transform, copy.Parent);
        Assert.Equal(new Vector3(0f, 0f, CustomBackdropImageEditorComponent.CopyLocalZ), copy.LocalPosition);
        Assert.Equal(Vector3.One, copy.LocalScale);
    }

    [Fact]
    public void A_photo_removed_before_the_save_leaves_an_empty_record_and_writes_no_file()
    {
        OpenOnCatalogue();
        Pick(PhotoFile(200, 100));
        Photo.OnPressRemoveImage();
        Assert.True(editor.customBackdropImageModule!.SceneObject.ActiveSelf);

        Save();

        var placed = Assert.Single(PlacedCustomised);
        // The record is an empty string and not null or a missing key. The text is compared in
        // full because reuse of an element depends on the exact stored text.
        Assert.Equal("{\"colorolable_id\":\"7\",\"hex\":\"#FFFFFF\",\"wrapable\":true,\"over_image_meta\":\"\"}",
            Assert.Single(ElementAttribute.GetAllElementAttributes(placed.element!.id)).value);
        Assert.Empty(PhotoFiles);
    }

    [Fact]
    public void A_photo_waiting_for_a_shape_replaces_the_saved_one_and_is_written_as_a_new_file()
    {
        StorePhotoFile(StoredPhoto);
        var waiting = MemoryPictureSource.Square("waiting", new Rgba32(0, 255, 0, 255), 50);
        // A static field, so it outlives the editor that reads it. Closing has to clear it, as the
        // last check shows, or the next element opened would receive the same photo.
        ElementPreviewComponent.addedBackdropImageFromShortcutSprite = waiting;
        var placed = PlaceColourable();

        OpenOnPlaced(placed, Wrapable("{\"image_name\":\"" + StoredPhoto + "\",\"x\":0,\"y\":0,\"scale\":1,\"z_angle\":0,\"is_flipped\":false}"));

        Assert.Same(waiting, Photo.spriteRenderer!.Sprite);
        // An empty name means the photo on show is not tied to the stored file, although the
        // record named one that exists.
        Assert.Equal("", Preview.existingBackdropImageFileName);
        Assert.False(editor.customBackdropImageModule!.SceneObject.ActiveSelf);
        editor.CloseElementsExtension();
        Assert.Null(ElementPreviewComponent.addedBackdropImageFromShortcutSprite);
    }

    /// <summary>
    /// The cases fall into three groups. Text that does not read as a record gives no photo and a
    /// warning. A readable record with an unusable name, be it empty, missing on disk or with a
    /// folder part, gives no photo and no warning. A good name with scale 0 still gives the photo,
    /// with a warning.
    /// </summary>
    [Theory]
    [InlineData("not json", false, true)]
    [InlineData("[1,2]", false, true)]
    [InlineData("{\"image_name\":\"x.png\",\"scale\":\"big\"}", false, true)]
    [InlineData("{\"image_name\":\"../" + StoredPhoto + "\"}", false, false)]
    [InlineData("{\"image_name\":\"img_missing.png\"}", false, false)]
    [InlineData("{\"image_name\":\"\",\"scale\":1}", false, false)]
    [InlineData("{\"image_name\":\"" + StoredPhoto + "\",\"scale\":0}", true, true)]
    public void A_stored_photo_record_that_does_not_serve_costs_the_photo_at_most_never_the_element(string meta, bool photoShown, bool warned)
    {
        // The file is stored for every case, so the "../" name is turned down even though a file
        // with its last part exists in the photos folder.
        StorePhotoFile(StoredPhoto);
        var placed = PlaceColourable();
        using var log = new LogCapture();

        OpenOnPlaced(placed, Wrapable(meta));

        Assert.Equal(photoShown, Photo.hasImage);
        Assert.Equal(photoShown ? StoredPhoto : "", Preview.existingBackdropImageFileName);
        Assert.Equal(warned, log.Messages.Any(m => m.StartsWith("[ElementPreviewComponent]", StringComparison.Ordinal)));
        if (photoShown)
        {
            // Placed anew at its cover zoom, not at an invisible scale.
            Assert.Equal(Photo.initialScale.X, Photo.Transform.LocalScale.X, 4);
        }
        Save();
        var row = world.List.Single(p => p.id == placed.associateProjectElement!.id);
        Assert.Equal(Group.MY_CUSTOMIZED_ELEMENTS_GROUP, row.element!.group_id);
    }

    /// <summary>
    /// The record is usually a string that holds JSON; here it is an object inside the
    /// configuration, and both forms must lead to the same photo. The last check sets the boundary:
    /// a configuration cut off in the middle gives null and does not throw.
    /// </summary>
    [Fact]
    public void A_configuration_whose_photo_record_is_a_nested_object_still_reads_with_its_photo()
    {
        StorePhotoFile(StoredPhoto);
        var config = DecoEditionStage.ParseColorable(
            "{\"colorolable_id\":\"7\",\"hex\":\"#FF0000\",\"wrapable\":true,\"over_image_meta\":{\"image_name\":\"" + StoredPhoto + "\",\"x\":0.1,\"y\":0,\"scale\":2,\"z_angle\":0,\"is_flipped\":true}}");
        Assert.NotNull(config);
        Assert.Equal(("7", "#FF0000", true), (config!.colorolable_id, config.hex, config.wrapable));

        OpenOnPlaced(PlaceColourable(), config);
        Assert.True(Photo.hasImage && Photo.flipped);
        Assert.Equal(2f, Photo.Transform.LocalScale.X, 4);
        Assert.Null(DecoEditionStage.ParseColorable("{\"colorolable_id\":\"7\",\"hex\":"));
    }

    /// <summary>
    /// The same record is restored when a placed element is given. Here the placed element is null,
    /// so the photo is left out although its file is on disk, and the button for adding one stays
    /// on show.
    /// </summary>
    [Fact]
    public void Opened_from_the_catalogue_a_saved_photo_in_the_configuration_is_not_restored()
    {
        StorePhotoFile(StoredPhoto);
        world.Controller.decoEditionUI!.extensionsComponent!.OpenElementsExtension(
            Wrapable("{\"image_name\":\"" + StoredPhoto + "\",\"x\":0,\"y\":0,\"scale\":1,\"z_angle\":0,\"is_flipped\":false}"), null, Catalogue(2f, ""));
        world.Host.StepUntil(() => Preview.previewIsReady, 300);

        Assert.False(Photo.hasImage);
        Assert.True(editor.customBackdropImageModule!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_picture_the_photo_came_from_leaves_the_project_after_a_save()
    {
        // A user picture placed on the stage, as the picture editor hands it over.
        world.Controller.AddElementToProject(world.CatalogueElement(9001, new Rgba32(10, 10, 10, 255)));
        world.Host.Step(5);
        var sourceElement = world.List.Last().element!.id;
        var source = world.Stage.GetElementInStage(world.List.Last().id)!;
        OpenOnCatalogue();
        // Links the stage element that supplied the photo to the editor. The save then removes it
        // from the project list and destroys its stage object, leaving the customised element in
        // its place.
        editor.backdropImageElementInStage = source;
        Pick(PhotoFile(200, 100));

        Save();

        Assert.DoesNotContain(world.List, p => p.element?.id == sourceElement);
        Assert.False(source.IsAlive);
        Assert.Single(PlacedCustomised);
        Assert.Single(PhotoFiles);
    }

    [Fact]
    public void The_load_asks_once_more_for_a_shape_whose_first_download_gave_nothing()
    {
        // The first request for shape 7 yields nothing, and the next one succeeds. A rebuild that
        // gave up after one try would leave the element outside the customised group.
        world.Pictures.FailOnce.Add("7");
        var placed = PlaceColourable();
        var done = false;
        world.Stage.StartRoutine(Run(editor.OpenExtensionAndCreateElementWhenInitStageCorutine(placed, Wrapable(), true), () => done = true));
        world.Host.StepUntil(() => done, 600);

        Assert.Equal(Group.MY_CUSTOMIZED_ELEMENTS_GROUP, placed.associateProjectElement!.element!.group_id);
        Assert.True(world.Pictures.Requests.Count(r => r.Name == "7") >= 2);
    }

    [Fact]
    public void A_download_puts_the_shape_with_its_photo_into_the_album_and_editing_goes_on()
    {
        var pictures = Path.Combine(world.DataFolder, "Pictures");
        galleryScope = Gallery.Use(new DesktopGallery { PicturesFolder = pictures });
        OpenOnCatalogue();
        Pick(PhotoFile(200, 100));
        Assert.True(editor.downloadImageGO!.ActiveSelf);

        editor.DownloadElementImage();
        // The second call comes while the first download still runs and must do nothing, which is
        // why exactly one file is expected in the album.
        editor.DownloadElementImage();
        world.Host.StepUntil(() => !editor.isDownloading, 120);
        world.Host.Step(2);

        var saved = Assert.Single(Directory.GetFiles(Path.Combine(pictures, DesktopGallery.DefaultAlbum)));
        Assert.Matches(@"^Element_\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}\.png$", Path.GetFileName(saved));
        Assert.True(Picture.TryReadHeader(File.ReadAllBytes(saved), out var header, out _) && header.Width > 10);
        Assert.True(editor.isOpen && Photo.canEdit && Photo.hasImage);
        Assert.Same(Photo.Transform, Photo.fullOpacitySpriteRenderer!.Transform.Parent);
        Assert.False(Photo.useForDownloadFullOpacitySpriteRenderer!.SceneObject.ActiveSelf);
        // A download exports the finished picture only; the photo itself is not stored, since
        // nothing was saved.
        Assert.Empty(PhotoFiles);
    }
}
