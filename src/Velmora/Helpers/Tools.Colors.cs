using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;

namespace Velmora.Helpers;

public static partial class Tools
{
    private const string HexLengthError = "El formato HEX debe tener 6 o 8 caracteres. Recibido: ";
    private const string HexInvalidError = "El formato HEX no es válido: ";
    private const string ColorOrRendererMissingError = "Debes proporcionar un Color o un SpriteRenderer.";

    /// <summary>
    /// Reads RRGGBB or RRGGBBAA (one leading "#" allowed, digits in either case; alpha 1 when absent).
    /// Bad input is logged as an error and gives no value.
    /// </summary>
    public static Color? HexToColor(string hex)
    {
        var rest = hex.StartsWith('#') ? hex[1..] : hex;
        if (rest.Length != 6 && rest.Length != 8)
        {
            Log.Error(HexLengthError + rest);
            return null;
        }
        Span<byte> bytes = stackalloc byte[4];
        bytes[3] = 255;
        for (var i = 0; i < rest.Length / 2; i++)
        {
            if (!byte.TryParse(rest.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
            {
                Log.Error(HexInvalidError + rest);
                return null;
            }
        }
        return new Color(bytes[0] / 255f, bytes[1] / 255f, bytes[2] / 255f, bytes[3] / 255f);
    }

    /// <summary>
    /// Reads an HTML colour: "#" followed by 3, 4, 6 or 8 hex digits (red, green, blue and optionally alpha,
    /// one or two digits each; a single digit counts twice, so "#F80" is "#FF8800"). False for any other text.
    /// </summary>
    public static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = default;
        if (text is null || text.Length < 4 || text[0] != '#')
        {
            return false;
        }
        var digits = text.AsSpan(1);
        var width = digits.Length is 3 or 4 ? 1 : digits.Length is 6 or 8 ? 2 : 0;
        if (width == 0)
        {
            return false;
        }
        Span<float> channels = [1f, 1f, 1f, 1f];
        for (var i = 0; i < digits.Length / width; i++)
        {
            if (!byte.TryParse(digits.Slice(i * width, width), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            {
                return false;
            }
            channels[i] = (width == 1 ? value * 17 : value) / 255f;
        }
        color = new Color(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>
    /// Reads the hex text like <see cref="HexToColor(string)"/>; with a renderer the colour is applied to it and no
    /// value is returned, without one the colour is returned.
    /// </summary>
    public static Color? HexToColor(string hex, SpriteRenderer? spriteRenderer)
    {
        var color = HexToColor(hex);
        if (color is { } c && spriteRenderer is not null)
        {
            spriteRenderer.Color = c;
            return null;
        }
        return color;
    }

    /// <summary>
    /// The hex text of <paramref name="color"/>, or of the renderer's colour when no colour is given; with neither
    /// the error is logged and none is returned.
    /// </summary>
    public static string? ColorToHex(SpriteRenderer? spriteRenderer, Color? color)
    {
        if (color is null && spriteRenderer is null)
        {
            Log.Error(ColorOrRendererMissingError);
            return null;
        }
        return ColorToHex(color ?? spriteRenderer!.Color);
    }

    /// <summary>
    /// The colour as RRGGBB upper-case hexadecimal digits, with AA appended only when the alpha byte is not 255.
    /// No "#" is written; stored attribute values add it.
    /// </summary>
    public static string ColorToHex(Color color)
    {
        var r = ChannelByte(color.R);
        var g = ChannelByte(color.G);
        var b = ChannelByte(color.B);
        var a = ChannelByte(color.A);
        var text = string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}");
        return a == 255 ? text : text + a.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Strips leading "#" and an opaque "FF" alpha (upper case only), so colours compare regardless of both.
    /// An empty or absent text is returned as it is.
    /// </summary>
    public static string? NormalizeHex(string? hex)
    {
        if (string.IsNullOrEmpty(hex))
        {
            return hex;
        }
        var rest = hex.TrimStart('#');
        return rest.Length == 8 && rest.EndsWith("FF", StringComparison.Ordinal) ? rest[..6] : rest;
    }

    /// <summary>A channel clamped to 0..1 and scaled to a byte, the product in single precision rounded half to even.</summary>
    private static byte ChannelByte(float channel)
    {
        var scaled = Math.Clamp(channel, 0f, 1f) * 255f;
        return (byte)Math.Round((double)scaled, MidpointRounding.ToEven);
    }
}
