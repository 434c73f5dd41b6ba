/*
 * Turns a catalogue entry into a raster picture or PNG bytes. SizeOf chooses the canvas from the
 * entry's kind, its asset and the inches in its title. Paint creates that canvas, settles colour
 * and finish, and hands over to one drawing method per kind. Draw and DrawPng then read out the
 * result and dispose the canvas. The asset string steers the details: a prefix such as "panel:" or
 * "curtain:" followed by a name, where the prefix has to fit the kind. Drawing methods work from
 * back to front, so the order of their calls decides what covers what, and their random details
 * use fixed seeds so an entry looks alike each time.
 */
using Velmora.Engine.Pictures;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// Draws the picture of a catalogue entry by its kind on the vector canvas. Sizes keep real proportions between
/// kinds on the stage (pixels ÷ 100 × the row's scale); every picture stays far below the download cap.
/// Thread-safe: it keeps no state of its own beyond the shared, read-only illustration set and face.
/// </summary>
public sealed partial class CataloguePainter(EmojiSet emoji, string boldFontFile)
{
    /// <summary>The shipped bold face whose glyphs give the foil digits and letters.</summary>
    public const string BoldFontFileName = "OpenSans_700Bold.ttf";

    /// <summary>The white and greys of a colourable silhouette, which the stage tints with the element's colour.</summary>
    public static readonly IReadOnlyList<Rgba32> SilhouetteFinish =
        [new(255, 255, 255, 255), new(214, 214, 214, 255), new(250, 250, 250, 255), new(190, 190, 190, 255), new(255, 255, 255, 255)];

    /// <summary>The face of the foil glyphs.</summary>
    public string BoldFontFile { get; } = boldFontFile;

    // Read once: parsing the face costs more than setting a glyph, and a painter draws many.
    private readonly VectorFont boldFace = VectorFont.Load(boldFontFile);

    /// <summary>The picture's size in pixels by kind (and the size in inches of balloons and foils that name one).</summary>
    public static (int Width, int Height) SizeOf(CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // A title without a size gives 0, which leads to the 240 × 300 balloon or the 300 × 440
        // foil. A balloon title ending in 18" gives 18 and so 360 × 450.
        var inches = InchesIn(entry.Facts.Title);
        // The drawing methods place things as fractions of the canvas, so a new size here rescales
        // the picture. The exceptions are a few fixed pixel widths, such as joints and grass
        // blades, which keep their thickness.
        return entry.Kind switch
        {
            PictureKind.Balloon => inches switch { >= 30 => (720, 900), >= 18 => (360, 450), _ => (240, 300) },
            PictureKind.FoilNumber or PictureKind.FoilLetter => inches >= 30 ? (440, 640) : inches >= 16 ? (220, 320) : (300, 440),
            PictureKind.FoilShape => (400, 400),
            PictureKind.Sign => (900, 420),
            PictureKind.Garland => entry.Asset switch { "garland:tower" => (400, 1000), "garland:bouquet" or "garland:centrepiece" => (600, 900), _ => (1200, 500) },
            PictureKind.BalloonColumn => (360, 1100),
            PictureKind.BackdropPanel => (800, 1000),
            PictureKind.Frame => (900, 900),
            PictureKind.Curtain => (900, 1100),
            PictureKind.Background => (1080, 1920),
            PictureKind.Neon => (800, 500),
            PictureKind.Colourable => ColourableSize(entry.Asset),
            _ => (400, 400),
        };
    }

    /// <summary>The element's own picture, in its colour.</summary>
    public Picture Draw(CatalogueEntry entry) => Draw(entry, silhouette: false);

    /// <summary>The picture: a colourable silhouette is white with grey shading, anything else in its colour.</summary>
    public Picture Draw(CatalogueEntry entry, bool silhouette)
    {
        // The return value is worked out before the using disposes the canvas. A picture finished
        // by Prop wins over whatever is on the canvas.
        using var canvas = Paint(entry, silhouette, out var finished);
        return finished ?? canvas.ToPicture();
    }

    /// <summary>The picture encoded as PNG straight from the canvas (what the file store keeps).</summary>
    public byte[] DrawPng(CatalogueEntry entry, bool silhouette = false)
    {
        // Takes the same path as Draw, but encodes the canvas itself when there is no finished
        // picture, which saves building a Picture in between.
        using var canvas = Paint(entry, silhouette, out var finished);
        return finished?.EncodePng() ?? canvas.EncodePng();
    }

    // The canvas drawn on; a picture finished past the canvas (a light prop with its rim) comes back as well.
    private VectorCanvas Paint(CatalogueEntry entry, bool silhouette, out Picture? finished)
    {
        // Stays null for all kinds except props and people, and callers take null to mean that the
        // canvas holds the picture.
        finished = null;
        ArgumentNullException.ThrowIfNull(entry);
        var (width, height) = SizeOf(entry);
        // Ownership passes to the caller, which has to dispose the canvas after reading it.
        var canvas = new VectorCanvas(width, height);
        // The silhouette flag swaps colour and finish for whichever kind is drawn. Garland and
        // Prop receive the entry itself instead of these two values, so the swap does not reach
        // them through their arguments.
        var colour = silhouette ? Rgba32.White : entry.Colour;
        var finish = silhouette ? SilhouetteFinish : entry.Finish;
        // A colourable entry is drawn as the kind its asset prefix names. ColourableSize uses the
        // same mapping, which keeps the canvas size and the drawing method in step.
        var kind = entry.Kind == PictureKind.Colourable ? KindOfAsset(entry.Asset) : entry.Kind;
        switch (kind)
        {
            case PictureKind.Balloon:
                // A silhouette is forced to material 0, the matte look, whose shading stays mild
                // enough for a later tint to show.
                Balloon(canvas, 0, 0, width, height, colour, silhouette ? 0 : entry.Material, withString: true);
                break;
            case PictureKind.FoilNumber or PictureKind.FoilLetter:
                // The prefix is cut off by its length, so the asset must begin with it: "glyph:7"
                // leaves "7". Foil takes over the glyph path and disposes it.
                Foil(canvas, Glyph(entry.Asset["glyph:".Length..]), 0.06f, colour, finish);
                break;
            // This guarded case has to stand before the plain FoilShape case. Below it, an
            // "emoji:" asset would be drawn as a star.
            case PictureKind.FoilShape when entry.Asset.StartsWith("emoji:", StringComparison.Ordinal):
                FoilFigure(canvas, entry.Asset, colour);
                break;
            case PictureKind.FoilShape:
                FoilShape(canvas, entry.Asset, colour, finish);
                break;
            case PictureKind.Sign:
                // A bar in the asset starts a new line of the sign, so "words:Happy|Day" is set as
                // two lines.
                Words(canvas, entry.Asset["words:".Length..].Split('|'), colour, finish);
                break;
            case PictureKind.Garland:
                Garland(canvas, entry);
                break;
            case PictureKind.BalloonColumn:
                Column(canvas, entry.Asset, colour);
                break;
            case PictureKind.BackdropPanel:
                // The title goes along because Panel looks in it for the word that turns the panel
                // into grass.
                Panel(canvas, entry.Asset["panel:".Length..], colour, entry.Facts.Title);
                break;
            case PictureKind.Frame:
                Frame(canvas, entry.Asset["frame:".Length..], colour);
                break;
            case PictureKind.Curtain:
                Curtain(canvas, entry.Asset["curtain:".Length..], colour, finish);
                break;
            case PictureKind.Background:
                // A colour word found in the title replaces the scene's usual wall colour. Without
                // a title or a match, the scene's own colour holds.
                Scene(canvas, entry.Asset["scene:".Length..], colour, entry.Facts.Title is null ? null : PictureRules.ColourWordIn(entry.Facts.Title));
                break;
            case PictureKind.Neon:
                Neon(canvas, entry.Asset["neon:".Length..], colour);
                break;
            case PictureKind.Prop or PictureKind.Person:
                // Prop may return null, in which case the canvas it drew on is the result.
                finished = Prop(canvas, entry);
                break;
            default:
                Illustration(canvas, entry.Asset, colour);
                break;
        }
        return canvas;
    }

