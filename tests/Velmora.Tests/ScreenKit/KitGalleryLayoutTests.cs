/*
 * Measures the gallery's labels after layout and reports the ones that are too small, do not fit
 * or collide. For each culture and window size the test builds the gallery on a headless host,
 * checks that the language took effect, then makes two passes over the active labels with text.
 * The first compares each label with its own rectangle; the second compares pairs by the part that
 * Visible leaves after clipping. Findings gather in one list, so a failing run names all of them
 * at once.
 */
using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes;
using Velmora.Scenes.Surveys;

namespace Velmora.Tests.ScreenKit;

/// <summary>The kit gallery in German, the longest language, at a phone, a large phone and a wide window, and in the other five on a phone.</summary>
public sealed class KitGalleryLayoutTests
{
    // Rounding of the layout and of glyph advances, far below anything a reader would see.
    private const float Slack = 0.75f;

    [Theory]
    [InlineData("de-DE", 540, 960)]
    [InlineData("de-DE", 1080, 1920)]
    [InlineData("de-DE", 800, 960)]
    [InlineData("es-ES", 540, 960)]
    [InlineData("en-GB", 540, 960)]
    [InlineData("pt-BR", 540, 960)]
    [InlineData("fr-FR", 540, 960)]
    [InlineData("it-IT", 540, 960)]
    public void Every_label_is_big_enough_fits_its_rect_and_overlaps_no_other(string culture, int width, int height)
    {
        // The usings are undone in reverse, so the text scope and the host are gone before the
        // folder that holds the preferences.
        using var folder = new TempFolder();
        using var host = new HeadlessHost(width, height);
        var texts = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo(culture));
        using var scope = texts.UseInCurrentFlow();
        // Guards the rest of the test: for "de-DE" the prefix has to be "de", otherwise the
        // measurements would be of another language.
        Assert.Equal(culture[..2], texts.GetLangPrefix());
        var theme = Theme.Default;
        var canvas = KitGalleryBuilder.Build(new Common.ScreenKit.ScreenKit(theme));
        // Sizes are worth reading only once layout has run, hence the steps before any label is
        // measured.
        host.Step(3);

        var labels = canvas.GetComponentsInChildren<TextLabel>(includeInactive: false).Where(l => l.IsActiveAndEnabled && l.Text.Length > 0).ToList();
        // The gallery shows the language asked for, the notice's long line among its texts.
        Assert.Contains(labels, l => l.Text == texts.GetUiName(SurveyTextIds.SkipTextId));
        Assert.Contains(labels, l => l.Text == texts.GetUiName(SurveyTextIds.ThankYouBodyTextId));
        // An empty or half-built gallery would pass every check below, so more labels are required
        // than the long list has rows.
        Assert.True(labels.Count > KitGalleryBuilder.LongListRows);
        var problems = new List<string>();
        foreach (var label in labels)
        {
            var name = $"{PathOf(label.Transform)} \"{label.Text}\"";
            var rect = label.RectTransform.Rect;
            if (label.FontSize < theme.Type.SmallestSize)
            {
                problems.Add($"{name}: size {label.FontSize} below {theme.Type.SmallestSize}");
            }
            // Wrapped text can break at spaces, so its narrowest fit is its longest word; a label
            // that does not wrap needs room for the whole line.
            var widest = label.WordWrap
                ? label.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Max(label.GetPreferredWidth)
                : label.PreferredWidth;
            if (widest > rect.Width + Slack)
            {
                problems.Add($"{name}: {(label.WordWrap ? "a word" : "the line")} is {widest:0.#} wide in {rect.Width:0.#}");
            }
            // Catches wrapped text that fits in width but takes more lines than its rectangle has
            // room for.
            if (label.PreferredHeight > rect.Height + Slack)
            {
                problems.Add($"{name}: {label.PreferredHeight:0.#} tall in {rect.Height:0.#}");
            }
        }

        // Only what shows can collide: each label clipped by the masks above it; the notice floats over the rest by design.
        var shown = labels
            .Where(l => l.GetComponentInParent<AlertsComponent>() is null)
            .Select(l => (Label: l, Rect: Visible(l)))
            .Where(x => x.Rect is not null)
            .ToList();
        // Clipping drops labels, so this makes sure that enough are left for the comparison in
        // pairs to mean something.
        Assert.True(shown.Count > 10);
        for (var i = 0; i < shown.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a label with itself.
            for (var j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i].Rect!.Value, shown[j].Rect!.Value);
                // The shared stretch is the nearer end minus the later start: 0 to 100 against 90
                // to 150 gives 10, while a gap gives a negative number.
                var overlapX = Math.Min(a.XMax, b.XMax) - Math.Max(a.XMin, b.XMin);
                var overlapY = Math.Min(a.YMax, b.YMax) - Math.Max(a.YMin, b.YMin);
                // Both axes must overlap, as labels side by side share their height and stacked
                // ones their width.
                if (overlapX > Slack && overlapY > Slack)
                {
                    problems.Add($"\"{shown[i].Label.Text}\" and \"{shown[j].Label.Text}\" overlap");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Walks up from the label's parent and cuts its world rectangle by each active mask on the
    /// way; the result is null when nothing is left to see.
    /// </summary>
    private static UiRect? Visible(TextLabel label)
    {
        var r = label.RectTransform.WorldRect;
        for (var t = label.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
            {
                var clip = mask.RectTransform.WorldRect;
                var min = System.Numerics.Vector2.Max(r.Min, clip.Min);
                var max = System.Numerics.Vector2.Min(r.Max, clip.Max);
                // Merely touching edges count as hidden too, since the cut then has no area.
                if (max.X <= min.X || max.Y <= min.Y)
                {
                    return null;
                }
                // The cut rectangle carries on upwards, so nested masks narrow it one after
                // another.
                r = UiRect.FromMinMax(min, max);
            }
        }
        return r;
    }

    /// <summary>
    /// Recurses to the root, so a problem names the label's full place in the tree, such as
    /// "Root/Panel/Label".
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;
}
