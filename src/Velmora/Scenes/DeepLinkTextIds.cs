/*
 * Supplies the text ids that DeepLinkObjectsBuilder passes when it builds the confirmation and the
 * notice.
 */
namespace Velmora.Scenes;

/// <summary>The interface text ids of the deep-link modals.</summary>
public static class DeepLinkTextIds
{
    public const int ConfirmTitleTextId = 2450;
    public const int ConfirmBodyTextId = 2451;
    public const int ConfirmOpenTextId = 2452;
    public const int CancelTextId = 2453;
    public const int NotPossibleTitleTextId = 2454;
    public const int NotPossibleBodyTextId = 2455;
    /// <summary>
    /// Labels the button whose click hides the notice.
    /// </summary>
    public const int UnderstoodTextId = 2456;
}