    // ---- Balloons ---------------------------------------------------------------------------------

    /// <summary>One balloon in the box: a shaded body, its knot and, when asked, a short ribbon. The three looks differ
    /// in their highlight: matte is soft and dim, latex glossy, chrome mirrored in hard bands.</summary>
    public static void Balloon(VectorCanvas canvas, float x, float y, float w, float h, Rgba32 colour, int material, bool withString)
    {
        // With a string the body is shorter, to leave room below it. In a box 300 high at y = 0,
        // ry is 120 and cy 129, so the body spans 9 to 249, the knot 246 to 264 and the ribbon 264
        // to 294. Without a string the body reaches 279 and the knot 294.
        var cx = x + (w / 2f);
        var rx = w * 0.45f;
        var ry = h * (withString ? 0.40f : 0.45f);
        var cy = y + ry + (h * 0.03f);
        using var body = VectorPath.Ellipse(cx, cy, rx, ry);
        switch (material)
        {
            // The chrome look alternates light and dark along the diagonal. The five colours pair
            // up with the five positions, so add or remove them together.
            case 2:
                canvas.Fill(body, VectorPaint.Linear(cx - rx, cy - ry, cx + rx, cy + ry,
                    [Mix(colour, Rgba32.White, 0.7f), Mix(colour, Rgba32.Black, 0.45f), Mix(colour, Rgba32.White, 0.35f), Mix(colour, Rgba32.Black, 0.6f), Mix(colour, Rgba32.White, 0.5f)],
                    [0f, 0.3f, 0.5f, 0.75f, 1f]));
                // Left without blur on purpose of the look: the sharp edge reads as a mirror,
                // where the other two materials blur their highlight.
                using (var band = VectorPath.Ellipse(cx - (rx * 0.35f), cy - (ry * 0.45f), rx * 0.16f, ry * 0.3f))
                {
                    canvas.Fill(band, VectorPaint.Solid(new Rgba32(255, 255, 255, 240)));
                }
                break;
            // The matte look mixes in little white and black, and its blurred highlight has an
            // alpha of 50 against 190 for latex.
            case 0:
                canvas.Fill(body, VectorPaint.Radial(cx - (rx * 0.3f), cy - (ry * 0.35f), rx * 1.5f,
                    [Mix(colour, Rgba32.White, 0.18f), colour, Mix(colour, Rgba32.Black, 0.22f)], [0f, 0.5f, 1f]));
                using (var soft = VectorPath.Ellipse(cx - (rx * 0.3f), cy - (ry * 0.4f), rx * 0.35f, ry * 0.3f))
                {
                    canvas.Fill(soft, VectorPaint.Solid(new Rgba32(255, 255, 255, 50)).Blurred(rx * 0.15f));
                }
                break;
            // Any material other than 0 and 2 gets the glossy latex look, including the 1 that
            // Column passes.
            default:
                canvas.Fill(body, VectorPaint.Radial(cx - (rx * 0.35f), cy - (ry * 0.4f), rx * 1.6f,
                    [Mix(colour, Rgba32.White, 0.45f), colour, Mix(colour, Rgba32.Black, 0.4f)], [0f, 0.4f, 1f]));
                using (var gloss = VectorPath.Ellipse(cx - (rx * 0.38f), cy - (ry * 0.42f), rx * 0.2f, ry * 0.26f))
                {
                    canvas.Fill(gloss, VectorPaint.Solid(new Rgba32(255, 255, 255, 190)).Blurred(rx * 0.06f));
                }
                break;
        }
        // The knot starts 1% of the height inside the body, so no gap opens between the two.
        var knotTop = cy + ry - (h * 0.01f);
        using (var knot = VectorPath.Polygon([(cx, knotTop), (cx - (w * 0.06f), knotTop + (h * 0.06f)), (cx + (w * 0.06f), knotTop + (h * 0.06f))]))
        {
            canvas.Fill(knot, VectorPaint.Solid(Mix(colour, Rgba32.Black, 0.3f)));
        }
        if (withString)
        {
            using var ribbon = new VectorPath().MoveTo(cx, knotTop + (h * 0.06f))
                .CubicTo(cx - (w * 0.08f), y + (h * 0.85f), cx + (w * 0.08f), y + (h * 0.9f), cx, y + (h * 0.98f));
            // The floor of 1.5 pixels keeps the ribbon visible on small balloons: at a width of
            // 100 the factor alone would give 1.2.
            canvas.Stroke(ribbon, Math.Max(1.5f, w * 0.012f), VectorPaint.Solid(new Rgba32(150, 150, 150, 255)));
        }
    }

    private void Garland(VectorCanvas canvas, CatalogueEntry entry)
    {
        // Blocks on the entry supply the colours and materials. Without them three looks are made
        // from the entry's own colour: as it is, half way to white, and slightly darkened in
        // chrome. The list is therefore never empty, and the modulo further down always has a
        // divisor.
        var colours = entry.Facts.Blocks.Count > 0
            ? entry.Facts.Blocks.Select(b => (b.Colour, b.Material)).ToList()
            : [(entry.Colour, entry.Material), (Mix(entry.Colour, Rgba32.White, 0.5f), entry.Material), (Mix(entry.Colour, Rgba32.Black, 0.2f), 2)];
        // Seeding with the entry's id gives the same arrangement on each drawing. The sequence
        // depends on the order of the NextDouble calls, so adding or moving one rearranges
        // existing garlands.
        var random = new Random(entry.RemoteId);
        if (entry.Asset is "garland:bouquet" or "garland:centrepiece")
        {
            var looks = LooksOf(entry);
            var centrepiece = entry.Asset == "garland:centrepiece";
            // On the 600-pixel canvas a bouquet balloon is 204 wide and a centrepiece balloon 180.
            var size = canvas.Width * (centrepiece ? 0.3f : 0.34f);
            for (var i = 0; i < (centrepiece ? 5 : 7); i++)
            {
                // The angle is in radians, so consecutive balloons stand about 137.5 degrees
                // apart. That spreads them round the ring instead of filling it from one side.
                var angle = i * 2.4f;
                // The first balloon sits in the middle, and the ones after it overlap it from the
                // ring. The ring's radius is 132 pixels on a 600-pixel canvas, flattened to 80%
                // vertically in the call below.
                var ring = i == 0 ? 0f : canvas.Width * 0.22f;
                var (c, m) = looks[i % looks.Count];
                Balloon(canvas, (canvas.Width / 2f) + (MathF.Cos(angle) * ring) - (size / 2f), (canvas.Height * 0.22f) + (MathF.Sin(angle) * ring * 0.8f) - (size / 2f), size, size * 1.15f, c, m, withString: false);
            }
            // Comes after the balloons so that the foot lies over them.
            BouquetFoot(canvas, centrepiece, canvas.Height * 0.55f);
            return;
        }
        if (entry.Asset == "garland:tower")
        {
            // Builds from the bottom up, each balloon overlapping the one before. On a 1000-pixel
            // canvas py runs from 900 for the first down to 94 for the fourteenth.
            for (var i = 0; i < 14; i++)
            {
                var (c, m) = colours[i % colours.Count];
                // A random 45% to 65% of the canvas width, so 180 to 260 pixels on the 400-pixel
                // tower.
                var size = canvas.Width * (0.45f + ((float)random.NextDouble() * 0.2f));
                var py = canvas.Height * (0.9f - (i * 0.062f));
                var px = (canvas.Width * (0.2f + ((float)random.NextDouble() * 0.3f))) - (size * 0.2f);
                Balloon(canvas, px, py - (size * 0.5f), size, size * 1.1f, c, m, withString: false);
            }
            return;
        }
        // The number of balloons follows the blocks but is held between 18 and 40. No blocks sum
        // to 0 and become 18, and the lower bound also keeps count - 1 below from being zero.
        var count = Math.Clamp(entry.Facts.Blocks.Sum(b => b.Balloons), 18, 40);
        for (var i = 0; i < count; i++)
        {
            // Runs from exactly 0 at the left end to exactly 1 at the right end.
            var t = i / (float)(count - 1);
            // Integer division groups the colours in runs along the garland instead of alternating
            // them. With 3 colours and 18 balloons, 0 to 5 take the first, 6 to 11 the second and
            // 12 to 17 the third.
            var (c, m) = colours[(i * colours.Count / count) % colours.Count];
            var size = canvas.Height * (0.22f + ((float)random.NextDouble() * 0.16f));
            var px = (canvas.Width * (0.04f + (t * 0.86f))) - (size * 0.1f);
            // The sine lifts the middle into an arch: 62% of the height at both ends and 20% at
            // the top, which is 310 and 100 on a 500-pixel canvas. The random part moves each
            // balloon up to 30 pixels either way.
            var py = (canvas.Height * (0.62f - (MathF.Sin(t * MathF.PI) * 0.42f))) + (((float)random.NextDouble() - 0.5f) * canvas.Height * 0.12f);
            Balloon(canvas, px, py - (size * 0.5f), size, size * 1.1f, c, m, withString: false);
        }
    }

