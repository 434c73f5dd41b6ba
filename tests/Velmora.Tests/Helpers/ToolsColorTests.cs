/*
 * Checks the conversions between hex text and colours in both directions. Without a renderer,
 * HexToColor returns the colour, or null plus a Spanish error in the log; with one, the colour
 * goes into the renderer instead. ColorToHex takes a colour, a renderer or both. The renderer test
 * therefore needs a headless host, and tests that look for errors start their log capture before
 * the call.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public class ToolsColorTests
{
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("FF0000", 255, 0, 0, 255)]
    [InlineData("#a1b2c3", 0xA1, 0xB2, 0xC3, 255)]
    [InlineData("00ff00Ff", 0, 255, 0, 255)]
    public void HexTextBecomesAColour(string hex, int r, int g, int b, int a)
    {
        var color = Tools.HexToColor(hex);

        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), color);
    }

    /// <summary>
    /// Only one leading hash is removed before the length check, so "##FF0000" is reported as the
    /// seven characters "#FF0000". The sign cases have a valid length and must fail as digits.
    /// </summary>
    [Theory]
    [InlineData("##FF0000", "El formato HEX debe tener 6 o 8 caracteres. Recibido: #FF0000")]
    [InlineData("#FFF", "El formato HEX debe tener 6 o 8 caracteres. Recibido: FFF")]
    [InlineData("", "El formato HEX debe tener 6 o 8 caracteres. Recibido: ")]
    [InlineData("#GG0000", "El formato HEX no es válido: GG0000")]
    [InlineData("FF00-1FF", "El formato HEX no es válido: FF00-1FF")]
    [InlineData("+F0000", "El formato HEX no es válido: +F0000")]
    public void BadHexTextIsLoggedAndGivesNoColour(string hex, string error)
    {
        using var log = new LogCapture();

        var color = Tools.HexToColor(hex);

        Assert.Null(color);
        Assert.Contains(new LogEntry(LogLevel.Error, error), log.Entries);
    }

    /// <summary>
    /// Channels are clamped and rounded to a byte: 2 gives FF, -1 gives 00 and 0.5 gives 80.
    /// Opacity is judged after rounding: 0.999 × 255 = 254.7 becomes 255 and is left out, while
    /// 0.998 × 255 = 254.5, just under the half, becomes FE.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000")]
    [InlineData(1f, 0f, 0f, 0.5f, "FF000080")]
    [InlineData(1f, 0f, 0f, 0.999f, "FF0000")]
    [InlineData(1f, 0f, 0f, 0.998f, "FF0000FE")]
    [InlineData(2f, -1f, 0.5f, 0f, "FF008000")]
    // 0.7f × 255 is 178.49999 in single precision and 0.1f × 255 is 25.500002, so they round to B2 and 1A.
    [InlineData(0.0392157f, 0.7f, 0.1f, 1f, "0AB21A")]
    public void ColourBecomesUpperCaseHexWithAlphaOnlyWhenNotOpaque(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, Tools.ColorToHex(new Color(r, g, b, a)));

    [Theory]
    [InlineData("FF000080")]
    [InlineData("A1B2C3")]
    [InlineData("00000000")]
    public void HexSurvivesTheRoundTrip(string hex) =>
        Assert.Equal(hex, Tools.ColorToHex(Tools.HexToColor("#" + hex)!.Value));

    [Fact]
    public void WithARendererTheColourGoesToItAndBackFromIt()
    {
        using var host = new HeadlessHost();
        var renderer = new SceneObject("tinted").AddComponent<SpriteRenderer>();
        using var log = new LogCapture();

        // With a renderer the return value is null even on success, so it cannot be used to detect
        // an error.
        Assert.Null(Tools.HexToColor("#00FF0080", renderer));
        Assert.Equal(new Color(0f, 1f, 0f, 128 / 255f), renderer.Color);
        // Bad text must leave the renderer's earlier colour in place.
        Assert.Null(Tools.HexToColor("#GG0000", renderer));
        Assert.Equal(new Color(0f, 1f, 0f, 128 / 255f), renderer.Color);

        Assert.Equal("00FF0080", Tools.ColorToHex(renderer, null));
        // A colour passed explicitly wins over the renderer's own.
        Assert.Equal("0000FF", Tools.ColorToHex(renderer, new Color(0f, 0f, 1f, 1f)));
        Assert.Null(Tools.ColorToHex(null, null));
        Assert.Contains(new LogEntry(LogLevel.Error, "Debes proporcionar un Color o un SpriteRenderer."), log.Entries);
    }

    /// <summary>
    /// Unlike HexToColor, this drops all leading hashes. The opaque alpha is cut only when it is an
    /// upper-case FF after six digits.
    /// </summary>
    [Theory]
    [InlineData("#A1B2C3FF", "A1B2C3")]
    [InlineData("A1B2C3ff", "A1B2C3ff")]
    [InlineData("A1B2C3", "A1B2C3")]
    [InlineData("##A1B2C380", "A1B2C380")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void NormalizeHexDropsHashesAndAnOpaqueAlpha(string? hex, string? expected) =>
        Assert.Equal(expected, Tools.NormalizeHex(hex));
}
