using System.Numerics;
using Velmora.Cloud;
using Velmora.Common.Balloons;
using Velmora.Common.Fonts;
using Velmora.Common.ScreenKit;
using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadingScene;
using Velmora.Scenes.Surveys;

namespace Velmora.Scenes;

/// <summary>
/// Builds the first scene: the splash, a bouquet of balloons over the app's name in the Pacifico face
/// on a soft pink-to-lilac backdrop, and the app-wide objects that live for the whole run.
/// </summary>
public static class FirstSceneBuilder
{
    private const string AppName = "Velmora";

    private static Color BackgroundTop => Theme.Default.Colors.PageTop;

    private static Color BackgroundBottom => Theme.Default.Colors.PageBottom;

    private static Color TitleColor => Theme.Default.Colors.Ink;

    private static Color FillColor => Theme.Default.Colors.Primary;

    public static void Build(Scene scene) => Build(scene, SceneServices.OfRunningLoop());

    /// <summary>The first scene, its app-wide objects wired to the backend of <paramref name="services"/>.</summary>
    public static void Build(Scene scene, SceneServices services)
    {
        // The database is the first app-wide object: it copies, opens and migrates velmora.db with the
        // options the composition root registered, and survives the scene changes that follow.
        new SceneObject(nameof(DatabaseManager)).AddComponent<DatabaseManager>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = BackgroundTop;

        var backdrop = Sprite("Backdrop", SplashPictures.Gradient(BackgroundTop, BackgroundBottom), new Vector3(0f, 0f, 20f), -100);
        // One pixel wide, 256 tall: stretched to cover any window shape.
        backdrop.Transform.LocalScale = new Vector3(3000f, 4f, 1f);

        var bouquet = Bouquet();

        var title = new SceneObject("Title").AddComponent<TextRenderer>();
        title.Transform.Position = new Vector3(0f, -1.35f, 0f);
        title.Font = TitleFont();
        title.Text = AppName;
        title.FontSize = 13f;
        title.Color = TitleColor;
        title.Alignment = TextAlignment.Center;
        title.WordWrap = false;
        title.RectWidth = 5f;
        title.RectHeight = 2f;
        title.SortingOrder = 10;

        new SceneObject("Splash").AddComponent<LogoAnimation>().Init(bouquet);

        AppWideObjectsBuilder.Build(services.Backend);
        SurveysCanvasBuilder.Build();
        ForeignDatabaseNoticeBuilder.Build();
    }

    private static List<Transform> Bouquet()
    {
        var mesh = BalloonMeshFactory.Create();
        var gather = new Vector3(0f, -0.45f, 0f);
        var balloons = new (Vector3 At, float Scale, int Look, Color Color)[]
        {
            (new Vector3(0.05f, 2.25f, 0.6f), 1.05f, BalloonLooks.Chrome, Hex(0xE8, 0xB0, 0x4E)),
            (new Vector3(-0.78f, 1.55f, 0.2f), 1f, BalloonLooks.Latex, FillColor),
            (new Vector3(0.8f, 1.65f, 0.3f), 0.98f, BalloonLooks.Latex, Hex(0xB9, 0x9C, 0xF0)),
            (new Vector3(-0.05f, 1.05f, -0.4f), 0.9f, BalloonLooks.Mate, Hex(0x8F, 0xD6, 0xC2)),
        };
        var result = new List<Transform>();
        foreach (var (at, scale, look, color) in balloons)
        {
            var obj = new SceneObject("Balloon " + BalloonLooks.All[look]);
            obj.Transform.Position = at;
            obj.Transform.LocalScale = new Vector3(scale);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SetMaterials([BalloonLooks.Create(look, color)]);
            result.Add(obj.Transform);

            var knot = at + (BalloonMeshFactory.KnotBottom * scale);
            var line = new SceneObject("String").AddComponent<LineRenderer>();
            line.SetPositions([knot, Vector3.Lerp(knot, gather, 0.5f) + new Vector3(0.04f, 0f, 0f), gather]);
            line.StartWidth = 0.022f;
            line.EndWidth = 0.018f;
            line.StartColor = new Color(0.6f, 0.52f, 0.62f);
            line.EndColor = new Color(0.6f, 0.52f, 0.62f);
            line.SortingOrder = -1;
        }
        return result;
    }

    // The theme's own Pacifico: the first screen's title face, rasterised once for every later screen too.
    private static FontAsset TitleFont() => Theme.Default.Fonts.Library.Get(1);

    private static SpriteRenderer Sprite(string name, Texture texture, Vector3 at, int order, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Rendering.Sprite.Create(texture, pivot: pivot);
        r.SortingOrder = order;
        return r;
    }

    private static Color Hex(byte r, byte g, byte b) => ColorBytes.FromBytes(r, g, b);
}
