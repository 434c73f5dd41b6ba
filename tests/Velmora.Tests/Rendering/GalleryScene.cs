/*
 * Lays out a fixed scene of sprites, masks, balloons and texts by world position, and supplies the
 * camera and balloon helpers that other picture tests call as well. Build makes the camera first,
 * then fills the view from top to bottom through the private helpers, which create a scene object
 * and set up its renderer. Depth is settled by sorting order: the backdrop at -100, balloon
 * strings at -1, sprites at 0 or 1, texts at 2 and the neon text at 5. Nothing is drawn here; the
 * caller renders the returned camera. Moving or recolouring anything changes the picture that is
 * compared with a reference.
 */
using System.Numerics;
using Velmora.Common.Balloons;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.Rendering;

/// <summary>
/// The scene a reviewer looks at to judge the drawing: masked sprites, the three balloon finishes,
/// the six text faces with the languages' special letters, and a neon text. Built in code on the
/// calling engine; returns the camera that frames it.
/// </summary>
internal static class GalleryScene
{
    /// <summary>
    /// With the camera size of 4.5 that Build uses, the view is 9 units high and 6 wide, so one
    /// unit is 100 pixels. The positions in Build count on this shape.
    /// </summary>
    public const int Width = 600;
    public const int Height = 900;

    /// <summary>Characters beyond ASCII that the interface languages write.</summary>
    public const string SpecialLetters = "Œœ ’ “Fête” … – 12 € ÀÉÎÕÜ ñ ç ß";

    private static readonly Color Ink = new(0.27f, 0.16f, 0.32f);

    public static Camera Build(FontLibrary fonts, RenderTarget target)
    {
        var camera = Camera(target, 4.5f, new Color(1f, 1f, 1f, 1f));
        // Slightly larger than the 6 by 9 view, so 0.1 unit hangs over on each side and no
        // background shows at the border.
        Sprite("Backdrop", GalleryPictures.Gradient(new Color(0.93f, 0.89f, 0.98f), new Color(0.99f, 0.9f, 0.84f)), new Vector3(0f, 0f, 5f), new Vector2(6.2f, 9.2f), order: -100);

        Text("Title", fonts.Get(1), "Velmora", 8f, new Vector3(0f, 3.95f, 0f), Ink, TextAlignment.Center);
        Text("Subtitle", fonts.Get(0), "balloons · sprites · texts", 2.2f, new Vector3(0f, 3.35f, 0f), Ink with { A = 0.75f }, TextAlignment.Center);

        BalloonRow(fonts, y: 2.2f);
        MaskRow(y: -0.3f);

        for (var i = 0; i < 6; i++)
        {
            var font = fonts.Get(i);
            // The lines run from y -1.45 down to -3.3, just above the neon panel, whose top is at
            // -3.505. Pivot 0 makes x the left end of the box, which spans -2.8 to 2.8.
            Text("Font" + i, font, $"{font.Name}  {SpecialLetters}", 2.3f, new Vector3(-2.8f, -1.45f - (i * 0.37f), 0f), Ink, TextAlignment.Left, pivotX: 0f);
        }

        Sprite("NeonPanel", GalleryPictures.Panel(new Color(0.1f, 0.06f, 0.16f)), new Vector3(0f, -3.98f, 1f), new Vector2(5.4f, 0.95f), order: 0);
        var neon = Text("Neon", fonts.Get(3), "Neon Party", 6.5f, new Vector3(0f, -3.98f, 0f), new Color(1f, 0.85f, 0.95f), TextAlignment.Center);
        // The glow goes on a material of the text's own, because the same font also draws one of
        // the sample lines above, which must stay plain.
        var glow = new Material(neon.FontMaterial!);
        glow.EnableKeyword(ShaderCatalog.GlowKeyword);
        glow.SetColor(ShaderCatalog.GlowColorProperty, new Color(1f, 0.2f, 0.75f, 1f));
        glow.SetFloat(ShaderCatalog.GlowPowerProperty, 0.9f);
        neon.FontMaterial = glow;
        neon.SortingOrder = 5;
        return camera;
    }

