namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>The start categories the editor opens the catalogue selector on.</summary>
public static class SelectorCatalogue
{
    public const int CATALOGUE_ROOT = 0;
    public const int MY_IMAGES = 1;
    public const int GARLANDS = 2;
    public const int BACKGROUNDS = 3;
    public const int BACKDROPS = 61;
    public const int BACKDROP_SHAPES = 121;
    public const int LATEX_BALLOONS = 72;
}
