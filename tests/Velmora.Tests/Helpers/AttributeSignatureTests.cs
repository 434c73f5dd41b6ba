/*
 * Checks how attribute pairs become a signature that can be compared regardless of their order. Of
 * groups the pairs by type into "type:value,value" entries and strips hashes, and the optional
 * group decides whether a text's words are spared from that.
 */
using Velmora.DB;

namespace Velmora.Tests.Helpers;

public class AttributeSignatureTests
{
    [Fact]
    public void ATextHasOneEntryPerTypeWithoutHashes()
    {
        var signature = AttributeSignature.Of([(1, "Neon"), (2, "#FF00FF"), (4, "Hola")]);

        Assert.Equal(["1:Neon", "2:FF00FF", "4:Hola"], signature.Entries);
    }

    /// <summary>
    /// The hash goes before sorting: "#B" and "A" give "A,B", whereas sorting first would put "#B"
    /// in front.
    /// </summary>
    [Fact]
    public void ValuesOfOneTypeAreSortedIntoOneEntry()
    {
        var signature = AttributeSignature.Of([(7, "#B"), (7, "A")]);

        Assert.Equal(["7:A,B"], signature.Entries);
    }

    /// <summary>
    /// Order is ignored, but repeats count: two "1:Bold" pairs differ from one. Leading hashes are
    /// all dropped, and letter case matters.
    /// </summary>
    [Theory]
    [InlineData(true, "2:#FF00FF|1:Bold|1:Italic|4:Hola", "1:Italic|4:Hola|1:Bold|2:FF00FF")]
    [InlineData(true, "2:##FF00FF", "2:FF00FF")]
    [InlineData(false, "1:Bold|4:Hola", "1:Bold|4:Hola|5:2")]
    [InlineData(false, "4:Hola", "4:hola")]
    [InlineData(false, "1:Bold|1:Bold", "1:Bold")]
    public void SignaturesCompareAsSets(bool equal, string left, string right) =>
        Assert.Equal(equal, Parse(left).Equals(Parse(right)));

    /// <summary>
    /// In group 119 the type 4 value keeps its hash, so "#1" and "1" differ, while type 2 still
    /// loses it. Group 120 and no group strip both.
    /// </summary>
    [Theory]
    [InlineData(119, "4:#1", "4:1", false)]
    [InlineData(119, "4:#1|2:#FFFFFF", "4:#1|2:FFFFFF", true)]
    [InlineData(120, "4:#1", "4:1", true)]
    [InlineData(null, "4:#1", "4:1", true)]
    public void A_texts_words_keep_their_hash_while_colours_and_other_groups_drop_it(int? group, string left, string right, bool equal) =>
        Assert.Equal(equal, AttributeSignature.Of(Pairs(left), group).Equals(AttributeSignature.Of(Pairs(right), group)));

    private static IEnumerable<(int, string?)> Pairs(string text) =>
        text.Split('|').Select(p => (int.Parse(p[..p.IndexOf(':')]), (string?)p[(p.IndexOf(':') + 1)..]));

    private static AttributeSignature Parse(string text) =>
        AttributeSignature.Of(text.Split('|').Select(p => (int.Parse(p[..p.IndexOf(':')]), (string?)p[(p.IndexOf(':') + 1)..])));
}
