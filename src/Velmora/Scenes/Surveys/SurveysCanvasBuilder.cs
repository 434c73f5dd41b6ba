using Velmora.Common.CommonModules;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes.Surveys;

/// <summary>
/// Builds the app-wide survey module on its own canvas, above every screen and kept through scene
/// changes, with the two survey panels hidden until a survey is offered.
/// </summary>
public static class SurveysCanvasBuilder
{
    public const string CanvasName = "Surveys";

    /// <summary>Builds the canvas, the panels and the module, which keeps its counters in the given preferences (the app's when none).</summary>
    public static SurveysModule Build(PreferenceStore? preferences = null)
    {
        var kit = ScreenKit.OfApp();
        var canvas = kit.Canvas(CanvasName, SurveyLook.CanvasSortingOrder);
        var searchbar = SearchbarSurveyPanelBuilder.Build(canvas.Transform, kit);
        var deco = DecoSatisfactionSurveyPanelBuilder.Build(canvas.Transform, kit);
        return canvas.SceneObject.AddComponent<SurveysModule>(m =>
        {
            m.preferences = preferences;
            m.surveyComponents = [searchbar, deco];
        });
    }
}
