/*
 * Checks how an element is made ready on the stage: activation, naming, the collider that suits
 * its category and type, and its scale. StageElement builds an inactive object with a renderer and
 * the element attached, and the tests then call the Tools method on it. HalfPicture gives a
 * picture that is solid on one side, so that a box and an outline can be told apart.
 */
using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public sealed class StageSetupTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A 200 × 100 picture: the left half clear, the right half with the given alpha.</summary>
    private static Sprite HalfPicture(byte rightAlpha)
    {
        var texture = new Texture(200, 100, "half");
        for (var y = 0; y < 100; y++)
        {
            for (var x = 100; x < 200; x++)
            {
                // Only the alpha byte, the fourth of each pixel, is written; the left half is left
                // as the texture was created.
                texture.Pixels![((y * 200) + x) * 4 + 3] = rightAlpha;
            }
        }
        return Tools.Texture2DToSprite(texture);
    }

    private static ElementInStageComponent StageElement(Element element, Sprite? sprite)
    {
        var sceneObject = new SceneObject("spawned");
        // Starts inactive so that a test can see the setup switch it on.
        sceneObject.SetActive(false);
        var renderer = sceneObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        var stage = sceneObject.AddComponent<ElementInStageComponent>();
        stage.associateProjectElement = new ProjectElements { element = element };
        stage.elementSpriteRenderer = renderer;
        return stage;
    }

    /// <summary>
    /// Category 3 takes precedence over type 2, which would otherwise bring a box collider.
    /// </summary>
    [Fact]
    public void ABackgroundGetsNoColliderButIsActivatedAndNamed()
    {
        var stage = StageElement(new Element { id = 42, category_id = 3, type = 2 }, HalfPicture(255));

        Tools.CreateElementInStage(stage);

        Assert.True(stage.SceneObject.ActiveSelf);
        Assert.Equal("42", stage.SceneObject.Name);
        Assert.Null(stage.collider2D);
        Assert.Null(stage.SceneObject.GetComponent<Collider2D>());
    }

    /// <summary>
    /// At 100 pixels per unit the 200 × 100 picture gives a 2 × 1 box, clear half included. The old
    /// collider is checked after a loop step, so that a destruction put off until the end of the
    /// frame has taken place.
    /// </summary>
    [Fact]
    public void TypeTwoGetsABoxOverItsPictureInPlaceOfTheOldCollider()
    {
        var stage = StageElement(new Element { id = 7, category_id = 1, type = 2 }, HalfPicture(255));
        var old = stage.SceneObject.AddComponent<CircleCollider2D>();
        stage.collider2D = old;

        Tools.CreateElementInStage(stage);
        host.Step();

        var box = Assert.IsType<BoxCollider2D>(stage.collider2D);
        Assert.Equal(new Vector2(2f, 1f), box.Size);
        Assert.False(old.IsAlive);
        Assert.Equal("7", stage.SceneObject.Name);
    }

    /// <summary>
    /// The sprite spans -1 to 1 across, so x = 0.5 lies in the right half and -0.5 in the clear
    /// one. Alpha 10 already counts as visible; alpha 0 still gives a polygon, but one that the
    /// point does not hit.
    /// </summary>
    [Theory]
    [InlineData(82, 255, true)]
    [InlineData(82, 10, true)]
    [InlineData(117, 10, true)]
    [InlineData(82, 0, false)]
    public void TypeOneGetsTheOutlineOfItsVisiblePixels(int group, byte alpha, bool rightHalfSolid)
    {
        var stage = StageElement(new Element { id = 9, category_id = 1, type = 1, group_id = group }, HalfPicture(alpha));

        Tools.CreateElementInStage(stage);

        var polygon = Assert.IsType<PolygonCollider2D>(stage.collider2D);
        Assert.Equal(rightHalfSolid, polygon.OverlapPoint(new Vector2(0.5f, 0f)));
        Assert.False(polygon.OverlapPoint(new Vector2(-0.5f, 0f)));
        // Pixel 150 of the first row lies in the right half; its alpha must be unchanged after the
        // outline is traced.
        Assert.Equal(alpha, stage.elementSpriteRenderer!.Sprite!.Texture.Pixels![(150 * 4) + 3]);
    }

    /// <summary>
    /// The step gives a pending destruction the chance to happen, so the collider being alive
    /// afterwards means it was really kept.
    /// </summary>
    [Fact]
    public void OtherTypesKeepTheirCollider()
    {
        var stage = StageElement(new Element { id = 3, category_id = 2, type = 0 }, HalfPicture(255));
        var own = stage.SceneObject.AddComponent<CircleCollider2D>();
        stage.collider2D = own;

        Tools.CreateElementInStage(stage);
        host.Step();

        Assert.Same(own, stage.collider2D);
        Assert.True(own.IsAlive);
    }

    /// <summary>
    /// A stored scale above zero sets x and y and leaves z at 3. With 0 and a picture name, 250
    /// pixels are 2.5 units high, so 10 / 2.5 = 4 and z becomes 1. With 0 and an empty or null name
    /// the scale stays as it was.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "a.png", 250, 1.5f, 1.5f, 3f)]
    [InlineData(0f, "a.png", 250, 4f, 4f, 1f)]
    [InlineData(0f, "", 250, 1f, 1f, 3f)]
    [InlineData(0f, null, 250, 1f, 1f, 3f)]
    public void TheScaleIsTheStoredOneOrTenUnitsHigh(float stored, string? picture, int pixelsHigh, float x, float y, float z)
    {
        var sprite = Tools.Texture2DToSprite(new Texture(80, pixelsHigh));
        var stage = StageElement(new Element { image_path = picture }, sprite);
        // A z other than 1 shows which cases overwrite it.
        stage.Transform.LocalScale = new Vector3(1f, 1f, 3f);

        Tools.AdjustScale(stage, stored);

        Assert.Equal(new Vector3(x, y, z), stage.Transform.LocalScale);
    }
}