    /// <summary>
    /// Size is half the height of the view in world units; the width follows from the target's
    /// shape. The camera stands at z -10 and looks towards positive z, so things with a larger z
    /// lie further back.
    /// </summary>
    public static Camera Camera(RenderTarget target, float size, Color background)
    {
        var obj = new SceneObject("Gallery camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.BackgroundColor = background;
        camera.TargetTexture = target;
        // Switched off because the tests draw with an explicit call to Render, at the moment they
        // choose.
        camera.Enabled = false;
        return camera;
    }

    /// <summary>
    /// Look is an index into BalloonLooks.All and picks both the name and the material. The mesh is
    /// passed in so that several balloons can share one.
    /// </summary>
    public static MeshRenderer Balloon(int look, Color color, Vector3 at, float scale, Mesh mesh)
    {
        var obj = new SceneObject("Balloon " + BalloonLooks.All[look]);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(scale);
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.08f);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SetMaterials([BalloonLooks.Create(look, color)]);

        // Needs the position, scale and rotation set above, since it takes the knot through the
        // finished matrix into world space.
        var knot = Vector3.Transform(BalloonMeshFactory.KnotBottom, obj.Transform.LocalToWorldMatrix);
        var line = new SceneObject("String", obj).AddComponent<LineRenderer>();
        // Six points from the knot down, 0.375 units in all. They are world positions, so the
        // string hangs straight down and keeps its length whatever the balloon's tilt and scale.
        line.SetPositions(Enumerable.Range(0, 6).Select(i => knot + new Vector3(MathF.Sin(i * 0.9f) * 0.03f, -i * 0.075f, 0.1f)));
        line.StartWidth = 0.025f;
        line.EndWidth = 0.015f;
        line.StartColor = new Color(0.55f, 0.5f, 0.55f);
        line.EndColor = new Color(0.7f, 0.65f, 0.7f, 0.6f);
        line.SortingOrder = -1;
        return r;
    }

    private static void BalloonRow(FontLibrary fonts, float y)
    {
        var mesh = BalloonMeshFactory.Create();
        var colours = new[] { new Color(0.95f, 0.42f, 0.45f), new Color(0.2f, 0.45f, 0.95f), new Color(0.95f, 0.74f, 0.3f) };
        for (var look = 0; look < 3; look++)
        {
            // Looks 0, 1 and 2 stand at x -1.9, 0 and 1.9.
            var x = (look - 1) * 1.9f;
            Balloon(look, colours[look], new Vector3(x, y, 0f), 1.15f, mesh);
            Text("Look" + look, fonts.Get(2), BalloonLooks.All[look], 2.4f, new Vector3(x, y - 1.42f, 0f), Ink, TextAlignment.Center);
        }
    }

    private static void MaskRow(float y)
    {
        var stripes = GalleryPictures.Stripes(new Color(0.98f, 0.55f, 0.66f), new Color(1f, 0.93f, 0.6f));
        var disc = GalleryPictures.Disc();
        var star = GalleryPictures.Star();

        // Stripes seen through a disc, and a square of stripes with a star cut out of it.
        Mask(star, new Vector3(1.6f, y, 0f), 1.2f);
        // Nothing links a mask to a sprite by name: the disc works on the stripes at x -1.6 and
        // the star on those at 1.6 because they share a place. Moving one means moving the other.
        Mask(disc, new Vector3(-1.6f, y, 0f), 1.15f);
        Sprite("Inside", stripes, new Vector3(-1.6f, y, 0f), new Vector2(1.6f), order: 1, mask: MaskInteraction.VisibleInsideMask);
        Sprite("Outside", stripes, new Vector3(1.6f, y, 0f), new Vector2(1.4f), order: 1, mask: MaskInteraction.VisibleOutsideMask);
        // Takes no part in masking. The disc picture is white, so the colour set next becomes the
        // colour seen.
        var plain = Sprite("Plain", disc, new Vector3(0f, y, 0f), new Vector2(1.3f), order: 1);
        plain.Color = new Color(0.45f, 0.75f, 0.65f);
    }

    private static void Mask(Texture texture, Vector3 at, float scale)
    {
        var obj = new SceneObject("Mask");
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(scale);
        // The full name is needed because the method Sprite in this class hides the type of the
        // same name.
        obj.AddComponent<SpriteMask>().Sprite = Velmora.Engine.Rendering.Sprite.Create(texture);
    }

    private static SpriteRenderer Sprite(string name, Texture texture, Vector3 at, Vector2 worldSize, int order, MaskInteraction mask = MaskInteraction.None)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        // The width sets the pixels per unit; the y scale stretches the picture to the height asked.
        var ppu = texture.Width / worldSize.X;
        // The backdrop is 4 by 256 pixels for 6.2 by 9.2 units: 4 / 6.2 gives 0.645 pixels per
        // unit, the picture would be 396.8 units high, and the scale becomes 9.2 / 396.8, about
        // 0.023.
        obj.Transform.LocalScale = new Vector3(1f, worldSize.Y / (texture.Height / ppu), 1f);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Velmora.Engine.Rendering.Sprite.Create(texture, pixelsPerUnit: ppu);
        r.SortingOrder = order;
        r.MaskInteraction = mask;
        return r;
    }

    /// <summary>
    /// The position is where the pivot of a 5.6 by 1 box lands. Word wrap is off, so a text stays
    /// on one line even if it outgrows the box.
    /// </summary>
    private static TextRenderer Text(string name, FontAsset font, string text, float size, Vector3 at, Color color, TextAlignment alignment, float pivotX = 0.5f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var t = obj.AddComponent<TextRenderer>();
        t.Font = font;
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.WordWrap = false;
        t.RectWidth = 5.6f;
        t.RectHeight = 1f;
        t.Pivot = new Vector2(pivotX, 0.5f);
        t.SortingOrder = 2;
        return t;
    }
}
