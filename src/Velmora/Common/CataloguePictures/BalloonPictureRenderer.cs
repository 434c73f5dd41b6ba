using System.Globalization;
using System.Numerics;
using Velmora.Common.Balloons;
using Velmora.DB.Models;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// Pictures of balloons, garlands and balloon columns made as the stage makes them: a garland configuration is laid
/// out for the element, built by the garland builder (handed in as an <see cref="IBalloonBuilder"/>) with the balloon template and its looks in the element's colour
/// and material, and captured offscreen on the thread that owns GL. Strings, poles and toppers are painted over it.
/// </summary>
public sealed class BalloonPictureRenderer(IGlThread gl, IBalloonBuilder builder)
{
    /// <summary>The diameter of a balloon body in world units at the template's scale, so layouts read in balloons.</summary>
    private const float UnitScale = 1f / BalloonResources.TemplateSize;

    // Touched only on the GL thread's work, one picture at a time.
    private HeadlessHost? quietLoop;

    // The last picture's target, kept for the next of its size: pictures come in runs of one kind, and a new target costs
    // more to make than to draw into. One at most, so the window's GPU keeps no more than one picture's worth.
    private RenderTarget? target;

    /// <summary>The render layer a picture's balloons are moved to, seen by the picture's camera alone (the stage uses the low
    /// layers, its balloons 9 to 11, and the object capture 31).</summary>
    public const int PictureLayer = 30;

    /// <summary>Whether this renderer makes the element's picture: balloons, garlands and columns in their colours.</summary>
    public static bool Draws(CatalogueEntry entry, bool silhouette) =>
        !silhouette && entry.Kind is PictureKind.Balloon or PictureKind.Garland or PictureKind.BalloonColumn;

    /// <summary>Renders the element's picture on the GL thread; the caller awaits it without blocking.</summary>
    public Task<Picture> RenderAsync(CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var config = Layout(entry);
        return gl.RunAsync(backend => Render(backend, entry, config));
    }

    /// <summary>The garland configuration the builder makes the element from.</summary>
    public static GarlandConfig Layout(CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var random = new Random(entry.RemoteId);
        return entry.Kind switch
        {
            PictureKind.Garland when entry.Asset == "garland:tower" => Tower(entry, random),
            PictureKind.Garland when entry.Asset is "garland:bouquet" or "garland:centrepiece" => Bouquet(entry, random),
            PictureKind.Garland => Arc(entry, random),
            PictureKind.BalloonColumn => Column(entry),
            _ => new GarlandConfig { blocks = [Block(entry.Colour, entry.Material, [Balloon(Vector3.Zero, 1f, new Vector3(0f, 0f, -6f))])] },
        };
    }

    private Picture Render(IRenderBackend backend, CatalogueEntry entry, GarlandConfig config)
    {
        var (width, height) = CataloguePainter.SizeOf(entry);
        // Built in the loop that draws through this backend on this thread (the window's, in its render phase) and removed
        // again before any of its cameras draws; a GL thread of its own keeps one quiet loop for all its pictures, so the
        // template's meshes are made and uploaded once.
        if (EngineLoop.CurrentOrNull is not { } here || !ReferenceEquals(RenderWorld.Of(here).Backend, backend))
        {
            // A loop left from another thread's backend cannot serve this one, nor can its target.
            quietLoop?.Dispose();
            quietLoop = new HeadlessHost(64, 64);
            RenderWorld.Of(quietLoop.Loop).Attach(backend);
            target?.Release();
            target = null;
        }
        if (target is null || target.Width != width || target.Height != height)
        {
            target?.Release();
            target = new RenderTarget(width, height, name: "Balloon picture");
        }
        var cameraObject = new SceneObject("Picture camera");
        try
        {
            using var built = builder.Build(config);
            return Capture(backend, entry, built, cameraObject, target);
        }
        finally
        {
            EngineObject.DestroyImmediate(cameraObject);
        }
    }

