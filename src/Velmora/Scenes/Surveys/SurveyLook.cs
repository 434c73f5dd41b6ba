using System.Numerics;
using Velmora.Common.ScreenKit;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// What is the surveys' own in their look: the picture's height, the question's blocks and the
/// thank-you disc, in canvas units of the theme's reference screen. Colours, faces, control
/// sizes, the card's width and its margin are the theme's.
/// </summary>
public static class SurveyLook
{
    /// <summary>The screen the survey canvas is laid out for; the width decides the scale.</summary>
    public static Vector2 ReferenceResolution => Theme.Default.Sizes.ReferenceResolution;

    /// <summary>Draws above every screen the surveys are shown over.</summary>
    public const int CanvasSortingOrder = 50;

    /// <summary>The decoration snapshot's height.</summary>
    public const float PictureHeight = 360f;

    /// <summary>The question's block: room for two lines of the title step, more when a language needs them.</summary>
    public const float TitleHeight = 132f;

    /// <summary>The line under the question: one line, more when a language needs them.</summary>
    public const float SubtitleHeight = 46f;
    public const float CounterHeight = 36f;
    public const float ThankYouDisc = 150f;
}