    private static void Column(VectorCanvas canvas, string asset, Rgba32 colour)
    {
        float w = canvas.Width;
        float h = canvas.Height;
        // Pole and foot come first, so the balloons hide most of the pole.
        using (var pole = VectorPath.Rectangle(w * 0.47f, h * 0.08f, w * 0.06f, h * 0.86f))
        {
            canvas.Fill(pole, VectorPaint.Solid(new Rgba32(200, 200, 200, 255)));
        }
        using (var foot = VectorPath.Rectangle(w * 0.2f, h * 0.93f, w * 0.6f, h * 0.06f, w * 0.03f))
        {
            canvas.Fill(foot, VectorPaint.Linear(0, h * 0.93f, 0, h, [new(235, 235, 235, 255), new(170, 170, 170, 255)]));
        }
        var second = Mix(colour, Rgba32.White, 0.6f);
        // A star column keeps the upper 22% of the canvas free for its star; the others start near
        // the top.
        var top = asset == "column:star" ? 0.22f : 0.06f;
        const int Layers = 11;
        // On an 1100-pixel canvas this is 68 pixels per layer with a star and 84 without.
        var step = (0.9f - top) * h / Layers;
        for (var layer = 0; layer < Layers; layer++)
        {
            // Despite its name this is the top edge of the layer's balloons, since Balloon takes
            // the corner of a box.
            var cy = (top * h) + (layer * step);
            for (var k = 0; k < 3; k++)
            {
                // For a spiral the pattern shifts by one balloon per layer, so each colour climbs
                // round the column. Otherwise a whole layer shares a colour and the layers
                // alternate.
                var c = asset == "column:spiral" ? ((layer + k) % 2 == 0 ? colour : second) : (layer % 2 == 0 ? colour : second);
                // The middle balloon of three is wider, which makes it seem nearer and the column
                // round.
                var size = w * (k == 1 ? 0.5f : 0.44f);
                var px = (w * (0.06f + (k * 0.22f))) + (k == 1 ? 0 : w * 0.03f);
                // A balloon is one and a half steps high, so each layer covers the lower third of
                // the one above it and hides its knots.
                Balloon(canvas, px, cy, size, step * 1.5f, c, 1, withString: false);
            }
        }
        if (asset == "column:star")
        {
            using var star = Star(w / 2f, h * 0.11f, w * 0.42f, 5);
            // Mixing with white leaves the colour unchanged only when it is white or a shade next
            // to it. In that case the star keeps the colour; otherwise it is gold.
            canvas.Fill(star, Metallic(colour == second ? colour : PictureRulesGold, null, w * 0.1f, 0, w * 0.9f, h * 0.2f));
        }
    }

    /// <summary>
    /// The ballroom chandelier in Scene spells out the same values itself, so a change here does
    /// not reach it.
    /// </summary>
    private static readonly Rgba32 PictureRulesGold = new(212, 175, 55, 255);

    // ---- Foils, signs, neon ----------------------------------------------------------------------

    private VectorPath Glyph(string text) => VectorPath.Glyphs(boldFace, text, 400);

    /// <summary>The outline path of a digit or letter in the shipped face, fitted into a box of that size with the given margin.</summary>
    public VectorPath GlyphIn(string text, int width, int height, float margin)
    {
        // The margin is a share of each side and must stay below 0.5 for the box to have any size:
        // 0.06 of a width of 300 leaves 18 pixels on both sides and 264 for the glyph. The caller
        // owns the returned path and disposes it.
        using var glyph = Glyph(text);
        return glyph.FittedInto(width * margin, height * margin, width * (1 - (2 * margin)), height * (1 - (2 * margin)));
    }

    /// <summary>
    /// Takes ownership of the shape and disposes it, so callers pass a path made for this call and
    /// do not use it afterwards.
    /// </summary>
    private static void Foil(VectorCanvas canvas, VectorPath shape, float margin, Rgba32 colour, IReadOnlyList<Rgba32>? finish)
    {
        using (shape)
        {
            using var fitted = shape.FittedInto(canvas.Width * margin, canvas.Height * margin, canvas.Width * (1 - (2 * margin)), canvas.Height * (1 - (2 * margin)));
            // The sheen runs across the whole canvas, not the fitted shape, so the bands lie in
            // the same place on all foils of a size.
            canvas.Fill(fitted, Metallic(colour, finish, 0, 0, canvas.Width, canvas.Height));
            // The light rim is drawn over the fill. Half its width falls outside the outline, and
            // the margin has to leave room for that.
            canvas.Stroke(fitted, Math.Max(2f, canvas.Width * 0.012f), VectorPaint.Solid(Mix(colour, Rgba32.White, 0.55f)));
        }
    }

    // A foil figure: the figure's illustration as a puffed foil, with the sheen of a mirror band and its ribbon, so it
    // reads as a balloon and not as the plush or the prop of the same name.
    private void FoilFigure(VectorCanvas canvas, string asset, Rgba32 colour)
    {
        float w = canvas.Width;
        float h = canvas.Height;
        // The ribbon begins at 80% of the height, just inside the figure's box that ends at 82%,
        // and is drawn first so that the figure can cover its upper end.
        using (var ribbon = new VectorPath().MoveTo(w / 2f, h * 0.8f).CubicTo(w * 0.44f, h * 0.88f, w * 0.56f, h * 0.92f, w / 2f, h * 0.99f))
        {
            canvas.Stroke(ribbon, Math.Max(1.5f, w * 0.01f), VectorPaint.Solid(new Rgba32(150, 150, 150, 255)));
        }
        var svg = emoji.Document(asset["emoji:".Length..]);
        // A missing illustration and one that fails to draw lead to the same fallback, a metallic
        // disc. It is the one place where the colour is used here, as the illustration brings its
        // own.
        if (svg is null || !canvas.DrawSvg(svg, w * 0.08f, h * 0.02f, w * 0.84f, h * 0.8f))
        {
            using var disc = VectorPath.Ellipse(w / 2f, h * 0.42f, w * 0.38f, h * 0.38f);
            canvas.Fill(disc, Metallic(colour, null, 0, 0, w, h));
        }
        // Lies over the figure or the disc alike, so both get the same shine.
        using var sheen = VectorPath.Polygon([(w * 0.2f, h * 0.1f), (w * 0.34f, h * 0.1f), (w * 0.2f, h * 0.4f), (w * 0.1f, h * 0.4f)]);
        canvas.Fill(sheen, VectorPaint.Solid(new Rgba32(255, 255, 255, 110)).Blurred(w * 0.02f));
    }

