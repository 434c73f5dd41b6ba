using Velmora.Engine.Rendering;
using Velmora.LoadingScene;

namespace Velmora.Tests.LoadingScene;

/// <summary>The sign-in balloon picture: smooth edges everywhere, a pastel that stays light.</summary>
public sealed class SplashPicturesTests
{
    [Fact]
    public void The_knot_has_soft_sides_and_a_pastel_balloon_keeps_its_colour()
    {
        var pastel = new Color(0.98f, 0.8f, 0.88f);
        var balloon = SplashPictures.Balloon(pastel, 192, 256);
        var bodyEnd = (int)(256 * 0.875f);
        var softRows = 0;
        for (var y = bodyEnd + 2; y < bodyEnd + 20; y++)
        {
            var row = Enumerable.Range(0, 192).Select(x => balloon.GetPixelTopDown(x, y).A).ToList();
            Assert.Contains(row, a => a > 0.9f);
            // Each side of the knot fades over a partly covered pixel instead of stepping from empty to full.
            if (row.Count(a => a is > 0.05f and < 0.95f) >= 2)
            {
                softRows++;
            }
        }
        Assert.True(softRows > 8, $"only {softRows} rows of the knot have soft sides");

        // Halfway between the middle and the lit upper left the body is the pastel, neither greyed nor washed out.
        var lit = balloon.GetPixelTopDown(96 - 28, 112 - 30);
        Assert.True(MathF.Abs(lit.R - pastel.R) < 0.08f && MathF.Abs(lit.G - pastel.G) < 0.1f && MathF.Abs(lit.B - pastel.B) < 0.08f, $"the lit side is {lit}");
    }
}
