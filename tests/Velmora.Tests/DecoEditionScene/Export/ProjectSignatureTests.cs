/*
 * Pins down the text behind a design's signature, from one number through one record to a whole
 * list, since a change in any of them would make unchanged designs upload again.
 */
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionModules;

namespace Velmora.Tests.DecoEditionScene.Export;

/// <summary>The text a design's signature hashes: its records' order and the rounding of its numbers.</summary>
public sealed class ProjectSignatureTests
{
    /// <summary>
    /// A remoteId of 0 gives no element object at all, so such records also cover the missing
    /// element, written as remote id 0.
    /// </summary>
    private static ProjectElements Placed(int id, int? elementId, int order, float x = 0f, int remoteId = 0) => new()
    {
        id = id,
        element_id = elementId,
        order_index = order,
        x = x,
        scale = 1f,
        element = remoteId == 0 ? null : new Element { remote_id = remoteId },
    };

    /// <summary>
    /// 0.03125 is exact in binary and so a true half at the fourth decimal: away from zero gives
    /// 0.0313, where rounding to even would give 0.0312.
    /// </summary>
    [Theory]
    [InlineData(0.03125f, "0.0313")]
    [InlineData(-0.03125f, "-0.0313")]
    [InlineData(1.03125f, "1.0313")]
    [InlineData(-0.00004f, "0")]
    [InlineData(0.00004f, "0")]
    [InlineData(-0f, "0")]
    [InlineData(90f, "90")]
    [InlineData(-2f, "-2")]
    [InlineData(1.1f, "1.1")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(123456.5f, "123456.5")]
    public void A_number_is_rounded_to_four_decimals_with_halves_away_from_zero_and_a_rounded_zero_has_no_sign(float value, string text) =>
        Assert.Equal(text, DecoEditionModule.FormatFloat(value));

    [Fact]
    public void A_record_holds_ten_fields_closed_by_a_semicolon()
    {
        var placed = new ProjectElements { element_id = 7, x = 1.5f, y = -2f, z = 0f, rotation_angle = 90f, scale = 1.25f, is_locked = 1 };

        Assert.Equal("1|7,0,1.5,-2,0,90,1.25,0,0,1;", DecoEditionModule.ProjectSignatureText([placed]));
    }

    [Fact]
    public void Records_follow_order_index_then_element_id_then_row_id_whatever_the_lists_order()
    {
        // Order 0 comes first; within order 1 the null element counts as 0 and precedes both 9s,
        // and of those row 4, with remote id 33, precedes row 5.
        ProjectElements[] placed = [Placed(5, 9, 1), Placed(4, 9, 1, remoteId: 33), Placed(3, null, 1), Placed(2, 1, 0, x: 0.5f)];

        var text = DecoEditionModule.ProjectSignatureText(placed);

        Assert.Equal("4|1,0,0.5,0,0,0,1,0,0,0;0,0,0,0,0,0,1,1,0,0;9,33,0,0,0,0,1,1,0,0;9,0,0,0,0,0,1,1,0,0;", text);
        var signature = DecoEditionModule.ProjectSignature(placed);
        Assert.Equal(signature, DecoEditionModule.ProjectSignature([.. placed.Reverse()]));
        Assert.Matches("^[0-9a-f]{64}$", signature);
        Assert.NotEqual(signature, DecoEditionModule.ProjectSignature([Placed(5, 9, 1), Placed(4, 9, 2, remoteId: 33), Placed(3, null, 1), Placed(2, 1, 0, x: 0.5f)]));
    }
}