    private static Picture Capture(IRenderBackend backend, CatalogueEntry entry, BuiltBalloons built, SceneObject cameraObject, RenderTarget target)
    {
        var (width, height) = (target.Width, target.Height);
        // The picture sees its own balloons alone: the stage in the same loop (other garlands, stars) stays out of it.
        SetLayer(built.Root, PictureLayer);
        var bounds = built.Bounds;

        // The part of the picture the balloons fill; the rest is for the string, the pole's foot or the topper.
        var (x0, y0, x1, y1) = entry.Kind switch
        {
            PictureKind.Balloon => (0.05f, 0.03f, 0.95f, 0.8f),
            PictureKind.BalloonColumn when entry.Asset == "column:star" => (0.05f, 0.2f, 0.95f, 0.9f),
            PictureKind.BalloonColumn => (0.05f, 0.03f, 0.95f, 0.9f),
            PictureKind.Garland when entry.Asset is "garland:bouquet" or "garland:centrepiece" => (0.1f, 0.03f, 0.9f, 0.62f),
            _ => (0.03f, 0.04f, 0.97f, 0.96f),
        };
        var perPixel = Math.Max(bounds.Size.X / ((x1 - x0) * width), bounds.Size.Y / ((y1 - y0) * height));
        cameraObject.Transform.Position = new Vector3(
            bounds.Center.X - ((((x0 + x1) / 2f) - 0.5f) * width * perPixel),
            bounds.Center.Y + ((((y0 + y1) / 2f) - 0.5f) * height * perPixel),
            bounds.Min.Z - 10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Enabled = false;
        camera.CullingMask = CullingMask.Of(PictureLayer);
        camera.OrthographicSize = height * perPixel / 2f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = bounds.Size.Z + 20f;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        var balloons = camera.Capture(backend, target);
        // Where the lowest point of the balloons lands, in picture rows from the top.
        var bottomRow = (cameraObject.Transform.Position.Y + camera.OrthographicSize - bounds.Min.Y) / perPixel;
        return Finish(entry, balloons, bottomRow);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
        {
            SetLayer(child.SceneObject, layer);
        }
    }

    private static Picture Finish(CatalogueEntry entry, Picture balloons, float bottomRow)
    {
        if (entry.Kind == PictureKind.Garland && entry.Asset is not ("garland:bouquet" or "garland:centrepiece"))
        {
            // Nothing is painted on a garland: the render is the picture.
            return balloons;
        }
        using var canvas = VectorCanvas.Over(balloons);
        float w = canvas.Width;
        float h = canvas.Height;
        if (entry.Kind == PictureKind.Garland)
        {
            // A bouquet's ribbons gather at a weight; a centrepiece stands on its base.
            CataloguePainter.BouquetFoot(canvas, entry.Asset == "garland:centrepiece", Math.Min(bottomRow, h * 0.7f));
            return canvas.ToPicture();
        }
        if (entry.Kind == PictureKind.BalloonColumn)
        {
            // Behind the balloons, nearest first: the foot stands in front of the pole.
            using var foot = VectorPath.Rectangle(w * 0.2f, h * 0.93f, w * 0.6f, h * 0.06f, w * 0.03f);
            canvas.FillBehind(foot, VectorPaint.Linear(0, h * 0.93f, 0, h, [new(235, 235, 235, 255), new(170, 170, 170, 255)]));
            using var pole = VectorPath.Rectangle(w * 0.47f, h * 0.1f, w * 0.06f, h * 0.84f);
            canvas.FillBehind(pole, VectorPaint.Solid(new Rgba32(200, 200, 200, 255)));
        }
        if (entry.Kind == PictureKind.Balloon)
        {
            // The ribbon hangs from the knot to the foot of the picture.
            var top = Math.Min(bottomRow, h * 0.9f);
            using var ribbon = new VectorPath().MoveTo(w / 2f, top)
                .CubicTo((w / 2f) - (w * 0.06f), top + ((h - top) * 0.35f), (w / 2f) + (w * 0.06f), top + ((h - top) * 0.65f), w / 2f, h * 0.99f);
            canvas.Stroke(ribbon, Math.Max(1.5f, w * 0.012f), VectorPaint.Solid(new Rgba32(150, 150, 150, 255)));
        }
        else if (entry.Kind == PictureKind.BalloonColumn && entry.Asset == "column:star")
        {
            using var star = CataloguePainter.Star(w / 2f, h * 0.11f, w * 0.42f, 5);
            canvas.Fill(star, CataloguePainter.Metallic(new Rgba32(212, 175, 55, 255), null, w * 0.1f, 0, w * 0.9f, h * 0.2f));
        }
        return canvas.ToPicture();
    }

    // An arch of balloon clusters, its blocks' colours in turn along it.
    private static GarlandConfig Arc(CatalogueEntry entry, Random random)
    {
        var looks = Looks(entry);
        var blocks = looks.Select(l => Block(l.Colour, l.Material, [])).ToList();
        var count = Math.Clamp(entry.Facts.Blocks.Sum(b => b.Balloons), 48, 72);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)(count - 1);
            var along = new Vector3((t - 0.5f) * 11f, MathF.Sin(t * MathF.PI) * 3.2f, 0f);
            var jitter = new Vector3(Spread(random, 0.8f), Spread(random, 0.8f), Spread(random, 0.8f));
            var size = 1.1f + ((float)random.NextDouble() * 0.7f);
            blocks[i * blocks.Count / count].balloons.Add(Balloon(along + jitter, size, new Vector3(Spread(random, 30f), Spread(random, 30f), Spread(random, 40f))));
        }
        return new GarlandConfig { blocks = blocks };
    }

    // A bouquet: a loose cluster of balloons in the title's colours, which the picture ties down with ribbons.
    private static GarlandConfig Bouquet(CatalogueEntry entry, Random random)
    {
        var looks = Looks(entry);
        var blocks = looks.Select(l => Block(l.Colour, l.Material, [])).ToList();
        var count = entry.Asset == "garland:centrepiece" ? 5 : 7;
        for (var i = 0; i < count; i++)
        {
            var angle = (i / (float)count * 2f * MathF.PI) + Spread(random, 0.3f);
            var ring = i == 0 ? 0f : 1.15f;
            var at = new Vector3(MathF.Cos(angle) * ring, (MathF.Sin(angle) * ring * 0.8f) + (i == 0 ? 0.3f : 0f), Spread(random, 0.4f));
            blocks[i % blocks.Count].balloons.Add(Balloon(at, 1.2f + ((float)random.NextDouble() * 0.2f), new Vector3(Spread(random, 15f), Spread(random, 15f), MathF.Cos(angle) * -20f)));
        }
        return new GarlandConfig { blocks = blocks };
    }

    // A garland standing upright: clusters stacked and swaying.
    private static GarlandConfig Tower(CatalogueEntry entry, Random random)
    {
        var looks = Looks(entry);
        var blocks = looks.Select(l => Block(l.Colour, l.Material, [])).ToList();
        for (var i = 0; i < 30; i++)
        {
            var at = new Vector3(Spread(random, 0.8f) + (MathF.Sin(i * 0.4f) * 0.5f), i * 0.42f, Spread(random, 0.6f));
            blocks[i % blocks.Count].balloons.Add(Balloon(at, 1.1f + ((float)random.NextDouble() * 0.5f), new Vector3(Spread(random, 30f), 0f, Spread(random, 40f))));
        }
        return new GarlandConfig { blocks = blocks };
    }

    // Rings of four latex balloons round a pole; the spiral turns the second colour by one balloon per ring. Seen straight on
    // without perspective, a balloon behind the pole stands exactly behind its mirror in front (same height, same side, same
    // tilt) and no pixel of it shows, so it is left out of the build.
    private static GarlandConfig Column(CatalogueEntry entry)
    {
        var second = CataloguePainter.Mix(entry.Colour, Rgba32.White, 0.6f);
        var blocks = new[] { Block(entry.Colour, BalloonLooks.Latex, []), Block(second, BalloonLooks.Latex, []) };
        const int Rings = 11;
        for (var ring = 0; ring < Rings; ring++)
        {
            for (var k = 0; k < 4; k++)
            {
                var angle = ((k * 0.5f) + (ring * 0.25f)) * MathF.PI;
                if (MathF.Sin(angle) > 0.01f)
                {
                    continue;
                }
                var at = new Vector3(MathF.Cos(angle) * 0.5f, ring * 0.78f, MathF.Sin(angle) * 0.5f);
                var colour = entry.Asset == "column:spiral" ? (k + ring) % 4 < 2 ? 0 : 1 : ring % 2;
                blocks[colour].balloons.Add(Balloon(at, 0.95f, new Vector3(0f, 0f, MathF.Cos(angle) * -50f)));
            }
        }
        return new GarlandConfig { blocks = [.. blocks] };
    }

    private static List<(Rgba32 Colour, int Material)> Looks(CatalogueEntry entry) => CataloguePainter.LooksOf(entry);

    private static BlockData Block(Rgba32 colour, int material, List<BalloonData> balloons) => new()
    {
        color = string.Create(CultureInfo.InvariantCulture, $"#{colour.R:X2}{colour.G:X2}{colour.B:X2}"),
        material = material is >= BalloonLooks.Mate and <= BalloonLooks.Chrome ? material : BalloonLooks.Latex,
        balloons = balloons,
    };

    private static BalloonData Balloon(Vector3 at, float diameter, Vector3 rotation) =>
        new() { position = at, rotation = rotation, scale = new Vector3(diameter * UnitScale) };

    private static float Spread(Random random, float amount) => ((float)random.NextDouble() - 0.5f) * 2f * amount;
}
