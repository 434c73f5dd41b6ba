using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.DeveloperTools;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>
/// Composed projects place their garlands as the app does: saved garlands with the rows the garland editor's save
/// writes and the pictures the editor draws, shown on the stage from those pictures.
/// </summary>
public sealed class ComposedGarlandsTests : IDisposable
{
    private readonly GarlandEditorWorld w = new();
    private readonly RecordingRenderBackend backend = new();

    public ComposedGarlandsTests()
    {
        // The recording backend writes what a capture asks for; the save's usage report goes where nothing answers.
        RenderWorld.Of(w.Host.Loop).Attach(backend);
        w.Host.Loop.Services.Set(new CloudFunctionsSettings("http://127.0.0.1:9", ""));
    }

    public void Dispose() => w.Dispose();

    private long UserGarlands => w.Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_GARLANDS_GROUP);

    private string PictureOf(int id) => Path.Combine(w.DataFolder, "user-elements", "Sprites", "elements", id + ".png");

    /// <summary>The composer's catalogue garlands, the last two alike (as two of the shipped ones are).</summary>
    private Dictionary<int, Element> CatalogueGarlands()
    {
        var configs = new[]
        {
            GarlandEditorWorld.Config(("#FF0000", 1), ("#00FF00", 0), ("#0000FF", 2)),
            GarlandEditorWorld.Config(("#FFFF00", 1), ("#00FFFF", 1)),
            GarlandEditorWorld.Config(("#FF00FF", 0), ("#FFFFFF", 2), ("#000000", 1), ("#808080", 0)),
            GarlandEditorWorld.Config(("#123456", 1)),
            GarlandEditorWorld.Config(("#123456", 1)),
        };
        return ProjectComposer.GarlandRemoteIds.Select((id, i) => (id, w.Garland(Group.GARLANDS_GROUP, configs[i], remoteId: id)))
            .ToDictionary(p => p.id, p => p.Item2);
    }

    [Fact]
    public void Saved_garlands_are_the_rows_the_editor_saves_for_the_catalogue_garland_and_the_stage_draws_their_pictures()
    {
        var catalogue = CatalogueGarlands();
        var projects = w.Count("SELECT COUNT(*) FROM projects");
        var composer = new ProjectComposer(seed: 7) { Garlands = ComposedGarlands.Saved };

        var project = composer.Compose(60, 6, w.DataFolder);

        // One saved garland per distinct configuration, each as the save writes a catalogue garland saved as it comes.
        Assert.Equal(4, composer.SavedGarlands.Count);
        Assert.Equal(4, UserGarlands);
        foreach (var saved in composer.SavedGarlands)
        {
            Assert.Equal((Group.MY_GARLANDS_GROUP, 2.0f, Category.PRODUCTS_CATEGORY, Element.TYPE_POLYGON_COLLIDER, 0, 1, (int?)null, "garland", 0),
                (saved.group_id, saved.scale, saved.category_id, saved.type, saved.product_id, saved.available, saved.new_garland, saved.remote_type, saved.preset_palette_id));
            Assert.False(File.Exists(PictureOf(saved.id)));
        }
        var written = composer.SavedGarlands.Select(g => Assert.Single(ElementAttribute.GetAllElementAttributes(g.id))).ToList();
        Assert.All(written, a => Assert.Equal(ElementAttribute.GARLAND_JSON_ATTRIBUTES, a.type));
        var expected = catalogue.Values.Select(c => JsonMapper.ToJson(GarlandPreviewComponent.ParseConfig(
            ElementAttribute.GetElementAttribute(c.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES)!.value))).Distinct();
        Assert.Equal(expected.Order(), written.Select(a => a.value!).Order());
        // No catalogue garland is placed; the placed garlands carry the sub-element rows.
        var placed = ProjectElements.GetAllProjectElements(project.id);
        var savedIds = composer.SavedGarlands.Select(g => g.id).ToHashSet();
        var placedGarlands = placed.Where(p => p.element_id is { } id && savedIds.Contains(id)).ToList();
        Assert.True(placedGarlands.Count >= 3, $"{placedGarlands.Count} garlands placed");
        Assert.DoesNotContain(placed, p => catalogue.Values.Any(c => c.id == p.element_id));
        var parents = RowMapper.Query<ProjectSubElements>("SELECT * FROM project_sub_elements WHERE project_id = ?", project.id).Select(s => s.parent_element_id).ToList();
        Assert.Equal(6, parents.Count);
        Assert.All(parents, id => Assert.Contains(placedGarlands, p => p.id == id));

        // The pictures are drawn as the editor draws them while loading, each under its garland's id, once; the
        // scratch project that drew them is gone.
        Assert.Equal(4, SavedGarlandPictures.Draw(w.Host, w.DataFolder, composer.SavedGarlands, w.Pictures));
        Assert.All(composer.SavedGarlands, g => Assert.True(
            Picture.TryReadHeader(File.ReadAllBytes(PictureOf(g.id)), out var header, out _) && header.Width > 10 && header.Height > 10));
        Assert.Equal(0, SavedGarlandPictures.Draw(w.Host, w.DataFolder, composer.SavedGarlands, w.Pictures));
        Assert.Equal(projects + 1, w.Count("SELECT COUNT(*) FROM projects"));

        // Opened, each garland shows its picture and nothing is built in 3D.
        w.Open(project);
        backend.Clear();
        w.Host.Step();
        var stageGarlands = w.Stage.elementInStageComponentsList.Where(e => e.associateProjectElement!.element_id is { } id && savedIds.Contains(id)).ToList();
        Assert.Equal(placedGarlands.Count, stageGarlands.Count);
        var drawn = backend.PassesOf("Main Camera").Single().Items;
        Assert.All(stageGarlands, g =>
        {
            var sprite = g.elementSpriteRenderer?.Sprite;
            Assert.NotNull(sprite);
            Assert.True(Picture.TryReadHeader(File.ReadAllBytes(PictureOf(g.associateProjectElement!.element_id!.Value)), out var header, out _));
            Assert.Equal((header.Width, header.Height), (sprite.Texture.Width, sprite.Texture.Height));
            Assert.Contains(drawn, i => ReferenceEquals(i.Source, g.elementSpriteRenderer));
        });
        Assert.DoesNotContain(drawn, i => i.Source is MeshRenderer);

        // Saving the first catalogue garland as it comes in the editor reuses the composed garland: the same path.
        var first = catalogue[ProjectComposer.GarlandRemoteIds[0]];
        w.OpenEditor(null, null, first);
        w.WaitForStrip();
        w.Editor.SaveGarland();
        w.Host.StepUntilDone(() => !w.Editor.isSaving && !w.Editor.isOpen, 60);
        Assert.Equal(4, UserGarlands);
        var added = w.Stage.elementInStageComponentsList.OrderBy(e => e.associateProjectElement!.order_index).Last();
        Assert.Equal(written.Single(a => a.value == expected.First()).element_id, added.associateProjectElement!.element!.id);

        // A second composed project reuses the saved garlands, pictures and all.
        var again = new ProjectComposer(seed: 8) { Garlands = ComposedGarlands.Saved };
        again.Compose(30, 0, w.DataFolder);
        Assert.Equal(4, UserGarlands);
        Assert.Equal(savedIds, again.SavedGarlands.Select(g => g.id).ToHashSet());
        Assert.Equal(0, SavedGarlandPictures.Draw(w.Host, w.DataFolder, again.SavedGarlands, w.Pictures));
    }
}
