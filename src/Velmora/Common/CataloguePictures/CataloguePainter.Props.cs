/*
 * Draws one catalogue element as a prop on a vector canvas, choosing the drawing by the entry's
 * asset string. Prop is the way in: it lays out one to six slots by the title's count, has PropIn
 * fill them by the asset's prefix, and passes a light object through WithRim. PropIn ends in Emoji
 * for illustrations, which Recolour tints, or in Table, Pot and Shape, which sketch in Box units.
 * Later shapes cover earlier ones, so the order of the draw calls is part of the picture. The
 * tinted documents are the state kept between calls.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.Engine.Pictures;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// Props as their titles name them: the object's illustration or vector drawing, tinted by the title's colours, repeated
/// for a set or a plural, with a soft outline round a light object so it reads on a white tile.
/// </summary>
public sealed partial class CataloguePainter
{
    /// <summary>
    /// Matches six hex digits that end at a word boundary, so "#FFAA00" counts, while "#FA0" and
    /// the eight-digit "#FFAA0080" do not. Colours written in those forms, or by name, therefore
    /// keep their place in an illustration when Recolour runs.
    /// </summary>
    private static readonly Regex HexColour = new("#([0-9A-Fa-f]{6})\\b", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    // Tinted illustrations, parsed once per name and tones: a catalogue tints the same few many times.
    private readonly ConcurrentDictionary<string, VectorSvg?> tinted = new(StringComparer.Ordinal);

    /// <summary>The balloon looks of a balloon thing: its garland blocks, else its title's tones, else shades of its colour.</summary>
    public static List<(Rgba32 Colour, int Material)> LooksOf(CatalogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Facts.Blocks.Count > 0)
        {
            // A garland's own blocks win over its title, because they give a colour and a material
            // block by block; their order and number are kept.
            return [.. entry.Facts.Blocks.Select(b => (b.Colour, b.Material))];
        }
        // Two tones or more give the first, the second and a paler first; a third tone is not
        // used. With one tone or none, the looks come from the entry's resolved colour: itself, a
        // half-white tint, and a darker shade in material 2 (chrome). So the list has at least one
        // look whichever way is taken.
        var tones = entry.Tones;
        return tones.Count >= 2
            ? [(tones[0], entry.Material), (tones[1], entry.Material), (Mix(tones[0], Rgba32.White, 0.35f), entry.Material)]
            : [(entry.Colour, entry.Material), (Mix(entry.Colour, Rgba32.White, 0.5f), entry.Material), (Mix(entry.Colour, Rgba32.Black, 0.2f), 2)];
    }

    // Draws the prop on the empty canvas; a light one comes back as the finished picture with its rim, else none.
    private Picture? Prop(VectorCanvas canvas, CatalogueEntry entry)
    {
        // A null result tells the caller that the drawing stands on the canvas; a non-null one is
        // a separate picture that replaces it. The canvas must be empty at the start, since the
        // rim is grown round everything the canvas holds.
        float w = canvas.Width;
        float h = canvas.Height;
        // Title tones tint props alone; for other kinds the empty list makes illustrations keep
        // their own colours.
        var tones = entry.Kind == PictureKind.Prop ? entry.Tones : [];
        var drawn = entry.Asset.StartsWith("shape:", StringComparison.Ordinal) || entry.Asset.StartsWith("table:", StringComparison.Ordinal);
        // The colour by which the rim is decided. An untinted illustration gives null and so no
        // rim, because the entry's colour says nothing of what the illustration shows. The test is
        // Luminance above 0.8: yellow (255, 217, 59) comes to about 0.84 and gets a rim, pink
        // (245, 154, 192) to about 0.69 and gets none.
        var lightest = tones.Count > 0 ? tones[0] : drawn ? entry.Colour : (Rgba32?)null;
        // The clamp keeps the count in the range Arrangement can lay out: a count of 0 still draws
        // one object, and a title that says 50 draws six.
        var slots = Arrangement(Math.Clamp(entry.Reading.Count, 1, 6), w, h);
        foreach (var (x, y, sw, sh) in slots)
        {
            PropIn(canvas, entry, x, y, sw, sh, tones);
        }
        // A light object on a light tile keeps a soft grey rim round its outline.
        return lightest is { } tone && Luminance(tone) > 0.8f ? WithRim(canvas.ToPicture(), Math.Max(2, (int)MathF.Round(w * 0.008f)), new Rgba32(120, 120, 130, 90)) : null;
    }

    // Where each of a few copies stands: one fills the box, more stand in a staggered row, the back ones higher.
    private static List<(float X, float Y, float W, float H)> Arrangement(int count, float w, float h)
    {
        // One copy must leave here, as the row below divides by count - 1.
        if (count == 1)
        {
            return [(w * 0.04f, h * 0.04f, w * 0.92f, h * 0.92f)];
        }
        // The more copies, the smaller each one, so that they overlap but stay recognisable.
        var size = count == 2 ? 0.62f : count == 3 ? 0.56f : 0.46f;
        var slots = new List<(float, float, float, float)>();
        for (var i = 0; i < count; i++)
        {
            // Runs from 0 to 1 along the row, so the first copy starts at 2% of the width and the
            // last ends at 98%. With three copies of size 0.56 the left edges fall at 0.02, 0.22
            // and 0.42 of the width.
            var t = i / (float)(count - 1);
            // From three copies on, those with an odd index stand at the back, at the top of the
            // canvas; the others rest with their feet at 96% of the height. A pair stays level.
            var back = count >= 3 && i % 2 == 1;
            var x = (w * 0.02f) + (t * w * (0.96f - size));
            var y = back ? h * 0.04f : h * (0.96f - size);
            slots.Add((x, y, w * size, h * size));
        }
        // Back ones first, so the front ones stand before them.
        return [.. slots.Select((s, i) => (s, i)).OrderBy(p => count >= 3 && p.i % 2 == 1 ? 0 : 1).Select(p => p.s)];
    }

    /// <summary>
    /// Reads the asset as "main+extra": the prefix of the main part picks the way to draw it, and a
    /// part without a known prefix is an illustration's name. The extra, such as something standing
    /// on a table, keeps its own colours. The "group:" and "pot:" forms return without drawing an
    /// extra, and parts after a second plus sign are ignored.
    /// </summary>
    private void PropIn(VectorCanvas canvas, CatalogueEntry entry, float x, float y, float w, float h, IReadOnlyList<Rgba32> tones)
    {
        var parts = entry.Asset.Split('+');
        var main = parts[0];
        var extra = parts.Length > 1 ? parts[1] : null;
        var colour = entry.Colour;
        if (main.StartsWith("group:", StringComparison.Ordinal))
        {
            // People side by side; a child ("person-standing") stands smaller.
            var people = main["group:".Length..].Split(',');
            // The figures stand narrow in their square, so their squares overlap.
            var each = Math.Min(w * 0.55f, h);
            // The squares are spread from the left edge to the right one. In a 100 by 100 slot a
            // pair gets squares of 55 at 0 and 45, overlapping by 10. A child's square is 38.5 and
            // starts at 61.5 down, so its feet share the adults' ground line. The Math.Max keeps a
            // single person from dividing by zero and puts them at the left edge.
            for (var i = 0; i < people.Length; i++)
            {
                var size = people[i] == "person-standing" ? 0.7f : 1f;
                Emoji(canvas, people[i], x + (i * (w - each) / Math.Max(1, people.Length - 1)), y + h - (each * size), each * size, each * size, []);
            }
            return;
        }
        if (main.StartsWith("table:", StringComparison.Ordinal))
        {
            // The entry's colour is used only if the title named one; otherwise the table is a
            // pale beige. Table gives back the canvas row on which the extra is to stand.
            var top = Table(canvas, main["table:".Length..], x, y, w, h, tones.Count > 0 ? colour : new Rgba32(236, 228, 214, 255));
            if (extra is not null)
            {
                // The extra starts 0.36 of the height above the table's row and is 0.38 high, so
                // its foot sinks 2% into the top and does not seem to float.
                Emoji(canvas, extra, x + (w * 0.3f), top - (h * 0.36f), w * 0.4f, h * 0.38f, []);
            }
            return;
        }
        if (main.StartsWith("pot:", StringComparison.Ordinal))
        {
            // The pot comes first and the plant over it: the plant reaches down to 0.7 of the
            // height and the pot begins at 0.64, so the stem overlaps the pot's mouth.
            Pot(canvas, x + (w * 0.28f), y + (h * 0.64f), w * 0.44f, h * 0.34f, new Rgba32(196, 110, 70, 255));
            Emoji(canvas, main["pot:".Length..], x + (w * 0.12f), y, w * 0.76f, h * 0.7f, tones);
            return;
        }
        if (main.StartsWith("shape:", StringComparison.Ordinal))
        {
            // Shape gets the entry's resolved colour, not the tones, and decides drawing by
            // drawing whether to use it.
            Shape(canvas, main["shape:".Length..], x, y, w, h, colour, entry);
            if (extra is not null)
            {
                // A tray's surface lies low, around 0.6 of the height, so its load is smaller and
                // placed further down, ending at 0.65. On other shapes the extra ends at 0.57.
                var onTray = main == "shape:tray";
                Emoji(canvas, extra, x + (w * (onTray ? 0.25f : 0.2f)), y + (h * (onTray ? 0.2f : 0.02f)), w * (onTray ? 0.5f : 0.6f), h * (onTray ? 0.45f : 0.55f), []);
            }
            return;
        }
        Emoji(canvas, main, x, y, w, h, tones);
        if (extra is not null)
        {
            // An extra beside a plain illustration goes half as high into the upper right corner,
            // over the main object.
            Emoji(canvas, extra, x + (w * 0.55f), y, w * 0.42f, h * 0.5f, []);
        }
    }

    /// <summary>
    /// Draws an illustration into the given box: in its own colours when there are no tones, else
    /// through the tinted cache. A missing document and a failed DrawSvg end the same way, in a
    /// disc, so the slot is not left blank.
    /// </summary>
    private void Emoji(VectorCanvas canvas, string name, float x, float y, float w, float h, IReadOnlyList<Rgba32> tones)
    {
        var document = tones.Count == 0 ? emoji.Document(name) : Tinted(name, tones);
        if (document is null || !canvas.DrawSvg(document, x, y, w, h))
        {
            // Without the illustration set the element still shows a shaded disc of its colour.
            using var disc = VectorPath.Ellipse(x + (w / 2f), y + (h / 2f), w * 0.4f, h * 0.4f);
            // The gradient's centre lies up and left of the disc's, which puts the highlight
            // there. The outer colour is the first tone, or light grey when there is none.
            canvas.Fill(disc, VectorPaint.Radial(x + (w * 0.4f), y + (h * 0.4f), w * 0.5f, [Rgba32.White, tones.Count > 0 ? tones[0] : new Rgba32(200, 200, 200, 255)]));
        }
    }

    /// <summary>
    /// Gives the parsed illustration in the title's colours, or null when there is no source for
    /// the name. Null is stored as well, so a name that was missing once stays missing for these
    /// tones as long as this painter lives.
    /// </summary>
    private VectorSvg? Tinted(string name, IReadOnlyList<Rgba32> tones)
    {
        // The key is the name and each tone in order, for example "tulip/F59AC0/FFD93B". The order
        // matters, because the first tone goes to the main colour family and the second to the
        // next. Alpha is left out, as Recolour writes six-digit colours.
        var key = name + string.Concat(tones.Select(t => string.Create(CultureInfo.InvariantCulture, $"/{t.R:X2}{t.G:X2}{t.B:X2}")));
        // When two threads ask for the same new key at once, both may parse it, but one result is
        // stored and both receive that one.
        return tinted.GetOrAdd(key, _ => emoji.Svg(name) is { } svg ? VectorSvg.Parse(Recolour(svg, tones)) : null);
    }

    /// <summary>
    /// The illustration in the title's colours: its main colour family (the most used hue) takes the first tone, shade by
    /// shade, and a second family the second tone when there is one; near-black details (eyes, outlines) stay.
    /// </summary>
    public static string Recolour(string svg, IReadOnlyList<Rgba32> tones)
    {
        ArgumentNullException.ThrowIfNull(svg);
        ArgumentNullException.ThrowIfNull(tones);
        if (tones.Count == 0)
        {
            return svg;
        }
        // Lists the colours by occurrence, not by distinct value or painted area, so a colour
        // written ten times has ten votes. Those with a luminance of 0.12 or less have no vote,
        // just as they are not replaced below. The pattern has already made sure of six hex
        // digits, which the null-forgiving read relies on.
        var used = HexColour.Matches(svg).Select(m => PictureRules.TryHex(m.Groups[1].Value)!.Value).Where(c => Luminance(c) > 0.12f).ToList();
        if (used.Count == 0)
        {
            return svg;
        }
        // The family with the most occurrences takes the first tone; on a tie it is the one that
        // appears first in the text.
        var main = used.GroupBy(HueBucket).MaxBy(g => g.Count())!;
        // The main family's middle luminance is the reference that becomes the tone itself; with
        // an even number of colours it is the upper of the two middle ones. Shades above and below
        // it then turn lighter or darker than the tone.
        var dominant = Luminance(main.OrderBy(c => Luminance(c)).ElementAt(main.Count() / 2));
        var others = used.Where(c => HueBucket(c) != main.Key).ToList();
        // The second family is picked the same way from what is left. HueBucket gives -2 or 0 to
        // 5, so -1 can stand for "no second family" without matching any colour.
        var second = others.Count > 0 ? others.GroupBy(HueBucket).MaxBy(g => g.Count())!.Key : -1;
        // Here the reference is the luminance of the family's first colour in the text, not its
        // middle one.
        var secondDominant = others.Count > 0 ? Luminance(others.Where(c => HueBucket(c) == second).First()) : 1f;
        return HexColour.Replace(svg, m =>
        {
            var c = PictureRules.TryHex(m.Groups[1].Value)!.Value;
            // The same limit as in the count above; the two must stay equal, or colours without a
            // vote would be repainted.
            if (Luminance(c) <= 0.12f)
            {
                return m.Value;
            }
            var bucket = HueBucket(c);
            // A reference of -1 marks a colour to be left alone: one of a third family, or of the
            // second when the title gives a single tone. Real references lie above 0.12, so the
            // sign is enough to tell them apart.
            var (tone, reference) = bucket == main.Key ? (tones[0], dominant) : tones.Count > 1 && bucket == second ? (tones[1], secondDominant) : (default(Rgba32), -1f);
            if (reference < 0)
            {
                return m.Value;
            }
            // Keeps the illustration's shading by comparing each colour with its family's
            // reference. At half the reference's luminance the tone is mixed 45% toward black, at
            // one and a half times 40% toward white. The caps of 0.7 and 0.8 leave some of the
            // tone in the deepest shadow and the brightest highlight.
            var ratio = Luminance(c) / Math.Max(0.05f, reference);
            var shade = ratio <= 1f ? Mix(tone, Rgba32.Black, Math.Clamp((1f - ratio) * 0.9f, 0f, 0.7f)) : Mix(tone, Rgba32.White, Math.Clamp((ratio - 1f) * 0.8f, 0f, 0.8f));
            return string.Create(CultureInfo.InvariantCulture, $"#{shade.R:X2}{shade.G:X2}{shade.B:X2}");
        });
    }

    // Greys form their own family; colours fall in twelve hue sectors.
    private static int HueBucket(Rgba32 c)
    {
        // Gives -2 for a grey and 0 to 5 for a colour: the hue is worked out on a scale of 0 to 6,
        // cut into half steps, and the half steps are joined again in pairs, so a family spans 60
        // degrees. Pure red falls in 0 and pure blue in 4.
        var max = Math.Max(c.R, Math.Max(c.G, c.B));
        var min = Math.Min(c.R, Math.Min(c.G, c.B));
        // A spread of under 28 between the strongest and the weakest channel counts as grey. It
        // also keeps the division by the spread below away from zero.
        if (max - min < 28)
        {
            return -2;
        }
        float r = c.R;
        float g = c.G;
        float b = c.B;
        var d = max - min;
        // The usual hue formula by strongest channel. When red leads and blue exceeds green the
        // result is negative, and 6 is added below: (255, 0, 128) gives about -0.5, then 5.5, and
        // so family 5.
        var hue = max == c.R ? ((g - b) / d % 6f) : max == c.G ? ((b - r) / d) + 2f : ((r - g) / d) + 4f;
        return (int)MathF.Floor((hue < 0 ? hue + 6f : hue) * 2f) % 12 / 2;
    }

    /// <summary>
    /// The weights add up to 1, so the result runs from 0 for black to 1 for white. They are
    /// applied to the stored bytes as they are, without undoing gamma, and alpha is ignored; the
    /// limits 0.12 and 0.8 used here are on this scale.
    /// </summary>
    private static float Luminance(Rgba32 c) => ((0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B)) / 255f;

    /// <summary>
    /// The picture over a rim of <paramref name="colour"/> as wide as <paramref name="radius"/> round its coverage: the
    /// coverage grown across and then down (a maximum over three samples each way), composited pixel by pixel in
    /// straight alpha.
    /// </summary>
    public static Picture WithRim(Picture picture, int radius, Rgba32 colour)
    {
        ArgumentNullException.ThrowIfNull(picture);
        // The pixels are read as four bytes each, row by row, with alpha last. The radius is taken
        // to be zero or more; the bounds checks below rely on it.
        var (width, height) = (picture.Width, picture.Height);
        var source = picture.Pixels;
        var result = picture.Clone();
        var pixels = result.Pixels;
        // Holds the coverage grown sideways. Growing in two passes lets three reads per pixel and
        // pass stand for nine: a pixel counts as covered if itself or one of the eight points a
        // radius away, straight or diagonal, is covered.
        var across = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                // Takes the greatest alpha of the pixel and its neighbours a radius to the left
                // and right. The checks drop neighbours beyond the row's ends, which would
                // otherwise be read from the next or previous row.
                var m = source[((row + x) * 4) + 3];
                if (x >= radius)
                {
                    m = Math.Max(m, source[((row + x - radius) * 4) + 3]);
                }
                if (x + radius < width)
                {
                    m = Math.Max(m, source[((row + x + radius) * 4) + 3]);
                }
                across[row + x] = m;
            }
        }
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = (y * width) + x;
                var i = at * 4;
                var a = source[i + 3];
                // An opaque pixel hides whatever rim lies beneath it, so it stays as the clone has
                // it.
                if (a == 255)
                {
                    continue;
                }
                // The vertical pass reads the sideways result, not the source, and that is how the
                // diagonal neighbours come in.
                int grown = across[at];
                if (y >= radius)
                {
                    grown = Math.Max(grown, across[at - (radius * width)]);
                }
                if (y + radius < height)
                {
                    grown = Math.Max(grown, across[at + (radius * width)]);
                }
                if (grown == 0)
                {
                    continue;
                }
                // The rim lies under the picture, so it shows only through the share the pixel
                // leaves open. With a rim alpha of 90 and full coverage nearby, an empty pixel
                // ends at alpha 90, and one at alpha 128 ends at about 173.
                var rim = grown * colour.A / 255f / 255f * (1f - (a / 255f));
                var own = a / 255f;
                var total = own + rim;
                // Reached when the rim's colour has no alpha and the pixel is empty; without this
                // test the colours below would be divided by zero.
                if (total <= 0f)
                {
                    continue;
                }
                // With straight alpha the two colours are weighted by their shares and divided by
                // the total, so a faint pixel keeps its full colour and the edge does not darken.
                pixels[i] = (byte)(((source[i] * own) + (colour.R * rim)) / total);
                pixels[i + 1] = (byte)(((source[i + 1] * own) + (colour.G * rim)) / total);
                pixels[i + 2] = (byte)(((source[i + 2] * own) + (colour.B * rim)) / total);
                pixels[i + 3] = (byte)Math.Round(total * 255f);
            }
        }
        return result;
    }

    // ---- Vector furniture and things no illustration shows --------------------------------------

    // Shaded primitives in a box's own units (0 to 1 across and down), so each drawing reads as a small sketch.
    private readonly struct Box(VectorCanvas canvas, float x, float y, float w, float h)
    {
        /// <summary>
        /// Lit from above: lighter at the top edge, darker at the bottom. The corner radius is a
        /// share of the box's width, also in a box that is not square. Values below 0 or above 1
        /// are allowed and reach outside the box, as the pot's rim does.
        /// </summary>
        public void Rect(float rx, float ry, float rw, float rh, Rgba32 colour, float radius = 0f)
        {
            using var path = VectorPath.Rectangle(x + (rx * w), y + (ry * h), rw * w, rh * h, radius * w);
            canvas.Fill(path, VectorPaint.Linear(0, y + (ry * h), 0, y + ((ry + rh) * h), [Mix(colour, Rgba32.White, 0.25f), colour, Mix(colour, Rgba32.Black, 0.2f)]));
        }

        public void Oval(float cx, float cy, float rx, float ry, Rgba32 colour)
        {
            using var path = VectorPath.Ellipse(x + (cx * w), y + (cy * h), rx * w, ry * h);
            // The highlight sits up and left of the middle, and the radius follows the longer
            // half-axis, so flat ovals such as table tops are shaded along their length.
            canvas.Fill(path, VectorPaint.Radial(x + ((cx - (rx * 0.35f)) * w), y + ((cy - (ry * 0.4f)) * h), Math.Max(rx * w, ry * h) * 1.5f,
                [Mix(colour, Rgba32.White, 0.35f), colour, Mix(colour, Rgba32.Black, 0.25f)]));
        }

        public void Line(float x0, float y0, float x1, float y1, float width, Rgba32 colour)
        {
            using var path = new VectorPath().MoveTo(x + (x0 * w), y + (y0 * h)).LineTo(x + (x1 * w), y + (y1 * h));
            // The width is a share of the box's width but at least 1.5 canvas units, so thin lines
            // survive in small slots: 0.006 of a 100 wide box would be 0.6.
            canvas.Stroke(path, Math.Max(1.5f, width * w), VectorPaint.Solid(colour));
        }

        /// <summary>
        /// The gradient runs across the whole box rather than the polygon's own bounds, so the
        /// polygons of one drawing seem lit by the same light and a small one shows just a part of
        /// the range.
        /// </summary>
        public void Shape(IReadOnlyList<(float X, float Y)> points, Rgba32 colour)
        {
            var placed = new List<(float, float)>(points.Count);
            foreach (var (px, py) in points)
            {
                placed.Add((x + (px * w), y + (py * h)));
            }
            using var path = VectorPath.Polygon(placed);
            canvas.Fill(path, VectorPaint.Linear(x, y, x + w, y + h, [Mix(colour, Rgba32.White, 0.2f), colour, Mix(colour, Rgba32.Black, 0.15f)]));
        }

        /// <summary>
        /// Turns a height in box units into a canvas row, for callers that place something outside
        /// the box's own methods.
        /// </summary>
        public float Y(float ry) => y + (ry * h);
    }

    /// <summary>
    /// Fixed colours for parts that do not follow the element's colour, such as stems, frames and
    /// leaves; Metal and Cream also step in where an element has no colour.
    /// </summary>
    private static readonly Rgba32 Wood = new(168, 116, 72, 255);
    private static readonly Rgba32 Metal = new(196, 198, 204, 255);
    private static readonly Rgba32 Leaf = new(70, 150, 70, 255);
    private static readonly Rgba32 Cream = new(246, 236, 220, 255);

    // The table's top, in canvas rows, where what stands on it is put.
    private static float Table(VectorCanvas canvas, string form, float x, float y, float w, float h, Rgba32 colour)
    {
        // Draws the named form; a name not listed gives the plain four-sided table at the end.
        // Legs come before the top wherever the two overlap, so that the top hides their ends. The
        // row given back lies on the surface, not necessarily at its upper edge: the round top
        // spans 0.42 to 0.62 and objects stand at 0.5.
        var b = new Box(canvas, x, y, w, h);
        switch (form)
        {
            case "round":
                b.Rect(0.47f, 0.55f, 0.06f, 0.36f, Mix(colour, Rgba32.Black, 0.25f));
                b.Oval(0.5f, 0.92f, 0.2f, 0.04f, Mix(colour, Rgba32.Black, 0.3f));
                b.Oval(0.5f, 0.52f, 0.46f, 0.1f, colour);
                return b.Y(0.5f);
            case "high":
                b.Rect(0.47f, 0.3f, 0.06f, 0.62f, Mix(colour, Rgba32.Black, 0.25f));
                b.Oval(0.5f, 0.93f, 0.22f, 0.04f, Mix(colour, Rgba32.Black, 0.3f));
                b.Oval(0.5f, 0.28f, 0.3f, 0.07f, colour);
                return b.Y(0.26f);
            case "side":
                b.Rect(0.25f, 0.5f, 0.05f, 0.42f, Mix(colour, Rgba32.Black, 0.25f));
                b.Rect(0.7f, 0.5f, 0.05f, 0.42f, Mix(colour, Rgba32.Black, 0.25f));
                b.Rect(0.2f, 0.44f, 0.6f, 0.08f, colour, 0.02f);
                b.Rect(0.26f, 0.74f, 0.48f, 0.04f, Mix(colour, Rgba32.Black, 0.1f));
                return b.Y(0.44f);
            case "picnic":
                b.Line(0.15f, 0.92f, 0.42f, 0.5f, 0.04f, Mix(colour, Rgba32.Black, 0.3f));
                b.Line(0.85f, 0.92f, 0.58f, 0.5f, 0.04f, Mix(colour, Rgba32.Black, 0.3f));
                b.Rect(0.04f, 0.7f, 0.92f, 0.06f, Mix(colour, Rgba32.Black, 0.15f), 0.01f);
                b.Rect(0.1f, 0.44f, 0.8f, 0.08f, colour, 0.01f);
                return b.Y(0.44f);
            case "console":
                b.Rect(0.08f, 0.42f, 0.84f, 0.12f, colour, 0.01f);
                b.Rect(0.12f, 0.54f, 0.05f, 0.38f, Mix(colour, Rgba32.Black, 0.25f));
                b.Rect(0.83f, 0.54f, 0.05f, 0.38f, Mix(colour, Rgba32.Black, 0.25f));
                b.Rect(0.2f, 0.45f, 0.6f, 0.06f, Mix(colour, Rgba32.Black, 0.12f));
                return b.Y(0.42f);
            default:
                b.Rect(0.1f, 0.5f, 0.05f, 0.42f, Mix(colour, Rgba32.Black, 0.25f));
                b.Rect(0.85f, 0.5f, 0.05f, 0.42f, Mix(colour, Rgba32.Black, 0.25f));
                b.Shape([(0.1f, 0.4f), (0.9f, 0.4f), (0.96f, 0.5f), (0.04f, 0.5f)], colour);
                return b.Y(0.42f);
        }
    }

    /// <summary>
    /// A body narrowing toward the foot, then a lighter rim over its top edge that sticks out 4% on
    /// both sides.
    /// </summary>
    private static void Pot(VectorCanvas canvas, float x, float y, float w, float h, Rgba32 colour)
    {
        var b = new Box(canvas, x, y, w, h);
        b.Shape([(0f, 0f), (1f, 0f), (0.82f, 1f), (0.18f, 1f)], colour);
        b.Rect(-0.04f, 0f, 1.08f, 0.16f, Mix(colour, Rgba32.White, 0.1f), 0.02f);
    }

    /// <summary>
    /// Sketches a thing by name in the slot's box; an unknown name becomes a pedestal. The colour
    /// may be one the title did not name, so drawings with a natural colour of their own look at
    /// entry.Tones first, while others fall back only when the colour is default, meaning none was
    /// set.
    /// </summary>
    private void Shape(VectorCanvas canvas, string name, float x, float y, float w, float h, Rgba32 colour, CatalogueEntry entry)
    {
        var b = new Box(canvas, x, y, w, h);
        var dark = Mix(colour, Rgba32.Black, 0.3f);
        switch (name)
        {
            case "stool":
                b.Line(0.3f, 0.42f, 0.22f, 0.94f, 0.035f, dark);
                b.Line(0.7f, 0.42f, 0.78f, 0.94f, 0.035f, dark);
                b.Line(0.5f, 0.42f, 0.5f, 0.94f, 0.035f, dark);
                b.Line(0.26f, 0.72f, 0.74f, 0.72f, 0.025f, dark);
                b.Oval(0.5f, 0.38f, 0.28f, 0.07f, colour);
                return;
            case "pouf":
                b.Rect(0.16f, 0.42f, 0.68f, 0.48f, colour, 0.12f);
                b.Oval(0.5f, 0.44f, 0.34f, 0.08f, Mix(colour, Rgba32.White, 0.15f));
                b.Line(0.16f, 0.66f, 0.84f, 0.66f, 0.012f, dark);
                return;
            case "bench":
                b.Rect(0.04f, 0.46f, 0.92f, 0.1f, colour, 0.01f);
                b.Rect(0.1f, 0.56f, 0.06f, 0.36f, dark);
                b.Rect(0.84f, 0.56f, 0.06f, 0.36f, dark);
                b.Rect(0.04f, 0.24f, 0.92f, 0.08f, colour, 0.01f);
                b.Rect(0.1f, 0.32f, 0.04f, 0.14f, dark);
                b.Rect(0.86f, 0.32f, 0.04f, 0.14f, dark);
                return;
            case "high-chair":
                b.Line(0.25f, 0.5f, 0.15f, 0.96f, 0.04f, dark);
                b.Line(0.75f, 0.5f, 0.85f, 0.96f, 0.04f, dark);
                b.Rect(0.28f, 0.1f, 0.44f, 0.36f, colour, 0.06f);
                b.Rect(0.22f, 0.44f, 0.56f, 0.08f, colour, 0.02f);
                b.Rect(0.2f, 0.3f, 0.6f, 0.05f, Mix(colour, Rgba32.White, 0.2f), 0.02f);
                return;
            case "throne":
                // The chair takes the title's first tone, or gold when it names none. The crown
                // comes second and keeps its own colours, over the top of the backrest.
                Emoji(canvas, "chair", x, y + (h * 0.12f), w, h * 0.88f, [colour == default ? new Rgba32(212, 175, 55, 255) : Gold(entry)]);
                Emoji(canvas, "crown", x + (w * 0.32f), y, w * 0.36f, h * 0.26f, []);
                return;
            case "tablecloth":
                b.Oval(0.5f, 0.3f, 0.46f, 0.1f, colour);
                b.Shape([(0.04f, 0.3f), (0.96f, 0.3f), (0.92f, 0.92f), (0.08f, 0.92f)], colour);
                for (var i = 1; i < 6; i++)
                {
                    // Five slightly darker lines suggest folds. They are drawn after the cloth,
                    // since they would vanish beneath it.
                    b.Line(0.04f + (i * 0.15f), 0.36f, 0.06f + (i * 0.15f), 0.92f, 0.006f, Mix(colour, Rgba32.Black, 0.12f));
                }
                return;
            case "tray":
                b.Oval(0.5f, 0.62f, 0.46f, 0.16f, Mix(colour == default ? Metal : colour, Rgba32.Black, 0.1f));
                b.Oval(0.5f, 0.6f, 0.4f, 0.12f, colour == default ? Metal : colour);
                return;
            case "tiered-tray":
            case "cake-stand":
                // A cake stand has one plate, wide and at mid-height. A tiered tray has three, at
                // heights 0.28, 0.58 and 0.88 with radii of 0.2, 0.3 and 0.4, so the lowest is the
                // widest. The pole is drawn first and passes behind them.
                var tiers = name == "cake-stand" ? 1 : 3;
                b.Line(0.5f, 0.1f, 0.5f, 0.9f, 0.025f, dark);
                for (var i = 0; i < tiers; i++)
                {
                    var ty = tiers == 1 ? 0.5f : 0.28f + (i * 0.3f);
                    var r = tiers == 1 ? 0.42f : 0.2f + (i * 0.1f);
                    b.Oval(0.5f, ty, r, 0.05f, colour);
                }
                b.Oval(0.5f, 0.92f, 0.2f, 0.04f, dark);
                return;
            case "screen":
                for (var i = 0; i < 3; i++)
                {
                    var px = 0.06f + (i * 0.3f);
                    // The parity terms slant the middle panel's top edge from 0.16 on its left to
                    // 0.08 on its right, while the outer two are level at 0.12, so the screen
                    // looks folded.
                    b.Shape([(px, 0.12f + (i % 2 * 0.04f)), (px + 0.28f, 0.08f + ((i + 1) % 2 * 0.04f)), (px + 0.28f, 0.92f), (px, 0.94f)], colour);
                    for (var k = 1; k < 6; k++)
                    {
                        b.Line(px + 0.02f, 0.12f + (k * 0.13f), px + 0.26f, 0.12f + (k * 0.13f), 0.006f, dark);
                    }
                }
                return;
            case "pedestal" or "square-pedestal" or "roman-column" or "base":
                Column(canvas, name, b, colour, dark);
                return;
            case "stand":
                b.Line(0.5f, 0.08f, 0.5f, 0.86f, 0.035f, Metal);
                b.Line(0.25f, 0.08f, 0.75f, 0.08f, 0.03f, Metal);
                b.Line(0.2f, 0.93f, 0.5f, 0.86f, 0.03f, Metal);
                b.Line(0.8f, 0.93f, 0.5f, 0.86f, 0.03f, Metal);
                return;
            case "weight":
                b.Line(0.5f, 0.1f, 0.5f, 0.6f, 0.012f, new Rgba32(150, 150, 150, 255));
                b.Shape([(0.32f, 0.6f), (0.68f, 0.6f), (0.8f, 0.92f), (0.2f, 0.92f)], colour);
                return;
            case "carpet":
                b.Oval(0.5f, 0.62f, 0.46f, 0.2f, colour);
                b.Oval(0.5f, 0.62f, 0.36f, 0.14f, Mix(colour, Rgba32.White, 0.12f));
                return;
            case "lantern":
                b.Line(0.5f, 0.04f, 0.5f, 0.16f, 0.02f, Metal);
                b.Shape([(0.3f, 0.24f), (0.7f, 0.24f), (0.5f, 0.14f)], Mix(colour, Rgba32.Black, 0.2f));
                b.Rect(0.32f, 0.24f, 0.36f, 0.56f, new Rgba32(255, 226, 150, 255), 0.02f);
                b.Line(0.32f, 0.24f, 0.32f, 0.8f, 0.03f, dark);
                b.Line(0.68f, 0.24f, 0.68f, 0.8f, 0.03f, dark);
                b.Oval(0.5f, 0.56f, 0.06f, 0.1f, new Rgba32(255, 180, 60, 255));
                b.Rect(0.28f, 0.8f, 0.44f, 0.08f, dark);
                return;
            case "table-lamp" or "floor-lamp":
                // The two lamps differ in where the shade begins and how wide the foot is. The
                // pole starts 0.2 below the shade's top, and the shade, 0.24 high and drawn last,
                // covers its end.
                var shadeTop = name == "table-lamp" ? 0.3f : 0.06f;
                b.Line(0.5f, shadeTop + 0.2f, 0.5f, 0.9f, 0.025f, Metal);
                b.Oval(0.5f, 0.92f, name == "table-lamp" ? 0.2f : 0.16f, 0.04f, Mix(Metal, Rgba32.Black, 0.2f));
                b.Shape([(0.32f, shadeTop), (0.68f, shadeTop), (0.8f, shadeTop + 0.24f), (0.2f, shadeTop + 0.24f)], colour == default ? Cream : colour);
                return;
            case "candelabra":
                b.Line(0.5f, 0.4f, 0.5f, 0.9f, 0.03f, Gold(entry));
                b.Line(0.2f, 0.45f, 0.8f, 0.45f, 0.025f, Gold(entry));
                b.Oval(0.5f, 0.92f, 0.18f, 0.04f, Gold(entry));
                foreach (var cx in new[] { 0.2f, 0.5f, 0.8f })
                {
                    b.Rect(cx - 0.04f, 0.22f, 0.08f, 0.22f, Cream);
                    b.Oval(cx, 0.18f, 0.025f, 0.04f, new Rgba32(255, 170, 40, 255));
                }
                return;
            case "led-strip" or "fairy-lights" or "light-curtain":
                Lights(canvas, name, b, colour);
                return;
            case "bunting" or "tassels":
                b.Line(0.02f, 0.2f, 0.98f, 0.2f, 0.008f, new Rgba32(140, 120, 100, 255));
                // The title's tones are repeated in order along the seven pieces, so two tones
                // alternate. Without tones four pastels are used, which also keeps the palette
                // from being empty for the remainder below.
                var palette = entry.Tones.Count > 0 ? entry.Tones : [new(245, 154, 192, 255), new(156, 214, 245, 255), new(255, 217, 59, 255), new(152, 224, 192, 255)];
                for (var i = 0; i < 7; i++)
                {
                    var px = 0.04f + (i * 0.135f);
                    var c = palette[i % palette.Count];
                    if (name == "bunting")
                    {
                        b.Shape([(px, 0.2f), (px + 0.12f, 0.2f), (px + 0.06f, 0.5f)], c);
                    }
                    else
                    {
                        b.Shape([(px + 0.05f, 0.2f), (px + 0.07f, 0.2f), (px + 0.1f, 0.62f), (px + 0.02f, 0.62f)], c);
                    }
                }
                return;
            case "banner":
                b.Line(0.02f, 0.18f, 0.98f, 0.18f, 0.01f, new Rgba32(140, 120, 100, 255));
                b.Shape([(0.12f, 0.18f), (0.88f, 0.18f), (0.88f, 0.8f), (0.5f, 0.66f), (0.12f, 0.8f)], colour);
                return;
            case "letter-cubes":
                LetterCubes(canvas, b, entry, x, y, w, h);
                return;
            case "tiered-cake" or "naked-cake" or "fruit-tart" or "number-cake":
                Cake(canvas, name, b, entry, x, y, w, h);
                return;
            case "macaron":
                b.Oval(0.5f, 0.42f, 0.4f, 0.16f, colour);
                b.Rect(0.12f, 0.48f, 0.76f, 0.08f, Cream, 0.04f);
                b.Oval(0.5f, 0.62f, 0.4f, 0.16f, colour);
                return;
            case "macaron-tower":
                var macaronColours = new Rgba32[] { new(245, 154, 192, 255), new(152, 224, 192, 255), new(200, 162, 216, 255), new(255, 217, 59, 255) };
                for (var row = 0; row < 5; row++)
                {
                    for (var k = 0; k <= row; k++)
                    {
                        // Centres the row: row 0 has one macaron at 0.5, row 4 has five from 0.16
                        // to 0.84. Adding row and k in the colour index shifts the colours by one
                        // from row to row.
                        var px = 0.5f + ((k - (row / 2f)) * 0.17f);
                        b.Oval(px, 0.14f + (row * 0.16f), 0.08f, 0.06f, macaronColours[(row + k) % macaronColours.Length]);
                    }
                }
                return;
            case "cake-pops":
                // The sticks meet at one point at 0.86, and the box drawn after the loop hides
                // where they join. A colour named by the title replaces all three of the pops' own
                // colours.
                foreach (var (px, py, c) in new[] { (0.3f, 0.3f, new Rgba32(245, 154, 192, 255)), (0.5f, 0.22f, new Rgba32(123, 74, 42, 255)), (0.7f, 0.32f, new Rgba32(156, 214, 245, 255)) })
                {
                    b.Line(px, py, 0.5f, 0.86f, 0.015f, Cream);
                    b.Oval(px, py, 0.11f, 0.11f, entry.Tones.Count > 0 ? colour : c);
                }
                b.Rect(0.3f, 0.78f, 0.4f, 0.16f, Cream, 0.03f);
                return;
            case "cotton-candy":
                b.Line(0.5f, 0.5f, 0.5f, 0.96f, 0.03f, Cream);
                Emoji(canvas, "cloud", x + (w * 0.08f), y + (h * 0.04f), w * 0.84f, h * 0.6f, [entry.Tones.Count > 0 ? colour : new Rgba32(247, 182, 210, 255)]);
                return;
            case "dispenser":
                b.Rect(0.25f, 0.1f, 0.5f, 0.62f, new Rgba32(220, 240, 250, 255), 0.08f);
                b.Rect(0.28f, 0.34f, 0.44f, 0.36f, new Rgba32(255, 170, 60, 255), 0.06f);
                b.Rect(0.42f, 0.66f, 0.16f, 0.08f, Metal);
                b.Rect(0.2f, 0.76f, 0.6f, 0.16f, Wood, 0.02f);
                return;
            case "bar-cart":
                b.Rect(0.1f, 0.32f, 0.8f, 0.05f, Gold(entry));
                b.Rect(0.1f, 0.66f, 0.8f, 0.05f, Gold(entry));
                b.Line(0.12f, 0.2f, 0.12f, 0.86f, 0.025f, Gold(entry));
                b.Line(0.88f, 0.32f, 0.88f, 0.86f, 0.025f, Gold(entry));
                b.Oval(0.2f, 0.9f, 0.06f, 0.06f, Mix(Metal, Rgba32.Black, 0.4f));
                b.Oval(0.8f, 0.9f, 0.06f, 0.06f, Mix(Metal, Rgba32.Black, 0.4f));
                Emoji(canvas, "bottle-with-popping-cork", x + (w * 0.2f), y + (h * 0.04f), w * 0.3f, h * 0.3f, []);
                Emoji(canvas, "wine-glass", x + (w * 0.52f), y + (h * 0.12f), w * 0.22f, h * 0.22f, []);
                return;
            case "napkins":
                for (var i = 0; i < 4; i++)
                {
                    // The pile grows from the bottom up: sheets are 0.12 high but step by 0.08, so
                    // each one covers part of the sheet before it, and the paler tint on every
                    // other sheet keeps them apart.
                    b.Shape([(0.14f, 0.78f - (i * 0.08f)), (0.86f, 0.78f - (i * 0.08f)), (0.8f, 0.9f - (i * 0.08f)), (0.2f, 0.9f - (i * 0.08f))], i % 2 == 0 ? colour : Mix(colour, Rgba32.White, 0.4f));
                }
                return;
            case "pinata":
                // Two tones let Recolour paint the donkey's main colour family pink and its second
                // one yellow.
                Emoji(canvas, "donkey", x, y + (h * 0.1f), w, h * 0.85f, [new Rgba32(245, 120, 190, 255), new Rgba32(255, 217, 59, 255)]);
                b.Line(0.5f, 0f, 0.5f, 0.16f, 0.01f, new Rgba32(150, 150, 150, 255));
                return;
            case "hydrangea":
                var bloom = entry.Tones.Count > 0 ? colour : new Rgba32(157, 181, 240, 255);
                b.Oval(0.5f, 0.82f, 0.08f, 0.12f, Leaf);
                for (var i = 0; i < 16; i++)
                {
                    // Each blossom turns 2.4 radians, about 137.5 degrees, from the last while the
                    // radius grows from 0.05 to 0.26, which spreads the sixteen over the head
                    // without visible spokes.
                    var angle = i * 2.4f;
                    var r = 0.05f + (i * 0.014f);
                    b.Oval(0.5f + (MathF.Cos(angle) * r), 0.42f + (MathF.Sin(angle) * r * 0.9f), 0.09f, 0.08f, i % 3 == 0 ? Mix(bloom, Rgba32.White, 0.3f) : bloom);
                }
                return;
            case "bird-of-paradise":
                b.Line(0.5f, 0.45f, 0.46f, 0.96f, 0.03f, Leaf);
                b.Shape([(0.2f, 0.48f), (0.8f, 0.38f), (0.78f, 0.46f), (0.3f, 0.54f)], new Rgba32(60, 90, 160, 255));
                b.Shape([(0.45f, 0.44f), (0.3f, 0.08f), (0.5f, 0.4f)], new Rgba32(250, 130, 30, 255));
                b.Shape([(0.5f, 0.42f), (0.55f, 0.05f), (0.58f, 0.4f)], new Rgba32(255, 170, 40, 255));
                b.Shape([(0.55f, 0.42f), (0.8f, 0.12f), (0.64f, 0.42f)], new Rgba32(250, 130, 30, 255));
                return;
            case "wreath":
                for (var i = 0; i < 14; i++)
                {
                    var angle = i / 14f * 2f * MathF.PI;
                    b.Oval(0.5f + (MathF.Cos(angle) * 0.33f), 0.5f + (MathF.Sin(angle) * 0.33f), 0.1f, 0.07f, Leaf);
                }
                for (var i = 0; i < 7; i++)
                {
                    // Seven flowers over fourteen leaves means one for every second leaf; the 0.2
                    // radians place it nearly midway between two leaves, which stand about 0.45
                    // apart.
                    var angle = (i / 7f * 2f * MathF.PI) + 0.2f;
                    b.Oval(0.5f + (MathF.Cos(angle) * 0.33f), 0.5f + (MathF.Sin(angle) * 0.33f), 0.07f, 0.07f, entry.Tones.Count > 0 ? colour : new Rgba32(245, 154, 192, 255));
                }
                return;
            case "planter":
                foreach (var px in new[] { 0.12f, 0.38f, 0.62f })
                {
                    // The tulips reach down to 0.58 and the box, drawn after them, starts at 0.54,
                    // so their lower ends seem to stand in it. Without tones they keep their
                    // natural colours.
                    Emoji(canvas, "tulip", x + (px * w), y + (h * 0.08f), w * 0.28f, h * 0.5f, entry.Tones);
                }
                b.Shape([(0.06f, 0.54f), (0.94f, 0.54f), (0.86f, 0.92f), (0.14f, 0.92f)], Wood);
                return;
            case "vase":
                b.Shape([(0.38f, 0.5f), (0.62f, 0.5f), (0.7f, 0.7f), (0.62f, 0.94f), (0.38f, 0.94f), (0.3f, 0.7f)], colour == default ? Cream : new Rgba32(236, 226, 210, 255));
                return;
            case "bonsai":
                b.Rect(0.2f, 0.78f, 0.6f, 0.14f, new Rgba32(90, 70, 110, 255), 0.02f);
                Emoji(canvas, "deciduous-tree", x + (w * 0.15f), y + (h * 0.14f), w * 0.7f, h * 0.66f, [new Rgba32(60, 120, 60, 255)]);
                return;
            case "boxwood-ball":
                Pot(canvas, x + (w * 0.3f), y + (h * 0.68f), w * 0.4f, h * 0.28f, new Rgba32(236, 232, 226, 255));
                b.Oval(0.5f, 0.4f, 0.34f, 0.3f, Leaf);
                return;
            case "hedge":
                b.Rect(0.06f, 0.2f, 0.88f, 0.72f, Leaf, 0.06f);
                for (var i = 0; i < 30; i++)
                {
                    // Five rows of six tufts: the remainder gives the column and the whole-number
                    // division the row. Light and dark tufts alternate to break up the flat green.
                    b.Oval(0.1f + (i % 6 * 0.16f), 0.26f + (i / 6 * 0.14f), 0.05f, 0.04f, Mix(Leaf, (i % 2 == 0) ? Rgba32.White : Rgba32.Black, 0.2f));
                }
                return;
            default:
                Column(canvas, "pedestal", b, colour, dark);
                return;
        }
    }

    /// <summary>
    /// The colour of metal fittings: the first tone the title names, else gold.
    /// </summary>
    private static Rgba32 Gold(CatalogueEntry entry) => entry.Tones.Count > 0 ? entry.Tones[0] : new Rgba32(212, 175, 55, 255);

    /// <summary>
    /// Draws the column-like shapes; a name not listed gives the round pedestal, which Shape relies
    /// on for names it does not know itself.
    /// </summary>
    private static void Column(VectorCanvas canvas, string name, Box b, Rgba32 colour, Rgba32 dark)
    {
        _ = canvas;
        switch (name)
        {
            case "square-pedestal":
                b.Rect(0.24f, 0.2f, 0.52f, 0.72f, colour);
                // A light top and a dark right side, both shifted by the same 0.08 across and 0.06
                // up, turn the front face into a solid block.
                b.Shape([(0.24f, 0.2f), (0.76f, 0.2f), (0.84f, 0.14f), (0.32f, 0.14f)], Mix(colour, Rgba32.White, 0.3f));
                b.Shape([(0.76f, 0.2f), (0.84f, 0.14f), (0.84f, 0.86f), (0.76f, 0.92f)], dark);
                return;
            case "roman-column":
                b.Rect(0.2f, 0.08f, 0.6f, 0.08f, colour);
                b.Rect(0.3f, 0.16f, 0.4f, 0.68f, colour);
                for (var i = 1; i < 5; i++)
                {
                    b.Line(0.3f + (i * 0.08f), 0.18f, 0.3f + (i * 0.08f), 0.82f, 0.01f, dark);
                }
                b.Rect(0.18f, 0.84f, 0.64f, 0.1f, colour);
                return;
            case "base":
                b.Rect(0.08f, 0.7f, 0.84f, 0.2f, colour, 0.03f);
                b.Rect(0.46f, 0.2f, 0.08f, 0.5f, Metal);
                return;
            default:
                b.Rect(0.28f, 0.18f, 0.44f, 0.72f, colour);
                b.Oval(0.5f, 0.18f, 0.22f, 0.05f, Mix(colour, Rgba32.White, 0.45f));
                b.Oval(0.5f, 0.9f, 0.22f, 0.05f, dark);
                return;
        }
    }

    /// <summary>
    /// Draws the light strings in a fixed warm glow; the element's colour is not used. A name other
    /// than the first two gives the light curtain.
    /// </summary>
    private static void Lights(VectorCanvas canvas, string name, Box b, Rgba32 colour)
    {
        _ = canvas;
        var glow = new Rgba32(255, 226, 140, 255);
        switch (name)
        {
            case "led-strip":
                b.Line(0.04f, 0.5f, 0.96f, 0.5f, 0.05f, Mix(glow, Rgba32.White, 0.3f));
                for (var i = 0; i < 12; i++)
                {
                    b.Oval(0.08f + (i * 0.076f), 0.5f, 0.02f, 0.02f, Rgba32.White);
                }
                return;
            case "fairy-lights":
                for (var i = 0; i < 11; i++)
                {
                    var t = i / 10f;
                    // Half a sine wave: the bulbs hang at 0.34 at both ends and at 0.59 in the
                    // middle, counting the 0.04 added below.
                    var py = 0.3f + (MathF.Sin(t * MathF.PI) * 0.25f);
                    b.Oval(0.05f + (t * 0.9f), py + 0.04f, 0.025f, 0.035f, glow);
                }
                b.Line(0.04f, 0.3f, 0.96f, 0.3f, 0.006f, new Rgba32(90, 90, 90, 255));
                return;
            default:
                b.Line(0.02f, 0.04f, 0.98f, 0.04f, 0.01f, new Rgba32(90, 90, 90, 255));
                for (var col = 0; col < 9; col++)
                {
                    var px = 0.06f + (col * 0.11f);
                    b.Line(px, 0.04f, px, 0.94f, 0.004f, new Rgba32(110, 110, 110, 255));
                    for (var row = 0; row < 8; row++)
                    {
                        // Every second strand is moved down by 0.05, about half the 0.11 between
                        // bulbs, so the lights do not line up in rows. The lowest bulb then hangs
                        // at 0.92, just above the strand's end at 0.94.
                        b.Oval(px, 0.1f + (row * 0.11f) + (col % 2 * 0.05f), 0.018f, 0.018f, glow);
                    }
                }
                return;
        }
    }

    private void LetterCubes(VectorCanvas canvas, Box b, CatalogueEntry entry, float x, float y, float w, float h)
    {
        // The word is the title's own capitals ("Cubos de letras LOVE").
        var word = (entry.Facts.Title ?? "").Split(' ').LastOrDefault(t => t.Length > 1 && t.All(char.IsUpper)) ?? "LOVE";
        // A word of more than six letters is cut to its first six. The word has at least two
        // letters, as shorter ones are passed over and the fallback has four, so the division
        // below cannot meet zero. For "LOVE" the side is 0.23, and four cubes fill 0.04 to 0.96.
        var n = Math.Min(word.Length, 6);
        var side = 0.92f / n;
        for (var i = 0; i < n; i++)
        {
            // The cube is 0.94 of its step wide, which leaves a narrow gap before the next. Its
            // top is found from the side, so fewer letters give larger cubes that grow upward.
            b.Rect(0.04f + (i * side), 0.6f - side, side * 0.94f, side * 0.94f, i % 2 == 0 ? Cream : new Rgba32(236, 214, 186, 255), 0.02f);
            using var glyph = VectorPath.Glyphs(boldFace, word[i].ToString(), 100);
            // The letter goes straight onto the canvas, so its box units are turned into canvas
            // ones here. A margin of 0.2 of the side round a letter of 0.54 adds up to the cube's
            // 0.94, which centres it.
            using var fitted = glyph.FittedInto(x + ((0.04f + (i * side) + (side * 0.2f)) * w), y + ((0.6f - side + (side * 0.2f)) * h), side * 0.54f * w, side * 0.54f * h);
            canvas.Fill(fitted, VectorPaint.Solid(new Rgba32(200, 90, 120, 255)));
        }
    }

    private void Cake(VectorCanvas canvas, string name, Box b, CatalogueEntry entry, float x, float y, float w, float h)
    {
        // The first tone named by the title, else cream. The naked cake and the number cake have
        // their own white instead and take the icing only when there are tones.
        var icing = entry.Tones.Count > 0 ? entry.Tones[0] : Cream;
        switch (name)
        {
            case "tiered-cake":
                b.Rect(0.14f, 0.66f, 0.72f, 0.26f, icing, 0.02f);
                b.Rect(0.24f, 0.42f, 0.52f, 0.24f, icing, 0.02f);
                b.Rect(0.33f, 0.2f, 0.34f, 0.22f, icing, 0.02f);
                foreach (var ry in new[] { 0.66f, 0.42f, 0.2f })
                {
                    b.Line(0.16f, ry + 0.02f, 0.84f, ry + 0.02f, 0.012f, new Rgba32(245, 190, 205, 255));
                }
                Emoji(canvas, "rose", x + (w * 0.42f), y + (h * 0.06f), w * 0.16f, h * 0.16f, []);
                return;
            case "naked-cake":
                for (var layer = 0; layer < 3; layer++)
                {
                    // A sponge of 0.12 and a cream layer of 0.06 make up the step of 0.18, so the
                    // three pairs sit on one another without gaps, from 0.36 to 0.9.
                    b.Rect(0.16f, 0.36f + (layer * 0.18f), 0.68f, 0.12f, new Rgba32(214, 170, 110, 255), 0.02f);
                    b.Rect(0.16f, 0.48f + (layer * 0.18f), 0.68f, 0.06f, entry.Tones.Count > 0 ? icing : new Rgba32(250, 246, 236, 255));
                }
                Emoji(canvas, "strawberry", x + (w * 0.3f), y + (h * 0.16f), w * 0.2f, h * 0.2f, []);
                Emoji(canvas, "blueberries", x + (w * 0.5f), y + (h * 0.18f), w * 0.18f, h * 0.18f, []);
                return;
            case "fruit-tart":
                b.Shape([(0.06f, 0.52f), (0.94f, 0.52f), (0.84f, 0.8f), (0.16f, 0.8f)], new Rgba32(222, 170, 100, 255));
                b.Oval(0.5f, 0.52f, 0.44f, 0.12f, new Rgba32(250, 230, 170, 255));
                foreach (var (fx, fruit) in new[] { (0.2f, "strawberry"), (0.4f, "kiwi-fruit"), (0.6f, "blueberries"), (0.78f, "strawberry") })
                {
                    // Taking 0.08, half the fruit's width, from fx makes fx the fruit's middle.
                    Emoji(canvas, fruit, x + ((fx - 0.08f) * w), y + (h * 0.36f), w * 0.16f, h * 0.16f, []);
                }
                return;
            default:
                // The number cake, also the result for an unlisted name, shows the digit 1
                // whatever the title says. The outline is stroked after the fill so that the icing
                // lies on the cake's edge.
                using (var glyph = VectorPath.Glyphs(boldFace, "1", 200))
                using (var fitted = glyph.FittedInto(x + (w * 0.28f), y + (h * 0.12f), w * 0.44f, h * 0.8f))
                {
                    canvas.Fill(fitted, VectorPaint.Solid(new Rgba32(222, 170, 100, 255)));
                    canvas.Stroke(fitted, w * 0.03f, VectorPaint.Solid(entry.Tones.Count > 0 ? icing : new Rgba32(250, 246, 236, 255)));
                }
                Emoji(canvas, "cherries", x + (w * 0.4f), y + (h * 0.04f), w * 0.2f, h * 0.2f, []);
                return;
        }
    }

    /// <summary>The ribbons of a bouquet gathered at a weight, or a centrepiece's base, below the balloons.</summary>
    public static void BouquetFoot(VectorCanvas canvas, bool centrepiece, float top)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        float w = canvas.Width;
        float h = canvas.Height;
        // The point, in canvas units, where all ribbons end. It lies on the top edge of the plate
        // or the weight below, and these are drawn after the ribbons so that they cover the ends.
        var knot = (w / 2f, h * (centrepiece ? 0.82f : 0.88f));
        foreach (var dx in new[] { -0.22f, -0.1f, 0f, 0.1f, 0.22f })
        {
            // Each ribbon starts at its offset from the middle on the row given by top and bends
            // in through a control point at half that offset. On a canvas 100 wide the leftmost
            // starts at 28, is pulled toward 39 and ends at 50.
            using var ribbon = new VectorPath().MoveTo((w / 2f) + (dx * w), top).QuadTo((w / 2f) + (dx * w * 0.5f), (top + knot.Item2) / 2f, knot.Item1, knot.Item2);
            canvas.Stroke(ribbon, Math.Max(1.5f, w * 0.008f), VectorPaint.Solid(new Rgba32(150, 150, 150, 255)));
        }
        if (centrepiece)
        {
            using var plate = VectorPath.Rectangle(w * 0.3f, h * 0.82f, w * 0.4f, h * 0.1f, w * 0.02f);
            canvas.Fill(plate, VectorPaint.Linear(0, h * 0.82f, 0, h * 0.92f, [new(250, 250, 250, 255), new(200, 200, 205, 255)]));
        }
        else
        {
            using var weight = VectorPath.Polygon([(w * 0.44f, h * 0.88f), (w * 0.56f, h * 0.88f), (w * 0.6f, h * 0.97f), (w * 0.4f, h * 0.97f)]);
            canvas.Fill(weight, VectorPaint.Linear(0, h * 0.88f, 0, h * 0.97f, [new(235, 200, 90, 255), new(180, 140, 40, 255)]));
        }
    }
}
