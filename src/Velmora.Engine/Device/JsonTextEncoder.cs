using System.Text;
using System.Text.Encodings.Web;

namespace Velmora.Engine.Device;

/// <summary>
/// Escapes only what JSON itself requires: the quote, the backslash and control characters.
/// Non-ASCII text and the HTML characters &lt; &gt; &amp; ' are written as they are, so stored JSON
/// stays byte-for-byte what readers of the files expect.
/// </summary>
public sealed class JsonTextEncoder : JavaScriptEncoder
{
    /// <summary>The one instance; the encoder holds no state.</summary>
    public static readonly JsonTextEncoder Instance = new();

    private JsonTextEncoder()
    {
    }

    /// <inheritdoc/>
    public override int MaxOutputCharactersPerInputCharacter => 6;

    /// <inheritdoc/>
    public override bool WillEncode(int unicodeScalar) =>
        unicodeScalar < 0x20 || unicodeScalar == '"' || unicodeScalar == '\\';

    /// <inheritdoc/>
    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        for (var i = 0; i < textLength; i++)
        {
            var c = text[i];
            if (c < 0x20 || c == '"' || c == '\\')
            {
                return i;
            }
            // A lone surrogate cannot be written as UTF-8; it is handed to the encoder, which writes U+FFFD.
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < textLength && char.IsLowSurrogate(text[i + 1]))
                {
                    i++;
                    continue;
                }
                return i;
            }
            if (char.IsLowSurrogate(c))
            {
                return i;
            }
        }
        return -1;
    }

    /// <inheritdoc/>
    public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        string text = unicodeScalar switch
        {
            '"' => "\\\"",
            '\\' => "\\\\",
            '\b' => "\\b",
            '\f' => "\\f",
            '\n' => "\\n",
            '\r' => "\\r",
            '\t' => "\\t",
            < 0x20 => "\\u" + unicodeScalar.ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
            _ => new Rune(Rune.IsValid(unicodeScalar) ? unicodeScalar : 0xFFFD).ToString(),
        };
        if (text.Length > bufferLength)
        {
            numberOfCharactersWritten = 0;
            return false;
        }
        for (var i = 0; i < text.Length; i++)
        {
            buffer[i] = text[i];
        }
        numberOfCharactersWritten = text.Length;
        return true;
    }
}
