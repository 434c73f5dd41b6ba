using System.Numerics;
using Velmora.Common.ScreenKit;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// What is the surveys' own in their look: the card's width and place, the picture's height and the
/// blocks of the search-bar card, in canvas units of the theme's reference screen. Colours, faces and
/// control sizes are the theme's.
/// </summary>
public static class SurveyLook
{
    /// <summary>The screen the survey canvas is laid out for; the width decides the scale.</summary>
    public static Vector2 ReferenceResolution => Theme.Default.Sizes.ReferenceResolution;

    /// <summary>Draws above every screen the surveys are shown over.</summary>
    public const int CanvasSortingOrder = 50;

    public const float CardWidth = 1000f;
    public const float CardBottomMargin = 40f;

    /// <summary>The decoration snapshot's height.</summary>
    public const float PictureHeight = 360f;

    /// <summary>The question's block: room for two lines of the title step.</summary>
    public const float TitleHeight = 132f;
    public const float SubtitleHeight = 46f;
    public const float CounterHeight = 36f;
    public const float BlockGap = 36f;
    public const float ThankYouDisc = 150f;
}
