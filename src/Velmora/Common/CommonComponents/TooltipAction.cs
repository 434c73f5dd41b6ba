namespace Velmora.Common.CommonComponents;

/// <summary>One possible action of a tooltip's button: its label's interface text id and what it does.</summary>
public sealed class TooltipAction
{
    public int multilanguageTextId { get; set; }

    public Action? onClickEvent { get; set; }
}
