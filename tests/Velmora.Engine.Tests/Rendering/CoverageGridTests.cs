using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>
/// The cells an opaque shape covers: only cells wholly inside it, whether the shape is an upright rectangle (the
/// interface's usual picture) given from any corner in either winding, or turned.
/// </summary>
public sealed class CoverageGridTests
{
    // Corners of the rectangle x 3.5..20.5, y 2..13 in four orders: both windings, starting at different corners.
    public static TheoryData<string> Orders => new() { "counter-clockwise from bottom-left", "clockwise from bottom-left", "counter-clockwise from top-right", "clockwise from bottom-right" };

    private static Vector2[] Corners(string order)
    {
        var bl = new Vector2(3.5f, 2f);
        var br = new Vector2(20.5f, 2f);
        var tr = new Vector2(20.5f, 13f);
        var tl = new Vector2(3.5f, 13f);
        return order switch
        {
            "counter-clockwise from bottom-left" => [bl, br, tr, tl],
            "clockwise from bottom-left" => [bl, tl, tr, br],
            "counter-clockwise from top-right" => [tr, tl, bl, br],
            _ => [br, bl, tl, tr],
        };
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void An_upright_rectangle_covers_exactly_the_cells_wholly_inside_it(string order)
    {
        var grid = new CoverageGrid();
        grid.Reset(64, 64);
        var c = Corners(order);
        grid.CoverConvex(c[0], c[1], c[2], c[3]);

        // Cells of 4 pixels: columns 1..4 (x 4..20) and rows 1..2 (y 4..12) lie wholly inside.
        Assert.True(grid.IsCovered(4f, 4f, 19f, 11f));
        Assert.False(grid.IsCovered(3f, 4f, 19f, 11f));
        Assert.False(grid.IsCovered(4f, 4f, 20f, 11f));
        Assert.False(grid.IsCovered(4f, 3f, 19f, 11f));
        Assert.False(grid.IsCovered(4f, 4f, 19f, 12f));
    }

    [Theory]
    [InlineData(3.9f, 40f, false)]
    [InlineData(40f, 3.9f, false)]
    [InlineData(8f, 8f, true)]
    public void An_upright_rectangle_narrower_than_a_cell_covers_nothing(float width, float height, bool covers)
    {
        var grid = new CoverageGrid();
        grid.Reset(64, 64);
        grid.CoverConvex(new Vector2(8f, 8f), new Vector2(8f + width, 8f), new Vector2(8f + width, 8f + height), new Vector2(8f, 8f + height));
        Assert.Equal(covers, grid.IsCovered(8f, 8f, 11f, 11f));
    }

    [Fact]
    public void An_upright_rectangle_reaching_past_the_target_covers_the_cells_on_it()
    {
        var grid = new CoverageGrid();
        grid.Reset(30, 30);
        grid.CoverConvex(new Vector2(-100f, -100f), new Vector2(500f, -100f), new Vector2(500f, 500f), new Vector2(-100f, 500f));
        Assert.True(grid.IsCovered(0f, 0f, 29f, 29f));
    }

    [Fact]
    public void A_turned_square_covers_its_middle_but_not_its_corners_box()
    {
        var grid = new CoverageGrid();
        grid.Reset(64, 64);
        // A diamond around (32, 32) reaching 20 pixels each way.
        grid.CoverConvex(new Vector2(32f, 12f), new Vector2(52f, 32f), new Vector2(32f, 52f), new Vector2(12f, 32f));
        Assert.True(grid.IsCovered(28f, 28f, 35f, 35f));
        Assert.False(grid.IsCovered(12f, 12f, 19f, 19f));
    }
}