    private static void FoilShape(VectorCanvas canvas, string asset, Rgba32 colour, IReadOnlyList<Rgba32>? finish)
    {
        // Any asset other than the heart becomes a five-pointed star. The radii do not settle the
        // final size, because Foil fits the outline into the canvas again and then disposes it.
        var shape = asset == "shape:heart" ? Heart(canvas.Width / 2f, canvas.Height / 2f, canvas.Width * 0.45f) : Star(canvas.Width / 2f, canvas.Height / 2f, canvas.Width * 0.47f, 5);
        Foil(canvas, shape, 0.04f, colour, finish);
    }

    private void Words(VectorCanvas canvas, string[] lines, Rgba32 colour, IReadOnlyList<Rgba32>? finish)
    {
        // Split returns at least one element, so the divisor is never zero. Two lines on a
        // 420-pixel sign get 210 each.
        var lineHeight = canvas.Height / (float)lines.Length;
        for (var i = 0; i < lines.Length; i++)
        {
            using var glyphs = VectorPath.Glyphs(boldFace, lines[i], 200);
            // Each line is fitted into its own band, with 8% of the band free above and below. On
            // a 210-pixel band that is a box 176.4 high, starting 16.8 down.
            using var fitted = glyphs.FittedInto(canvas.Width * 0.04f, (i * lineHeight) + (lineHeight * 0.08f), canvas.Width * 0.92f, lineHeight * 0.84f);
            // The gradient starts anew at the top of each line, so the lines shine alike instead
            // of sharing one sweep.
            canvas.Fill(fitted, Metallic(colour, finish, 0, i * lineHeight, canvas.Width * 0.3f, (i + 1) * lineHeight));
            canvas.Stroke(fitted, 3f, VectorPaint.Solid(Mix(colour, Rgba32.White, 0.55f)));
        }
    }

    private void Neon(VectorCanvas canvas, string what, Rgba32 colour)
    {
        float w = canvas.Width;
        float h = canvas.Height;
        // A name other than heart or star gives the lettering "Party".
        using var shape = what switch
        {
            "heart" => Heart(w / 2f, h / 2f, h * 0.42f),
            "star" => Star(w / 2f, h / 2f, h * 0.45f, 5),
            _ => VectorPath.Glyphs(boldFace, "Party", 200),
        };
        // The margins make room for the glow. On the 800 × 500 canvas the glow reaches 20 pixels
        // past the tube's line before its blur of 20, and the box keeps 70 free above and below.
        using var tube = shape.FittedInto(w * 0.12f, h * 0.14f, w * 0.76f, h * 0.72f);
        // Glow first, then the tube, then its hot core: the three strokes of a lit neon tube.
        canvas.Stroke(tube, h * 0.08f, VectorPaint.Solid(colour with { A = 150 }).Blurred(h * 0.04f));
        canvas.Stroke(tube, h * 0.03f, VectorPaint.Solid(colour));
        canvas.Stroke(tube, h * 0.01f, VectorPaint.Solid(Mix(colour, Rgba32.White, 0.75f)));
    }

    // ---- Backdrops, frames, curtains -------------------------------------------------------------

    private static void Panel(VectorCanvas canvas, string shape, Rgba32 colour, string? title)
    {
        float w = canvas.Width;
        float h = canvas.Height;
        // The box keeps 40 pixels free at the sides of an 800-pixel canvas, which holds the widest
        // shadow outline, since that reaches 16 pixels past the edge.
        using var path = PanelPath(shape, w * 0.05f, h * 0.04f, w * 0.9f, h * 0.92f);
        // A soft shadow around the panel as a few widening see-through outlines: the panel hides the inside, so only
        // the edge shows, and outlines cost far less than blurring the panel's whole area.
        for (var step = 4; step >= 1; step--)
        {
            // All four outlines cover the strip next to the edge and only the widest reaches the
            // outermost strip, so the faint black adds up towards the panel and fades outwards.
            canvas.Stroke(path, w * 0.01f * step, VectorPaint.Solid(new Rgba32(0, 0, 0, 16)));
        }
        // Lit from above: light at the top, its colour, a little shade at the foot.
        canvas.FillVerticalGradient(0, 0, canvas.Width, canvas.Height, h * 0.04f, h * 0.96f, [Mix(colour, Rgba32.White, 0.25f), colour, Mix(colour, Rgba32.Black, 0.15f)], path);
        // The comparison is ordinal, so the word must appear with this exact accent and in lower
        // case. A panel without a title skips the grass.
        if (title is not null && title.Contains("césped", StringComparison.Ordinal))
        {
            // Grass panels: short blades over the green.
            var random = new Random(7);
            // The constant seed gives each grass panel of a size the same blades. Every blade
            // rises 14 pixels and leans up to 3 to either side, in two greens by turns.
            for (var i = 0; i < 900; i++)
            {
                var bx = (float)random.NextDouble() * w;
                var by = (float)random.NextDouble() * h;
                using var blade = new VectorPath().MoveTo(bx, by).LineTo(bx + ((float)random.NextDouble() * 6f) - 3f, by - 14f);
                canvas.Stroke(blade, 2.5f, VectorPaint.Solid(i % 2 == 0 ? new Rgba32(60, 140, 50, 200) : new Rgba32(120, 200, 90, 200)));
            }
            using var clip = PanelPath(shape, w * 0.05f, h * 0.04f, w * 0.9f, h * 0.92f);
            // The green edge stands in for the darker outline at the end of the method, which is
            // why this branch returns.
            canvas.Stroke(clip, w * 0.02f, VectorPaint.Solid(new Rgba32(60, 120, 50, 255)));
            return;
        }
        canvas.Stroke(path, w * 0.012f, VectorPaint.Solid(Mix(colour, Rgba32.Black, 0.25f)));
    }

    /// <summary>The outline of a backdrop panel shape in the box.</summary>
    public static VectorPath PanelPath(string shape, float x, float y, float w, float h)
    {
        // Each branch returns a new path that the caller has to dispose. The arches assume a box
        // tall enough for their curve: half the width for a full arch, the whole width for a half
        // arch.
        switch (shape)
        {
            case "arch":
                // The sides stop half a width below the top, and a half circle as wide as the box
                // joins them. In a box 720 wide the curve takes up the upper 360 pixels.
                return new VectorPath().MoveTo(x, y + h).LineTo(x, y + (w / 2f)).ArcTo(x, y, w, w, 180, 180).LineTo(x + w, y + h).Close();
            case "small-arch":
                // The same outline as the arch, 70% as wide and centred by the 15% on the left.
                var sx = x + (w * 0.15f);
                var sw = w * 0.7f;
                return new VectorPath().MoveTo(sx, y + h).LineTo(sx, y + (sw / 2f)).ArcTo(sx, y, sw, sw, 180, 180).LineTo(sx + sw, y + h).Close();
            case "half-arch":
                // A quarter circle of radius w centred on the left side falls from the top left
                // corner to the right side, at a depth of one width.
                return new VectorPath().MoveTo(x, y + h).LineTo(x, y).ArcTo(x - w, y, w * 2f, w * 2f, 270, 90).LineTo(x + w, y + h).Close();
            case "triangular":
                return VectorPath.Polygon([(x + (w / 2f), y), (x + w, y + h), (x, y + h)]);
            case "rectangular":
                return VectorPath.Rectangle(x, y, w, h, w * 0.03f);
            default:
                // The shapes of the backdrop-shapes pack: one of a small family of outlines by the shape index.
                var index = int.TryParse(shape.Replace("shape-", "", StringComparison.Ordinal), out var n) ? n : 0;
                // The index wraps round six outlines: "shape-8" gives 8, then 2, a hexagon. A name
                // without a readable number counts as 0, an ellipse. The recursive calls use names
                // with a case of their own, so they go one level deep.
                return (index % 6) switch
                {
                    0 => VectorPath.Ellipse(x + (w / 2f), y + (h / 2f), w / 2f, h / 2f),
                    1 => PanelPath("arch", x, y, w, h),
                    2 => Polygon(x + (w / 2f), y + (h / 2f), w / 2f, 6),
                    3 => PanelPath("half-arch", x, y, w, h),
                    4 => new VectorPath().MoveTo(x, y + h).LineTo(x, y + (h * 0.15f)).QuadTo(x + (w / 4f), y - (h * 0.05f), x + (w / 2f), y + (h * 0.15f))
                        .QuadTo(x + (w * 0.75f), y + (h * 0.35f), x + w, y + (h * 0.15f)).LineTo(x + w, y + h).Close(),
                    _ => PanelPath("small-arch", x, y, w, h),
                };
        }
    }

