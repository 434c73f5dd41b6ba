using System.Globalization;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes;
using Xunit.Abstractions;

namespace Velmora.Tests.ScreenKit;

/// <summary>
/// Every mark the kit's gallery shows (each piece in each of its states: resting, pressed, on, off, empty,
/// filled, chosen tab and the others, modal, sheet, notice) read against what it stands on, with the
/// colours the theme's tokens give it.
/// </summary>
public sealed class KitContrastTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_text_icon_and_control_edge_of_the_gallery_reads_on_what_it_stands_on()
    {
        var pairs = Audit(Theme.Default);
        Assert.True(pairs.Count > 60, $"only {pairs.Count} marks were read");
        foreach (var p in pairs.OrderBy(p => p.Ratio / p.Needed).Take(6))
        {
            output.WriteLine($"{p.Ratio:0.00}:1 (needs {p.Needed}) {p.What}");
        }
        var low = pairs.Where(p => p.Ratio < p.Needed).Select(p => $"{p.Ratio:0.00}:1 below {p.Needed}: {p.What}").ToList();
        Assert.True(low.Count == 0, string.Join("\n", low));
    }

    public static TheoryData<string, Func<ThemeColors, ThemeColors>> PlantedTokens => new()
    {
        { "hint", c => c with { Muted = ColorBytes.FromBytes(0xB8, 0xA4, 0xC0) } },
        { "label on the filled button", c => c with { Primary = ColorBytes.FromBytes(0xE8, 0x7C, 0xAE) } },
        { "field border", c => c with { ControlBorder = ColorBytes.FromBytes(0xE4, 0xD6, 0xEA) } },
        { "tab that is not chosen", c => c with { TabUnselected = ColorBytes.FromBytes(0xB5, 0xB5, 0xC2) } },
        { "pressed tint", c => c with { PressedTint = new Color(0.5f, 0.45f, 0.5f, 1f) } },
    };

    [Theory]
    [MemberData(nameof(PlantedTokens))]
    public void A_token_planted_too_pale_is_caught(string planted, Func<ThemeColors, ThemeColors> plant)
    {
        var theme = Theme.Default with { Colors = plant(Theme.Default.Colors) };
        Assert.True(Audit(theme).Any(p => p.Ratio < p.Needed), $"a pale {planted} went through");
    }

    private static List<Pair> Audit(Theme theme)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(540, 960);
        using var texts = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("en-GB")).UseInCurrentFlow();
        // A stand-in icon set, so each icon is drawn in its tint and not as the faint placeholder dot.
        var canvas = KitGalleryBuilder.Build(new Common.ScreenKit.ScreenKit(theme, (_, _) => KitShapes.Rounded));
        host.Step(30);

        var pairs = new List<Pair>();
        foreach (var g in canvas.GetComponentsInChildren<Graphic>(includeInactive: false))
        {
            if (!g.IsActiveAndEnabled || g.DrawColor.A < 0.02f || Disabled(g))
            {
                continue;
            }
            var needed = Needed(g, theme);
            if (needed is null)
            {
                continue;
            }
            foreach (var below in Backdrops(g, theme))
            {
                var ratio = ColorContrast.Ratio(ColorContrast.Over(g.DrawColor, below), below);
                pairs.Add(new Pair(PathOf(g.Transform), ratio, needed.Value));
            }
        }

        // A switch shows its state by its knob: the knob must stand out from the track in both states.
        foreach (var s in canvas.GetComponentsInChildren<ToggleSwitchComponent>(includeInactive: false))
        {
            var knob = s.circleToggleRT!.SceneObject.GetComponent<Image>()!;
            var track = s.backgroundToggleImage!;
            pairs.Add(new Pair(PathOf(knob.Transform) + " on its track", ColorContrast.Ratio(knob.DrawColor, track.DrawColor), ColorContrast.Graphic));
        }
        return pairs;
    }

    // What a graphic must reach, or null for what carries no meaning of its own (surfaces, covers, shimmer).
    private static float? Needed(Graphic g, Theme theme)
    {
        if (g is TextLabel label)
        {
            if (label.Text.Length == 0)
            {
                return null;
            }
            // Large text: 24 pixels at 540 wide, or 19 bold.
            var large = label.FontSize >= 48f || (label.Style == FontStyles.Bold && label.FontSize >= 38f);
            return large ? ColorContrast.Graphic : ColorContrast.Text;
        }
        // The kit's icons: named for their glyph, kept to their shape, never hit.
        if (g is Image { PreserveAspect: true, RaycastTarget: false } && g.SceneObject.Name.StartsWith("Icon ", StringComparison.Ordinal))
        {
            return ColorContrast.Graphic;
        }
        if (g.GetComponent<InputField>() is { } field && field.TargetGraphic == g)
        {
            return ColorContrast.Graphic;
        }
        if (g.GetComponentInParent<ToggleSwitchComponent>() is { } s && s.backgroundToggleImage == g)
        {
            return ColorContrast.Graphic;
        }
        return null;
    }

    // A control that cannot be used is exempt: its pale cover says so on purpose.
    private static bool Disabled(Graphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Selectable>() is { Interactable: false })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The colours a graphic can stand on: the see-through and opaque images drawn before it under its
    /// centre (earlier siblings at each level, then the parent), laid over each other; the page gradient
    /// gives both of its ends.
    /// </summary>
    private static IEnumerable<Color> Backdrops(Graphic g, Theme theme)
    {
        var centre = g.RectTransform.WorldRect.Center;
        var layers = new List<Color>();
        Color[] bottom = [theme.Colors.PageTop, theme.Colors.PageBottom];
        for (var node = g.Transform; node.Parent is { } parent; node = parent)
        {
            var under = new List<Transform>();
            for (var i = node.SiblingIndex - 1; i >= 0; i--)
            {
                under.Add(parent.GetChild(i));
            }
            under.Add(parent);
            foreach (var t in under)
            {
                if (!t.SceneObject.ActiveInHierarchy || t.SceneObject.GetComponent<Image>() is not { IsActiveAndEnabled: true } image)
                {
                    continue;
                }
                if (image.DrawColor.A < 0.02f || !image.RectTransform.WorldRect.Contains(centre))
                {
                    continue;
                }
                if (image.Sprite?.Name == "Page gradient")
                {
                    return bottom.Select(c => Compose(layers, c)).ToList();
                }
                if (image.DrawColor.A >= 0.999f)
                {
                    return [Compose(layers, image.DrawColor)];
                }
                layers.Add(image.DrawColor);
            }
        }
        return bottom.Select(c => Compose(layers, c)).ToList();
    }

    // The see-through layers (nearest first) laid over an opaque colour.
    private static Color Compose(List<Color> layers, Color opaque)
    {
        var c = opaque with { A = 1f };
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            c = ColorContrast.Over(layers[i], c);
        }
        return c;
    }

    private static string PathOf(Transform t) => t.Parent is null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;

    private sealed record Pair(string What, float Ratio, float Needed);
}
