/*
 * Checks the text helpers of Tools (project dates, truncation, word search, title case and hashes)
 * and the mapping from haptic names to feedback. The text functions depend only on their
 * arguments, with the culture and the current time passed in, so results do not vary with the
 * machine's settings or clock. The haptic tests need a headless host and a recording opened before
 * the call, and compare what was played.
 */
using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public class ToolsTextTests
{
    private static readonly CultureInfo Spanish = CultureInfo.GetCultureInfo("es-MX");
    private static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-GB");
    private static readonly CultureInfo French = CultureInfo.GetCultureInfo("fr-FR");

    /// <summary>
    /// The year appears only when it differs from the year of the current time, fixed at 2026
    /// below. The French case expects "Jan", so a language other than Spanish gets the English
    /// month.
    /// </summary>
    [Theory]
    [InlineData("es", 2026, "5/ene")]
    [InlineData("es", 2024, "5/ene/2024")]
    [InlineData("en", 2026, "5/Jan")]
    [InlineData("fr", 2023, "5/Jan/2023")]
    public void ProjectDateShowsDayMonthAndOtherYears(string device, int year, string expected)
    {
        var culture = device switch { "es" => Spanish, "en" => English, _ => French };
        var now = new DateTime(2026, 12, 26, 10, 0, 0);

        var text = Tools.GetFormattedProjectDate(new DateTime(year, 1, 5, 18, 30, 0), culture, now);

        Assert.Equal(expected, text);
    }

    [Fact]
    public void SpanishMonthAbbreviationLosesItsDot()
    {
        // September is "sept." in es-ES; the dot is dropped, not the letters.
        var text = Tools.GetFormattedProjectDate(new DateTime(2026, 9, 12), Spanish, new DateTime(2026, 12, 1));

        // The expected month is taken from the runtime's es-ES data rather than written out,
        // because abbreviations can differ between versions of that data. The culture passed in is
        // es-MX.
        Assert.Equal("12/" + new DateTime(2026, 9, 12).ToString("MMM", CultureInfo.GetCultureInfo("es-ES")).Replace(".", ""), text);
        Assert.DoesNotContain(".", text);
    }

    /// <summary>
    /// The limit counts the characters kept, without the dots: ten letters cut at 9 give a text of
    /// twelve characters. A negative limit acts like zero, and a text that fits is returned
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", 10, "abcdefghij")]
    [InlineData("abcdefghij", 9, "abcdefghi...")]
    [InlineData("", 0, "")]
    [InlineData("ab", 0, "...")]
    [InlineData("ab", -3, "...")]
    public void LongTextsAreCutWithAnEllipsis(string text, int max, string expected) =>
        Assert.Equal(expected, Tools.TruncateStringWithEllipsis(text, max));

    /// <summary>
    /// An ordinal comparison goes character by character, so "ß" does not match "SS".
    /// </summary>
    [Theory]
    [InlineData("Globos METALIZADOS", "metalizados", true)]
    [InlineData("Guirnalda", "guirnaldas", false)]
    [InlineData("straße", "STRASSE", false)]
    public void ContainsWordIgnoresCaseOrdinally(string text, string word, bool expected) =>
        Assert.Equal(expected, Tools.ContainsWord(text, word));

    /// <summary>
    /// Each underscore becomes one space, so doubled and leading ones stay visible. Only the first
    /// letter of a word is raised; the others keep their case, as in "mIxed" to "MIxed".
    /// </summary>
    [Theory]
    [InlineData("deco_survey", "Deco Survey")]
    [InlineData("a__b", "A  B")]
    [InlineData("_lead", " Lead")]
    [InlineData("already Up_mIxed", "Already Up MIxed")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void SnakeCaseBecomesTitleCase(string? snake, string expected) =>
        Assert.Equal(expected, Tools.ConvertSnakeToTitleCase(snake));

    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    public void Sha256IsSixtyFourLowerCaseDigits(string text, string expected)
    {
        // The byte and string overloads must agree, which fixes UTF-8 as the encoding of the
        // string.
        Assert.Equal(expected, Tools.GetSHA256Hash(System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.Equal(expected, Tools.GetSHA256Hash(text));
    }

    [Theory]
    [InlineData("warning", HapticKind.WarningNotification)]
    [InlineData("failure", HapticKind.FailureNotification)]
    [InlineData("success", HapticKind.SuccessNotification)]
    [InlineData("light", HapticKind.LightImpact)]
    [InlineData("medium", HapticKind.MediumImpact)]
    [InlineData("heavy", HapticKind.HeavyImpact)]
    [InlineData("default", HapticKind.Default)]
    [InlineData("vibrate", HapticKind.Vibrate)]
    [InlineData("selection", HapticKind.SelectionChange)]
    public void EveryHapticNamePlaysItsFeedback(string name, HapticKind kind)
    {
        using var host = new HeadlessHost();
        using var recording = Haptics.Record();

        Tools.Vibrate(name);

        // Exactly one feedback is expected, so a name that also triggered a second one would fail.
        Assert.Equal([kind], recording.Played);
    }

    /// <summary>
    /// Names match by exact case, and an unknown name plays nothing instead of falling back to the
    /// default feedback.
    /// </summary>
    [Theory]
    [InlineData("Light")]
    [InlineData("")]
    [InlineData("buzz")]
    public void UnknownHapticNamesDoNothing(string name)
    {
        using var host = new HeadlessHost();
        using var recording = Haptics.Record();

        Tools.Vibrate(name);

        Assert.Empty(recording.Played);
    }
}