    private static void Frame(VectorCanvas canvas, string shape, Rgba32 colour)
    {
        float w = canvas.Width;
        float h = canvas.Height;
        var thickness = w * 0.05f;
        // Shared by the frames of one colour; the double frame builds a paint for each of its
        // arches.
        var paint = Metallic(colour, null, 0, 0, w, h);
        switch (shape)
        {
            case "square":
                using (var square = VectorPath.Rectangle(w * 0.1f, h * 0.1f, w * 0.8f, h * 0.8f))
                {
                    canvas.Stroke(square, thickness, paint);
                }
                break;
            case "stand":
                // A frame stand: the square frame on two splayed feet.
                using (var frame = VectorPath.Rectangle(w * 0.16f, h * 0.06f, w * 0.68f, h * 0.68f))
                {
                    canvas.Stroke(frame, thickness * 0.8f, paint);
                }
                // Two separate strokes in one path: the second MoveTo lifts the pen, so no line
                // joins the feet.
                using (var feet = new VectorPath().MoveTo(w * 0.2f, h * 0.74f).LineTo(w * 0.1f, h * 0.96f).MoveTo(w * 0.8f, h * 0.74f).LineTo(w * 0.9f, h * 0.96f))
                {
                    canvas.Stroke(feet, thickness * 0.6f, paint);
                }
                break;
            case "hexagon":
                using (var hex = Polygon(w / 2f, h / 2f, w * 0.42f, 6))
                {
                    canvas.Stroke(hex, thickness, paint);
                }
                break;
            case "half-moon":
                // The path is left open, so the frame has two legs and a round top but no bar at
                // the foot.
                using (var moon = new VectorPath().MoveTo(w * 0.1f, h * 0.92f).LineTo(w * 0.1f, h * 0.5f).ArcTo(w * 0.1f, h * 0.1f, w * 0.8f, h * 0.8f, 180, 180).LineTo(w * 0.9f, h * 0.92f))
                {
                    canvas.Stroke(moon, thickness, paint);
                }
                break;
            case "double":
                // Two nested arches, the inner one half way to white. On the 900-pixel canvas the
                // outer is 756 wide with its top at 72, the inner 504 wide with its top at 198.
                foreach (var (inset, c) in new[] { (0.08f, colour), (0.22f, Mix(colour, Rgba32.White, 0.5f)) })
                {
                    using var arch = new VectorPath().MoveTo(w * inset, h * 0.95f).LineTo(w * inset, h * 0.5f)
                        .ArcTo(w * inset, (h * 0.5f) - ((w * (1 - (2 * inset))) / 2f), w * (1 - (2 * inset)), w * (1 - (2 * inset)), 180, 180).LineTo(w * (1 - inset), h * 0.95f);
                    canvas.Stroke(arch, thickness * 0.8f, Metallic(c, null, 0, 0, w, h));
                }
                break;
            // Any other name gets a round frame.
            default:
                using (var ring = VectorPath.Ellipse(w / 2f, h / 2f, w * 0.42f, h * 0.42f))
                {
                    canvas.Stroke(ring, thickness, paint);
                }
                break;
        }
    }

    private static void Curtain(VectorCanvas canvas, string style, Rgba32 colour, IReadOnlyList<Rgba32>? finish)
    {
        float w = canvas.Width;
        float h = canvas.Height;
        // The seed depends on the style's name alone, so a style repeats its pattern whatever the
        // colour.
        var random = new Random(style.Length);
        switch (style)
        {
            case "metallic" or "fringe":
                // Strips on whole pixels: a strip with soft edges costs many times a sharp one, and strips this thin look the same.
                var strip = (int)MathF.Round(style == "fringe" ? w / 150f : w / 60f);
                // Leaves a gap between strips: at a width of 900 a fringe strip takes 5 of 6
                // pixels and a metallic one 12 of 15.
                var stripWidth = Math.Max(1, (int)MathF.Round(strip * 0.8f));
                for (var x = (int)(w * 0.03f); x < w * 0.97f; x += strip)
                {
                    var length = MathF.Round(h * (0.9f + ((float)random.NextDouble() * 0.08f)));
                    // A finish colour is picked at random when there is one; a single colour is
                    // enough here, while Metallic asks for two. Without a finish the curtain's
                    // colour moves up to 45% towards white or black, so neighbouring strips glint
                    // differently.
                    var shade = finish is { Count: > 0 } ? finish[random.Next(finish.Count)] : Mix(colour, random.Next(2) == 0 ? Rgba32.White : Rgba32.Black, (float)random.NextDouble() * 0.45f);
                    using var piece = VectorPath.Rectangle(x, MathF.Round(h * 0.03f), stripWidth, length);
                    canvas.Fill(piece, VectorPaint.Solid(shade));
                }
                break;
            case "sequins":
                // On a 900-pixel canvas a cell is 30 pixels and its sequin 26.4, which leaves a
                // thin gap.
                var cell = w / 30f;
                for (var y = h * 0.03f; y < h * 0.95f; y += cell)
                {
                    for (var x = w * 0.03f; x < w * 0.97f; x += cell)
                    {
                        var shade = finish is { Count: > 0 } ? finish[random.Next(finish.Count)] : Mix(colour, random.Next(2) == 0 ? Rgba32.White : Rgba32.Black, (float)random.NextDouble() * 0.5f);
                        using var square = VectorPath.Rectangle(x, y, cell * 0.88f, cell * 0.88f, cell * 0.08f);
                        canvas.Fill(square, VectorPaint.Solid(shade));
                    }
                }
                break;
            case "roses" or "ivy":
                using (var wall = VectorPath.Rectangle(w * 0.04f, h * 0.03f, w * 0.92f, h * 0.94f, w * 0.02f))
                {
                    // The backing shows wherever the scattered leaves or blossoms leave a hole.
                    // Ivy has fixed greens and ignores the entry's colour.
                    canvas.Fill(wall, VectorPaint.Solid(style == "ivy" ? new Rgba32(46, 110, 52, 255) : Mix(colour, Rgba32.White, 0.3f)));
                }
                for (var i = 0; i < 700; i++)
                {
                    var px = (w * 0.06f) + ((float)random.NextDouble() * w * 0.88f);
                    var py = (h * 0.05f) + ((float)random.NextDouble() * h * 0.9f);
                    var size = w * (0.02f + ((float)random.NextDouble() * 0.025f));
                    using var blossom = style == "ivy" ? VectorPath.Ellipse(px, py, size, size * 0.6f) : VectorPath.Ellipse(px, py, size, size);
                    // The gradient's centre lies up and to the left of the blossom's, which makes
                    // each one look round. Later blossoms overlap earlier ones.
                    canvas.Fill(blossom, VectorPaint.Radial(px - (size * 0.3f), py - (size * 0.3f), size * 1.4f,
                        style == "ivy" ? [new(140, 200, 90, 255), new(40, 100, 40, 255)] : [Rgba32.White, colour, Mix(colour, Rgba32.Black, 0.35f)]));
                }
                break;
            default:
                // A draped cloth: folds as repeating light and shade across the width, hanging from a rod.
                var folds = new List<Rgba32>();
                for (var i = 0; i < 14; i++)
                {
                    folds.Add(i % 2 == 0 ? Mix(colour, Rgba32.White, 0.2f) : Mix(colour, Rgba32.Black, 0.22f));
                }
                using (var cloth = new VectorPath().MoveTo(w * 0.04f, h * 0.04f).LineTo(w * 0.96f, h * 0.04f).LineTo(w * 0.96f, h * 0.96f)
                    .QuadTo(w * 0.5f, h * 0.9f, w * 0.04f, h * 0.96f).Close())
                {
                    // The 14 shades are handed over without positions, and the gradient runs from
                    // one side of the cloth to the other, so the folds hang straight down.
                    canvas.Fill(cloth, VectorPaint.Linear(w * 0.04f, 0, w * 0.96f, 0, folds));
                }
                break;
        }
        // Drawn last because strips, sequins and the leafy wall start at 3% of the height, and the
        // rod, reaching 3.5%, hides their upper edge.
        using var rod = VectorPath.Rectangle(0, 0, w, h * 0.035f, h * 0.01f);
        canvas.Fill(rod, VectorPaint.Linear(0, 0, 0, h * 0.035f, [new(230, 230, 230, 255), new(140, 140, 140, 255)]));
    }

