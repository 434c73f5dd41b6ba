/*
 * Checks the pictures and templates that the program builds itself for the deco stage: one
 * template per catalogue element of type 0, the named stage sprites and spinners, and the export
 * watermark. Each test first registers the pieces it needs on the host's loop and then looks them
 * up by name through Tools or BuiltInResources. Colliders are examined after a host step that
 * follows the change of picture. Drawn pictures are judged by their pixels, through alpha
 * coverage, colour ranges and the area they change.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Common;
using Velmora.Common.CataloguePictures;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Physics;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Tests.CataloguePictures;

/// <summary>
/// xUnit creates one catalogue for the whole class but a new instance, and with it a new host, for
/// each test. Registrations are therefore made per test, and Dispose ends the host after each.
/// </summary>
public sealed class BuiltInStagePiecesTests(SeededCatalogue catalogue) : IClassFixture<SeededCatalogue>, IDisposable
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");
    private static readonly string BoldFont = Path.Combine(Resources, "Fonts", CataloguePainter.BoldFontFileName);

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_type_0_element_of_the_catalogue_has_its_own_template_and_other_names_have_none()
    {
        ElementTemplateBuilder.Register(host.Loop, () => catalogue.Description);
        var typeZero = catalogue.Description.Local.Where(e => e.Facts.Type == 0).ToList();
        // Pins the size of the seeded catalogue. It also keeps the check below from passing on an
        // empty list, and must be updated when elements of type 0 are added or removed.
        Assert.Equal(653, typeZero.Count);

        var missing = new List<string>();
        foreach (var entry in typeZero)
        {
            var template = Tools.FindPrefabByName(entry.Facts.LocalId.ToString(CultureInfo.InvariantCulture), entry.RemoteId);
            // The first condition also catches a missing template, so the later ones can use it
            // without a null check. The collider pattern rejects both an absent collider and one
            // that is no trigger.
            if (template?.GetComponent<SpriteRenderer>() is null || template.GetComponent<ElementInStageComponent>() is null
                || template.GetComponent<PolygonCollider2D>() is not { IsTrigger: true }
                || template.Transform.LocalScale != new Vector3(ElementTemplateBuilder.StageScale, ElementTemplateBuilder.StageScale, 1f))
            {
                missing.Add(entry.Facts.LocalId + "/" + entry.RemoteId);
            }
            if (template is not null)
            {
                // Destroyed in each round so that the templates of 653 lookups do not pile up on
                // the loop.
                EngineObject.Destroy(template);
            }
        }
        Assert.Empty(missing);
        // Elements 1019 to 1021 are looked up by their remote ids 1313 to 1315.
        Assert.Contains(typeZero, e => e.Facts.LocalId == 1019 && e.RemoteId == 1313);

        // A real remote id of an element of another type must find nothing, which shows that the
        // type decides and not mere presence in the catalogue. The lines after it try a zero id
        // and an unknown one.
        var otherType = catalogue.Description.Local.First(e => e.Facts.Type != 0 && e.RemoteId > 0);
        Assert.Null(Tools.FindPrefabByName("1", otherType.RemoteId));
        Assert.Null(Tools.FindPrefabByName("0", 0));
        Assert.Null(Tools.FindPrefabByName("x", 99_999_999));
    }

    [Fact]
    public void A_template_traces_its_trigger_collider_from_each_picture_it_is_given_and_a_backgrounds_stays_off()
    {
        ElementTemplateBuilder.Register(host.Loop, () => catalogue.Description);
        var prop = catalogue.Description.Local.First(e => e.Facts.Type == 0 && e.Facts.Category == 1);
        var background = catalogue.Description.Local.First(e => e.Facts.Type == 0 && e.Facts.Category == 3);
        var template = Tools.FindPrefabByName("1", prop.RemoteId)!;
        var collider = template.GetComponent<PolygonCollider2D>()!;
        host.Step();
        // Even after a step, a template that has been given no picture has no outline to hit.
        Assert.False(collider.OverlapPoint(Vector2.Zero));

        // The origin lies at the middle of the sprite, so with only the right half opaque the
        // point at x = 0.5 is inside and its mirror image at -0.5 is outside.
        template.GetComponent<SpriteRenderer>()!.Sprite = HalfPicture(right: true);
        host.Step();
        Assert.True(collider.OverlapPoint(new Vector2(0.5f, 0f)));
        Assert.False(collider.OverlapPoint(new Vector2(-0.5f, 0f)));

        // A new picture gives a new outline.
        template.GetComponent<SpriteRenderer>()!.Sprite = HalfPicture(right: false);
        // Both points swap their results, which proves that the old outline is replaced and not
        // extended.
        host.Step();
        Assert.True(collider.OverlapPoint(new Vector2(-0.5f, 0f)));
        Assert.False(collider.OverlapPoint(new Vector2(0.5f, 0f)));

        var backgroundTemplate = Tools.FindPrefabByName("1", background.RemoteId)!;
        // Checked straight after the lookup, before a picture is set or a step is run.
        Assert.False(backgroundTemplate.GetComponent<PolygonCollider2D>()!.Enabled);
    }

    [Fact]
    public void The_stage_pieces_and_the_watermark_resolve_by_name_and_the_spinners_are_templates()
    {
        StagePieces.Register(host.Loop, new Icons(AppIcons.FolderIn(AppContext.BaseDirectory)), BoldFont);

        foreach (var name in StagePieces.StagePictureNames)
        {
            var sprite = BuiltInResources.LoadSprite(BuiltInResources.StageSpritesFolder, name);
            Assert.True(sprite is not null, name);
            // The bounds rule out a picture that is practically blank and one that is a solid
            // block.
            Assert.InRange(Coverage(Tools.ToPicture(sprite.Texture)), 0.05, 0.99);
        }
        // The handles differ by their icons.
        var handles = StagePieces.Handles.Select(h => Tools.ToPicture(BuiltInResources.LoadSprite(BuiltInResources.StageSpritesFolder, h.Name)!.Texture)).ToList();
        // Arrays compare by reference, so the pixels are encoded as strings to let Distinct
        // compare their content.
        Assert.Equal(handles.Count, handles.Select(p => Convert.ToBase64String(p.Pixels)).Distinct().Count());

        foreach (var name in new[] { BuiltInResources.LoadingSpinnerName, BuiltInResources.ReimagineLoadingSpinnerName })
        {
            var spinner = BuiltInResources.LoadTemplate(BuiltInResources.StageTemplatesFolder + name);
            Assert.NotNull(spinner);
            // The spinner must come back inactive, with its picture on the first child and not on
            // the root.
            Assert.False(spinner.ActiveSelf);
            Assert.NotNull(spinner.GetComponent<LoadingIcon>());
            Assert.NotNull(spinner.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
        }
        // The folders are the ones used above and only the names are unknown, so the null results
        // come from the names.
        Assert.Null(BuiltInResources.LoadSprite(BuiltInResources.StageSpritesFolder, "NoSuchHandle"));
        Assert.Null(BuiltInResources.LoadSprite(BuiltInResources.WatermarkFolder, "other"));
    }

    [Fact]
    public void The_watermark_is_light_lettering_on_a_see_through_pill_that_lands_in_an_exports_bottom_right_corner()
    {
        StagePieces.Register(host.Loop, new Icons(AppIcons.FolderIn(AppContext.BaseDirectory)), BoldFont);
        var watermark = Tools.ToPicture(BuiltInResources.LoadSprite(BuiltInResources.WatermarkFolder, BuiltInResources.WatermarkName)!.Texture);
        // Walks the picture row by row: index i stands for column i % Width and row i / Width, so
        // i = Width is the first pixel of the second row.
        var pixels = Enumerable.Range(0, watermark.Width * watermark.Height).Select(i => watermark.GetPixel(i % watermark.Width, i / watermark.Width)).ToList();
        // One pixel that is nearly opaque and nearly white is enough to prove the lettering, and
        // one of middling alpha the pill.
        Assert.Contains(pixels, p => p is { A: > 200, R: > 230, G: > 230, B: > 230 });
        Assert.Contains(pixels, p => p.A is > 60 and < 200);

        // The export lays it 30 pixels in from the right and bottom edges at 1.5 times its size.
        var render = new Picture(800, 600);
        // Opaque black makes the light watermark show up as changed pixels.
        render.Fill(new Rgba32(0, 0, 0, 255));
        var marked = Tools.AddWatermark(render, watermark, 30, 30, 1.5f);
        // Compares the result with the render passed in, so AddWatermark has to leave that render
        // unmarked; otherwise no difference would be found.
        var changed = Enumerable.Range(0, 800 * 600).Where(i => marked.GetPixel(i % 800, i / 800) != render.GetPixel(i % 800, i / 800))
            .Select(i => (X: i % 800, Y: i / 800)).ToList();
        Assert.NotEmpty(changed);
        // The right limit is 800 - 30 = 770, exclusive, and the left one lies 1.5 widths further
        // in. Rows count up from the bottom edge, hence the start at y = 30. The extra pixel on
        // the left and top allows for rounding: a watermark 200 wide may cover x from 469 to 769.
        Assert.All(changed, p => Assert.True(p.X >= 800 - 30 - (watermark.Width * 1.5) - 1 && p.X < 770 && p.Y >= 30 && p.Y < 30 + (watermark.Height * 1.5) + 1, p.ToString()));
    }

    /// <summary>A 200 × 100 picture of which one half is opaque.</summary>
    private static Sprite HalfPicture(bool right)
    {
        var texture = new Texture(200, 100, right ? "right" : "left");
        for (var y = 0; y < 100; y++)
        {
            for (var x = right ? 100 : 0; x < (right ? 200 : 100); x++)
            {
                // Only alpha, the fourth of a pixel's four bytes, is written. For x = 100 and y =
                // 0 that is index 403.
                texture.Pixels![((y * 200) + x) * 4 + 3] = 255;
            }
        }
        return Tools.Texture2DToSprite(texture);
    }

    /// <summary>
    /// Gives the share of pixels whose alpha is above 16, so faint edges do not count. Starting at
    /// 3 and stepping by 4 visits the alpha bytes alone, and dividing by 4.0 keeps the fraction:
    /// 10,000 covered pixels of 20,000 give 0.5.
    /// </summary>
    private static double Coverage(Picture picture)
    {
        var covered = 0;
        for (var i = 3; i < picture.Pixels.Length; i += 4)
        {
            covered += picture.Pixels[i] > 16 ? 1 : 0;
        }
        return covered / (picture.Pixels.Length / 4.0);
    }
}
