/*
 * Composes the whole app on a headless loop and checks that its icon service finds the shipped
 * icons and really draws them.
 */
using Velmora.Common;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Helpers;

public sealed class ShippedIconsTests
{
    [Fact]
    public void A_composed_app_draws_the_shipped_icons_found_next_to_their_licence()
    {
        using var data = new TempFolder();
        using var host = new HeadlessHost();
        using var app = AppComposition.Compose(host.Loop, new AppOptions(data.Path) { Backend = new BackendOptions { LoadSeed = false, PasswordIterations = 1 } });
        var icons = host.Loop.Services.Get<Icons>();

        Assert.Contains("MIT License", File.ReadAllText(Path.Combine(icons.Folder, "LICENSE")));
        // An unknown name returns the placeholder instead of failing, so a wrong icon folder would
        // go unnoticed without this comparison.
        var placeholder = icons.GetTexture("no-such-icon", 32);
        foreach (var name in new[] { "heart", "heart-filled", "settings" })
        {
            var texture = icons.GetTexture(name, 32);
            // Drawn, not the placeholder: some pixels are covered and the top-left corner, which the placeholder's box covers, is not.
            Assert.NotSame(placeholder, texture);
            // The index runs over all 32 × 32 pixels: the remainder gives x and the quotient y, so
            // 33 is (1, 1).
            Assert.Contains(Enumerable.Range(0, 32 * 32), i => texture.GetPixel(i % 32, i / 32).A > 0.5f);
            Assert.Equal(0f, texture.GetPixelTopDown(0, 0).A);
        }
    }
}