    // ---- Scenes and illustrations ----------------------------------------------------------------

    private void Scene(VectorCanvas canvas, string scene, Rgba32 colour, Rgba32? named)
    {
        float w = canvas.Width;
        float h = canvas.Height;
        // A colour named in the title wins over the scene's own. A scene without an entry here
        // gets the catalogue colour, lightened by half.
        var wall = named ?? scene switch
        {
            "beach" => new Rgba32(120, 200, 245, 255),
            "garden" => new Rgba32(160, 215, 250, 255),
            "brick" => new Rgba32(170, 80, 60, 255),
            "wood" => new Rgba32(170, 120, 80, 255),
            "kitchen" => new Rgba32(240, 240, 232, 255),
            "event-hall" => new Rgba32(60, 40, 70, 255),
            "terrace" => new Rgba32(150, 200, 240, 255),
            "patio" => new Rgba32(246, 240, 228, 255),
            "ballroom" => new Rgba32(236, 218, 190, 255),
            "living-room" => new Rgba32(238, 232, 224, 255),
            "studio" => new Rgba32(235, 232, 236, 255),
            _ => Mix(colour, Rgba32.White, 0.5f),
        };
        // At a height of 1920 this is 1382.4. The wall is filled down to 1383 and Floor starts at
        // 1382, so the fraction leaves no open row between them.
        var floorTop = h * 0.72f;
        // The floor covers what lies below it, so the wall is filled only down to it.
        canvas.FillVerticalGradient(0, 0, canvas.Width, (int)MathF.Ceiling(floorTop), 0, h * 0.7f, [Mix(wall, Rgba32.White, 0.3f), wall]);
        // The room's light falls from above the middle, so the wall is brighter there than at its sides.
        using (var light = VectorPath.Rectangle(0, 0, w, floorTop))
        {
            // White in the middle fades to nothing at 60% of the radius and turns into faint black
            // beyond it. Being see-through, it works over any wall colour.
            canvas.Fill(light, VectorPaint.Radial(w / 2f, h * 0.25f, w * 0.8f, [new(255, 255, 255, 70), new(255, 255, 255, 0), new(0, 0, 0, 40)], [0f, 0.6f, 1f]));
        }
        // Within a case, things behind the floor line come before Floor and things standing on it
        // come after. Floor paints over whatever reaches below the line.
        switch (scene)
        {
            case "terrace":
                // The hills are centred on the floor line, and Floor then hides their lower
                // halves.
                using (var hills = VectorPath.Ellipse(w * 0.3f, floorTop, w * 0.6f, h * 0.08f))
                {
                    canvas.Fill(hills, VectorPaint.Solid(new Rgba32(120, 180, 110, 255)));
                }
                using (var far = VectorPath.Ellipse(w * 0.85f, floorTop, w * 0.5f, h * 0.06f))
                {
                    canvas.Fill(far, VectorPaint.Solid(new Rgba32(100, 160, 100, 255)));
                }
                Floor(canvas, floorTop, new Rgba32(200, 180, 160, 255));
                for (var i = 0; i < 10; i++)
                {
                    // The joints fan out from the horizon to suggest depth. The first runs from
                    // the left edge to 0.6 widths outside it, one at the middle would stay at the
                    // middle, and the last ends 0.6 widths past the right edge.
                    using var joint = new VectorPath().MoveTo(w * (i / 9f), floorTop).LineTo((w * (i / 9f) * 2.2f) - (w * 0.6f), h);
                    canvas.Stroke(joint, 2f, VectorPaint.Solid(new Rgba32(170, 150, 130, 255)));
                }
                using (var rail = VectorPath.Rectangle(0, floorTop - (h * 0.1f), w, h * 0.012f))
                {
                    canvas.Fill(rail, VectorPaint.Solid(Rgba32.White));
                }
                for (var i = 0; i < 24; i++)
                {
                    using var bar = VectorPath.Rectangle((i * w / 23f) - 3, floorTop - (h * 0.1f), 6, h * 0.1f);
                    canvas.Fill(bar, VectorPaint.Solid(new Rgba32(245, 245, 245, 255)));
                }
                break;
            case "patio":
                foreach (var ax in new[] { 0.08f, 0.56f })
                {
                    using var arch = PanelPath("arch", w * ax, h * 0.3f, w * 0.36f, floorTop - (h * 0.3f));
                    canvas.Fill(arch, VectorPaint.Linear(0, h * 0.3f, 0, floorTop, [new(120, 170, 210, 255), new(90, 140, 90, 255)]));
                    canvas.Stroke(arch, w * 0.02f, VectorPaint.Solid(new Rgba32(200, 110, 70, 255)));
                }
                Floor(canvas, floorTop, new Rgba32(200, 110, 70, 255));
                for (var row = 0; row < 6; row++)
                {
                    // The squared term widens the gaps towards the viewer: on a height of 1920 the
                    // lines lie 0, about 54, 138 and 253 pixels below the horizon.
                    using var line = VectorPath.Rectangle(0, floorTop + (row * row * h * 0.008f) + (row * h * 0.02f), w, 2);
                    canvas.Fill(line, VectorPaint.Solid(new Rgba32(160, 80, 50, 255)));
                }
                foreach (var px in new[] { 0.0f, 0.44f, 0.88f })
                {
                    // A plant missing from the illustration set is left out and the patio is drawn
                    // without it.
                    if (emoji.Document("potted-plant") is { } plant)
                    {
                        canvas.DrawSvg(plant, w * px, floorTop - (w * 0.16f), w * 0.14f, w * 0.16f);
                    }
                }
                break;
            case "ballroom":
                for (var i = 0; i < 5; i++)
                {
                    // Centred on the quarters of the width, so the outer two are half cut off by
                    // the canvas edge.
                    using var pilaster = VectorPath.Rectangle((i * w / 4f) - (w * 0.025f), 0, w * 0.05f, floorTop);
                    canvas.Fill(pilaster, VectorPaint.Linear((i * w / 4f) - (w * 0.025f), 0, (i * w / 4f) + (w * 0.025f), 0, [Mix(wall, Rgba32.White, 0.4f), Mix(wall, Rgba32.Black, 0.1f)]));
                }
                using (var chain = VectorPath.Rectangle((w / 2f) - 2, 0, 4, h * 0.1f))
                {
                    canvas.Fill(chain, VectorPaint.Solid(new Rgba32(180, 150, 60, 255)));
                }
                using (var chandelier = VectorPath.Ellipse(w / 2f, h * 0.13f, w * 0.16f, h * 0.035f))
                {
                    // The blurred glow goes down first, and the metal body covers its middle so
                    // that it shows as a halo.
                    canvas.Fill(chandelier, VectorPaint.Solid(new Rgba32(255, 240, 190, 120)).Blurred(w * 0.03f));
                    canvas.Fill(chandelier, Metallic(new Rgba32(212, 175, 55, 255), null, w * 0.34f, 0, w * 0.66f, h * 0.16f));
                }
                Floor(canvas, floorTop, new Rgba32(150, 95, 60, 255));
                // Has to follow Floor, as it is a reflection lying on it.
                using (var shine = VectorPath.Ellipse(w / 2f, floorTop + (h * 0.08f), w * 0.35f, h * 0.04f))
                {
                    canvas.Fill(shine, VectorPaint.Solid(new Rgba32(255, 240, 200, 70)).Blurred(w * 0.04f));
                }
                break;
            case "living-room":
                using (var window = VectorPath.Rectangle(w * 0.3f, h * 0.14f, w * 0.4f, h * 0.3f, w * 0.01f))
                {
                    canvas.Fill(window, VectorPaint.Linear(0, h * 0.14f, 0, h * 0.44f, [new(180, 220, 250, 255), new(230, 245, 255, 255)]));
                    canvas.Stroke(window, w * 0.015f, VectorPaint.Solid(Rgba32.White));
                }
                using (var mullion = VectorPath.Rectangle((w / 2f) - 3, h * 0.14f, 6, h * 0.3f))
                {
                    canvas.Fill(mullion, VectorPaint.Solid(Rgba32.White));
                }
                Floor(canvas, floorTop, new Rgba32(176, 130, 90, 255));
                if (emoji.Document("couch-and-lamp") is { } couch)
                {
                    // The box ends 5% of the width below the floor line, so the couch stands on
                    // the floor and must be drawn after it.
                    canvas.DrawSvg(couch, w * 0.15f, floorTop - (w * 0.5f), w * 0.7f, w * 0.55f);
                }
                break;
            case "studio":
                // A cyclorama: the wall bends into the floor without a seam, lit by two soft boxes.
                canvas.FillVerticalGradient(0, (int)floorTop, canvas.Width, canvas.Height - (int)floorTop, floorTop, h, [wall, Mix(wall, Rgba32.Black, 0.12f)]);
                foreach (var side in new[] { 0.02f, 0.8f })
                {
                    using var softbox = VectorPath.Rectangle(w * side, h * 0.2f, w * 0.18f, h * 0.14f, w * 0.01f);
                    canvas.Fill(softbox, VectorPaint.Solid(new Rgba32(255, 255, 255, 235)));
                    using var stand = VectorPath.Rectangle((w * side) + (w * 0.085f), h * 0.34f, w * 0.01f, h * 0.5f);
                    // The stand starts at the lower edge of its soft box and runs on across the
                    // bend into the floor, so this scene paints its floor before it.
                    canvas.Fill(stand, VectorPaint.Solid(new Rgba32(60, 60, 60, 255)));
                }
                break;
            case "beach":
                var seaTop = (int)(h * 0.55f);
                // The sea is filled down to the rounded-up floor line, and the sand drawn
                // afterwards covers the last partial row.
                canvas.FillVerticalGradient(0, seaTop, canvas.Width, (int)MathF.Ceiling(floorTop) - seaTop, h * 0.55f, h * 0.72f, [new(40, 120, 200, 255), new(90, 200, 210, 255)]);
                using (var sun = VectorPath.Ellipse(w * 0.75f, h * 0.2f, w * 0.1f, w * 0.1f))
                {
                    canvas.Fill(sun, VectorPaint.Solid(new Rgba32(255, 225, 110, 255)).Blurred(6));
                }
                Floor(canvas, floorTop, new Rgba32(238, 214, 160, 255));
                break;
            case "garden":
                Floor(canvas, floorTop, new Rgba32(96, 170, 70, 255));
                for (var i = 0; i < 4; i++)
                {
                    var svg = emoji.Document(i % 2 == 0 ? "deciduous-tree" : "evergreen-tree");
                    if (svg is not null)
                    {
                        // The trees' boxes end on the floor line. A tree whose illustration is
                        // missing leaves its place empty.
                        canvas.DrawSvg(svg, (i * w * 0.26f) - (w * 0.04f), floorTop - (w * 0.3f), w * 0.3f, w * 0.3f);
                    }
                }
                break;
            case "brick":
                for (var row = 0; row * h * 0.03f < floorTop; row++)
                {
                    // Starts at -1 because odd rows are shifted right by half a brick, and the
                    // extra brick fills the gap this leaves at the left edge.
                    for (var col = -1; col * w * 0.12f < w; col++)
                    {
                        var bx = (col * w * 0.12f) + (row % 2 == 0 ? 0 : w * 0.06f);
                        // Two pixels off each side leave four between bricks, where the wall
                        // colour shows as mortar.
                        using var brick = VectorPath.Rectangle(bx + 2, (row * h * 0.03f) + 2, (w * 0.12f) - 4, (h * 0.03f) - 4, 3);
                        canvas.Fill(brick, VectorPaint.Solid(Mix(wall, (row + col) % 3 == 0 ? Rgba32.Black : Rgba32.White, 0.12f)));
                    }
                }
                Floor(canvas, floorTop, new Rgba32(120, 110, 100, 255));
                break;
            case "wood":
                for (var col = 0; col * w * 0.1f < w; col++)
                {
                    using var plank = VectorPath.Rectangle((col * w * 0.1f) + 2, 0, (w * 0.1f) - 4, floorTop);
                    // The darker side alternates between two strengths, so neighbouring planks can
                    // be told apart.
                    canvas.Fill(plank, VectorPaint.Linear(col * w * 0.1f, 0, (col + 1) * w * 0.1f, 0, [Mix(wall, Rgba32.White, 0.1f), Mix(wall, Rgba32.Black, col % 2 == 0 ? 0.1f : 0.2f)]));
                }
                Floor(canvas, floorTop, new Rgba32(140, 100, 70, 255));
                break;
            case "kitchen":
                // Eight rows of 4.6% from 35% down end at 71.8% of the height, just above the
                // floor line at 72%.
                for (var row = 0; row < 8; row++)
                {
                    for (var col = 0; col < 9; col++)
                    {
                        using var tile = VectorPath.Rectangle((col * w / 9f) + 3, (h * 0.35f) + (row * h * 0.046f) + 3, (w / 9f) - 6, (h * 0.046f) - 6, 4);
                        canvas.Fill(tile, VectorPaint.Solid((row + col) % 2 == 0 ? new Rgba32(210, 230, 235, 255) : Rgba32.White));
                    }
                }
                Floor(canvas, floorTop, new Rgba32(180, 170, 160, 255));
                break;
            case "event-hall":
                for (var i = 0; i < 3; i++)
                {
                    // The tips sit at 20%, 50% and 80% of the width and each foot is 30% wide, so
                    // neighbouring beams meet at the floor without overlapping.
                    using var beam = VectorPath.Polygon([(w * (0.2f + (i * 0.3f)), 0), (w * (0.05f + (i * 0.3f)), floorTop), (w * (0.35f + (i * 0.3f)), floorTop)]);
                    canvas.Fill(beam, VectorPaint.Linear(0, 0, 0, floorTop, [new(255, 250, 220, 120), new(255, 250, 220, 10)]));
                }
                Floor(canvas, floorTop, new Rgba32(90, 60, 50, 255));
                break;
            default:
                using (var skirting = VectorPath.Rectangle(0, floorTop - (h * 0.02f), w, h * 0.02f))
                {
                    canvas.Fill(skirting, VectorPaint.Solid(Rgba32.White));
                }
                // Mixing the wall 60% towards brown keeps the floor related to any wall colour and
                // still distinct from it.
                Floor(canvas, floorTop, Mix(wall, new Rgba32(150, 120, 90, 255), 0.6f));
                break;
        }
    }

