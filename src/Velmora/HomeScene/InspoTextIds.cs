namespace Velmora.HomeScene;

/// <summary>The interface texts of the inspirations screens and the preview.</summary>
public static class InspoTextIds
{
    /// <summary>The confirmation after a bookmark; a tap on it jumps to the projects list.</summary>
    public const int BookmarkedNoticeTextId = 258;
    public const int InspirationsTitleTextId = 2700;
    public const int SeeAllTextId = 2701;
    public const int UseAsTemplateTextId = 2702;
    public const int BookmarkTextId = 2703;
    public const int BookmarkedTextId = 2704;
    public const int FollowTextId = 2705;
    public const int NotFoundTitleTextId = 2706;
    public const int NotFoundBodyTextId = 2707;
    public const int CloseTextId = 2708;
}
