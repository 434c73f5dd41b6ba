using System.Numerics;
using Velmora.Engine.Ui;

namespace Velmora.Tests.DecoEditionScene.Catalogue;

/// <summary>The mouse scrolls the sheet's grid, the bottom strip and the trail: the wheel and a drag both move their content.</summary>
public sealed class CatalogueScrollTests : IDisposable
{
    private readonly CatalogueWorld w = new();

    public CatalogueScrollTests()
    {
        // 40 in the grid of 10; a trail eight levels deep (20 > 21 > ... > 27); 20 in the strip of 3.
        var chain = CatalogueWorld.Node(27, CatalogueWorld.Records(27, [2701]));
        for (var id = 26; id >= 20; id--)
        {
            chain = CatalogueWorld.Node(id, [], chain);
        }
        w.PutTree([],
            CatalogueWorld.Node(10, CatalogueWorld.Records(10, Enumerable.Range(1001, 40))),
            CatalogueWorld.Node(3, CatalogueWorld.Records(3, Enumerable.Range(3001, 20))),
            chain);
        w.Complete(10, CatalogueWorld.Records(10, Enumerable.Range(1001, 40)));
        w.Open();
    }

    public void Dispose() => w.Dispose();

    private ScrollRect Opened(string what)
    {
        switch (what)
        {
            case "grid":
                w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 10));
                w.UntilLoaded();
                return w.Grid.elementsSelectorScrollRect!;
            case "trail":
                w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 27));
                w.UntilLoaded();
                return w.Tree.breadcrumbsGroupsComponent!.scrollRect!;
            default:
                w.Do(() => w.Bottom.OpenSelectorMenu(3, null));
                var strip = w.Bottom.elementsSelectorMenuComponent!;
                w.UntilGridLoaded(strip);
                return strip.elementsSelectorScrollRect!;
        }
    }

    private static Vector2 At(ScrollRect scroll) => scroll.Content!.AnchoredPosition;

    [Theory]
    // What scrolls, along which axis (0 across, 1 down).
    [InlineData("grid", 1)]
    [InlineData("strip", 0)]
    [InlineData("trail", 0)]
    public void The_wheel_and_a_drag_scroll_the_content(string what, int axis)
    {
        var scroll = Opened(what);
        w.Host.StepSeconds(1f);
        var centre = scroll.Viewport.WorldRect.Center;
        var before = At(scroll);

        // Down the grid; along a strip the wheel's up goes on, and a trail opened deep shows its end, so its down goes back.
        w.Host.Move(centre.X, centre.Y);
        w.Host.Step();
        w.Host.Input.Wheel(what == "strip" ? 1f : -1f);
        w.Host.StepSeconds(0.5f);
        var wheeled = At(scroll);
        Assert.True(MathF.Abs(wheeled[axis] - before[axis]) > 1f, $"{what} wheel: {before} -> {wheeled}");

        // A drag of 120 pixels along the axis moves the content the same way.
        var pull = axis == 1 ? new Vector2(0f, 120f) : new Vector2(what == "trail" ? 120f : -120f, 0f);
        w.Host.Drag(centre, centre + pull, 6);
        w.Host.StepSeconds(0.5f);
        var dragged = At(scroll);
        Assert.True(MathF.Abs(dragged[axis] - wheeled[axis]) > 1f, $"{what} drag: {wheeled} -> {dragged}");
        Assert.Equal(MathF.Sign(pull[axis]), MathF.Sign(dragged[axis] - wheeled[axis]));
    }
}
