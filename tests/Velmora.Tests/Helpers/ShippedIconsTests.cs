using Velmora.Common;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Helpers;

public sealed class ShippedIconsTests
{
    [Theory]
    [InlineData("heart")]
    [InlineData("heart-filled")]
    [InlineData("settings")]
    public void Shipped_icons_draw_from_the_program_folder_next_to_their_licence(string name)
    {
        var warnings = new List<string>();
        var icons = new Icons(AppIcons.DefaultFolder, warn: warnings.Add);

        var texture = icons.GetTexture(name, 32);

        Assert.Empty(warnings);
        Assert.Contains("MIT License", File.ReadAllText(Path.Combine(AppIcons.DefaultFolder, "LICENSE")));
        // Drawn, not the placeholder: some pixels are covered and the top-left corner, which the placeholder's box covers, is not.
        Assert.Contains(Enumerable.Range(0, 32 * 32), i => texture.GetPixel(i % 32, i / 32).A > 0.5f);
        Assert.Equal(0f, texture.GetPixelTopDown(0, 0).A);
    }
}
