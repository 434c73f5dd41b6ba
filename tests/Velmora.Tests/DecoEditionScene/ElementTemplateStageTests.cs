/*
 * Opens a stored project with two type 0 elements and checks the template, outline and scale each
 * one gets. The templates are registered from catalogue facts before the project is opened, since
 * they are needed while its elements are built.
 */
using System.Numerics;
using Velmora.Common.CataloguePictures;
using Velmora.Engine.Physics;
using Velmora.Engine.Pictures;
using Velmora.Scenes;

namespace Velmora.Tests.DecoEditionScene;

public sealed class ElementTemplateStageTests
{
    [Fact]
    public void A_type_0_element_opens_on_its_own_template_touchable_where_its_picture_is_and_at_scale_2_when_it_stores_none()
    {
        using var w = new EditorTestWorld();
        var unscaled = w.CatalogueElement(601, new Rgba32(255, 0, 0, 255), type: 0);
        var scaled = w.CatalogueElement(602, new Rgba32(0, 0, 255, 255), type: 0);
        ElementTemplateBuilder.Register(w.Host.Loop, () => new CatalogueDescription(
            [Facts(unscaled.id, 601), Facts(scaled.id, 602)], []));
        var project = w.StoredProject((unscaled, -5, 0, 0, 0, 0), (scaled, 5, 0, 1.5f, 0, 0));

        w.Open(project);
        w.Host.Step();

        var first = w.Stage.GetElementInStage(w.List[0].id)!;
        var second = w.Stage.GetElementInStage(w.List[1].id)!;
        Assert.Equal("601", first.SceneObject.Name);
        var outline = Assert.IsType<PolygonCollider2D>(first.collider2D);
        Assert.True(outline.IsTrigger);
        Assert.True(outline.OverlapPoint(new Vector2(-5f, 0f)));
        // A point 1.2 above the centre is outside the outline, while the centre itself is inside.
        Assert.False(outline.OverlapPoint(new Vector2(-5f, 1.2f)));
        // The first element was stored with scale 0 and gets StageScale; the second keeps its 1.5.
        Assert.Equal((ElementTemplateBuilder.StageScale, 1.5f), (w.List[0].scale, w.List[1].scale));
        Assert.Equal(1.5f, second.Transform.LocalScale.X);
    }

    /// <summary>
    /// LocalId ties the entry to the row, while the remote id becomes the scene object's name, as
    /// "601" shows.
    /// </summary>
    private static CatalogueEntry Facts(int localId, int remoteId) =>
        PictureRules.Resolve(new ElementFacts(remoteId, 1, 0, "Oso de peluche", null, 0, null, -1, null, null, [], 0) with { LocalId = localId });
}