    private static void Floor(VectorCanvas canvas, float top, Rgba32 colour)
    {
        // Rounds down, so the floor also covers the row that the line cuts through. The gradient
        // itself keeps the exact line.
        var first = (int)top;
        canvas.FillVerticalGradient(0, first, canvas.Width, canvas.Height - first, top, canvas.Height, [Mix(colour, Rgba32.White, 0.15f), Mix(colour, Rgba32.Black, 0.2f)]);
    }

    /// <summary>
    /// Serves the kinds without a drawing method of their own. Three shapes are drawn here by hand;
    /// anything else is looked up in the illustration set.
    /// </summary>
    private void Illustration(VectorCanvas canvas, string asset, Rgba32 colour)
    {
        float w = canvas.Width;
        float h = canvas.Height;
        switch (asset)
        {
            case "shape:pedestal":
                using (var column = VectorPath.Rectangle(w * 0.28f, h * 0.18f, w * 0.44f, h * 0.72f))
                {
                    canvas.Fill(column, VectorPaint.Linear(w * 0.28f, 0, w * 0.72f, 0, [Mix(colour, Rgba32.Black, 0.2f), Mix(colour, Rgba32.White, 0.4f), Mix(colour, Rgba32.Black, 0.25f)]));
                }
                // Lid and base follow the column, because their ellipses round off its flat ends.
                using (var lid = VectorPath.Ellipse(w / 2f, h * 0.18f, w * 0.22f, h * 0.05f))
                {
                    canvas.Fill(lid, VectorPaint.Solid(Mix(colour, Rgba32.White, 0.5f)));
                }
                using (var bottom = VectorPath.Ellipse(w / 2f, h * 0.9f, w * 0.22f, h * 0.05f))
                {
                    canvas.Fill(bottom, VectorPaint.Solid(Mix(colour, Rgba32.Black, 0.25f)));
                }
                return;
            case "shape:carpet":
                using (var rug = VectorPath.Ellipse(w / 2f, h * 0.6f, w * 0.46f, h * 0.2f))
                {
                    canvas.Fill(rug, VectorPaint.Radial(w / 2f, h * 0.6f, w * 0.46f, [Mix(colour, Rgba32.White, 0.3f), colour, Mix(colour, Rgba32.Black, 0.3f)]));
                    canvas.Stroke(rug, w * 0.02f, VectorPaint.Solid(Mix(colour, Rgba32.Black, 0.35f)));
                }
                return;
            case "shape:stand":
                using (var stand = new VectorPath().MoveTo(w * 0.5f, h * 0.08f).LineTo(w * 0.5f, h * 0.85f).MoveTo(w * 0.2f, h * 0.92f).LineTo(w * 0.5f, h * 0.85f).LineTo(w * 0.8f, h * 0.92f)
                    .MoveTo(w * 0.25f, h * 0.08f).LineTo(w * 0.75f, h * 0.08f))
                {
                    // Has a fixed steel grey and does not use the entry's colour.
                    canvas.Stroke(stand, w * 0.04f, Metallic(new Rgba32(200, 200, 205, 255), null, 0, 0, w, h));
                }
                return;
        }
        // The prefix is optional here: an asset without it is looked up by its full text.
        var svg = emoji.Document(asset.StartsWith("emoji:", StringComparison.Ordinal) ? asset["emoji:".Length..] : asset);
        if (svg is null || !canvas.DrawSvg(svg, w * 0.04f, h * 0.04f, w * 0.92f, h * 0.92f))
        {
            // Without the illustration set the element still shows a shaded disc of its colour.
            using var disc = VectorPath.Ellipse(w / 2f, h / 2f, w * 0.4f, h * 0.4f);
            canvas.Fill(disc, VectorPaint.Radial(w * 0.4f, h * 0.4f, w * 0.5f, [Mix(colour, Rgba32.White, 0.4f), colour]));
        }
    }

