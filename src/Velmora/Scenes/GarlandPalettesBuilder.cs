using System.Numerics;
using Velmora.Common.Balloons;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// The garland editor's palette list: a vertical grid of palette tiles from a pool, the live picture they copy,
/// and the camera that photographs the capture copy far from the stage for them.
/// </summary>
public static class GarlandPalettesBuilder
{
    public const string PoolTag = "garlandStyleVariationPool";
    public const int PoolSize = 12;

    /// <summary>Where the capture copy stands while the tiles are rendered: far from the stage and the capture balloon.</summary>
    public static readonly Vector3 StandPlace = new(-5000f, 0f, 0f);

    /// <summary>The side of the live picture, in pixels.</summary>
    public const int PictureSide = 256;

    public static GarlandStyleVariationsSelectorComponent Build(ScreenKit kit, Transform parent, ObjectPooling pooling, GarlandPreviewComponent preview, float height)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(pooling);
        var grid = kit.ScrollGrid(parent, "Palettes");
        ScreenKit.Fixed(grid.GetComponent<RectTransform>()!, height: height);
        var live = new RenderTarget(PictureSide, PictureSide, TextureFormat.Rgba32, 24, "Palette tiles");
        var stand = new SceneObject("Palette stand");
        stand.Transform.Position = StandPlace;
        var camera = BuildCamera(preview.balloonMaterials.Length);
        pooling.pools.Add(new Pool { tag = PoolTag, size = PoolSize, parent = grid.Content!.Transform, Template = () => Tile(kit, kit.Theme.Sizes.Tile) });
        return grid.SceneObject.AddComponent<GarlandStyleVariationsSelectorComponent>(p =>
        {
            p.captureStyleTexture = live;
            p.CaptureCamera = camera;
            p.poolTag = PoolTag;
            p.objectPooling = pooling;
            p.garlandsInSelectorsParent = grid.Content;
            p.garlandsInSelectorScrollRect = grid;
            p.tempraryGarlandPositionTransform = stand.Transform;
            p.garlandPreviewComponent = preview;
        });
    }

    // Sees the balloon layers only and draws when asked, not with every frame.
    private static Camera BuildCamera(int looks)
    {
        var cameraObject = new SceneObject("Palette camera");
        var mask = 0;
        for (var material = 0; material < Math.Max(3, looks); material++)
        {
            mask |= CullingMask.Of(GarlandBlockComponent.LayerOfMaterial(material));
        }
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.CullingMask = mask;
            c.ClearMode = ClearMode.SolidColor;
            c.BackgroundColor = new Color(1f, 1f, 1f, 0f);
            c.Depth = -1f;
        });
        camera.Enabled = false;
        cameraObject.SetActive(false);
        return camera;
    }

    private static SceneObject Tile(ScreenKit kit, float side)
    {
        var (rt, picture, frame, button) = GarlandEditorBuilder.PictureTile(kit, "Palette tile", side);
        var skeleton = kit.Skeleton(rt.Transform, "Loading", side);
        ScreenKit.Overlay(skeleton.GetComponent<RectTransform>()!);
        rt.SceneObject.AddComponent<GarlandStyleVariationInSelectorComponent>(t =>
        {
            t.rawImage = picture;
            t.outline = frame;
            t.button = button;
            t.loadingSkeletonGO = skeleton.SceneObject;
        });
        return rt.SceneObject;
    }
}
