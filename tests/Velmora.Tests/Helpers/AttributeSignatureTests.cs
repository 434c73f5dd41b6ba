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

    [Fact]
    public void ValuesOfOneTypeAreSortedIntoOneEntry()
    {
        var signature = AttributeSignature.Of([(7, "#B"), (7, "A")]);

        Assert.Equal(["7:A,B"], signature.Entries);
    }

    [Theory]
    [InlineData(true, "2:#FF00FF|1:Bold|1:Italic|4:Hola", "1:Italic|4:Hola|1:Bold|2:FF00FF")]
    [InlineData(true, "2:##FF00FF", "2:FF00FF")]
    [InlineData(false, "1:Bold|4:Hola", "1:Bold|4:Hola|5:2")]
    [InlineData(false, "4:Hola", "4:hola")]
    [InlineData(false, "1:Bold|1:Bold", "1:Bold")]
    public void SignaturesCompareAsSets(bool equal, string left, string right) =>
        Assert.Equal(equal, Parse(left).Equals(Parse(right)));

    private static AttributeSignature Parse(string text) =>
        AttributeSignature.Of(text.Split('|').Select(p => (int.Parse(p[..p.IndexOf(':')]), (string?)p[(p.IndexOf(':') + 1)..])));
}