    // ---- Shapes and paints -----------------------------------------------------------------------

    /// <summary>A star of <paramref name="points"/> points around the centre.</summary>
    public static VectorPath Star(float cx, float cy, float radius, int points)
    {
        var vertices = new List<(float, float)>();
        for (var i = 0; i < points * 2; i++)
        {
            // Even steps are tips and odd ones notches at 45% of the radius.
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            // Begins straight up, as y grows downwards, and moves half a point per step. Five
            // points give ten vertices, 36 degrees apart.
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / points);
            vertices.Add((cx + (r * MathF.Cos(angle)), cy + (r * MathF.Sin(angle))));
        }
        return VectorPath.Polygon(vertices);
    }

    /// <summary>A heart around the centre, <paramref name="size"/> its half width.</summary>
    public static VectorPath Heart(float cx, float cy, float size) =>
        new VectorPath().MoveTo(cx, cy + (size * 0.95f))
            .CubicTo(cx - (size * 1.4f), cy + (size * 0.1f), cx - (size * 0.9f), cy - (size * 1.05f), cx, cy - (size * 0.45f))
            .CubicTo(cx + (size * 0.9f), cy - (size * 1.05f), cx + (size * 1.4f), cy + (size * 0.1f), cx, cy + (size * 0.95f))
            .Close();

    /// <summary>
    /// The radius reaches to the corners and the first corner points straight up. A hexagon
    /// therefore stands on a tip and is narrower than twice the radius.
    /// </summary>
    private static VectorPath Polygon(float cx, float cy, float radius, int sides)
    {
        var vertices = new List<(float, float)>();
        for (var i = 0; i < sides; i++)
        {
            var angle = (-MathF.PI / 2f) + (i * 2f * MathF.PI / sides);
            vertices.Add((cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle))));
        }
        return VectorPath.Polygon(vertices);
    }

    /// <summary>A metallic foil sheen in the colour (light and dark bands on a diagonal), or the given finish's colours.</summary>
    public static VectorPaint Metallic(Rgba32 colour, IReadOnlyList<Rgba32>? finish, float x0, float y0, float x1, float y1) =>
        VectorPaint.Linear(x0, y0, x1, y1, finish is { Count: > 1 } ? finish :
            [Mix(colour, Rgba32.White, 0.55f), colour, Mix(colour, Rgba32.Black, 0.35f), Mix(colour, Rgba32.White, 0.4f), colour, Mix(colour, Rgba32.Black, 0.3f)]);

    /// <summary>The colour moved towards <paramref name="other"/> by <paramref name="t"/> (0 to 1); alpha kept.</summary>
    public static Rgba32 Mix(Rgba32 colour, Rgba32 other, float t) => new(
        (byte)(colour.R + ((other.R - colour.R) * t)), (byte)(colour.G + ((other.G - colour.G) * t)), (byte)(colour.B + ((other.B - colour.B) * t)), colour.A);

    /// <summary>
    /// Letters count as FoilNumber too, since Paint draws both the same way. A prefix not listed
    /// here means a balloon. A kind added here also needs a size in ColourableSize, or it gets the
    /// balloon's.
    /// </summary>
    private static PictureKind KindOfAsset(string asset) =>
        asset.StartsWith("glyph:", StringComparison.Ordinal) ? PictureKind.FoilNumber
        : asset.StartsWith("curtain:", StringComparison.Ordinal) ? PictureKind.Curtain
        : asset.StartsWith("words:", StringComparison.Ordinal) ? PictureKind.Sign
        : asset.StartsWith("shape:", StringComparison.Ordinal) ? PictureKind.FoilShape
        : PictureKind.Balloon;

    /// <summary>
    /// Uses the asset alone, so inches in the title do not change the size of a colourable entry.
    /// </summary>
    private static (int, int) ColourableSize(string asset) => KindOfAsset(asset) switch
    {
        PictureKind.FoilNumber => (300, 440),
        PictureKind.Curtain => (900, 1100),
        PictureKind.Sign => (900, 420),
        PictureKind.FoilShape => (400, 400),
        _ => (240, 300),
    };

    private static int InchesIn(string? title)
    {
        if (title is null)
        {
            return 0;
        }
        // The last inch mark counts, so an earlier quotation in the title does no harm. A mark at
        // the very start has no digits before it and is treated like none.
        var quote = title.LastIndexOf('"');
        if (quote <= 0)
        {
            return 0;
        }
        var start = quote;
        // Walks back over the digits that touch the mark: in 'Foil 34" gold' it stops after the
        // space and leaves "34".
        while (start > 0 && char.IsDigit(title[start - 1]))
        {
            start--;
        }
        // No digits before the mark, or a number too large for an int, gives 0, the same as a
        // title without a size.
        return int.TryParse(title.AsSpan(start, quote - start), out var inches) ? inches : 0;
    }
}
