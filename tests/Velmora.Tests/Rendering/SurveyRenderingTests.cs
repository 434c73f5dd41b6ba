using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.LoadingScene;
using Velmora.Scenes.Surveys;
using Velmora.Tests.Helpers;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class SurveyRenderingTests(RenderingFixture gl)
{
    [Theory]
    [InlineData(false, "survey-searchbar")]
    [InlineData(true, "survey-thank-you")]
    public void The_search_bar_survey_looks_as_its_reference(bool sent, string reference)
    {
        using var folder = new TempFolder();
        var pixels = gl.Run((host, backend) =>
        {
            var texts = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("es-ES"));
            using var scope = texts.UseInCurrentFlow();
            var target = new RenderTarget(540, 960);
            var canvas = UiFactory.CreateCanvas("Survey picture", SurveyLook.ReferenceResolution);
            canvas.TargetTexture = target;
            canvas.Refresh();
            // The screen behind: the app's soft pink-to-lilac page.
            var page = UiFactory.Child(canvas.Transform, "Page");
            page.Stretch();
            page.SceneObject.AddComponent<Image>(i => i.Sprite = Sprite.Create(SplashPictures.Gradient(new Color(1f, 0.953f, 0.969f), new Color(0.933f, 0.898f, 1f))));

            var panel = SearchbarSurveyPanelBuilder.Build(canvas.Transform);
            host.Step();
            panel.Init(SurveysModule.SEARCHBAR_USEFULNESS_SURVEY_KEY);
            host.Step();
            panel.SelectOption(1);
            panel.commentInput!.Text = "Me costó encontrar los globos dorados";
            if (sent)
            {
                panel.OnPressSendButton();
            }
            host.StepSeconds(0.4f);
            var result = backend.ReadPixels(target);
            target.Release();
            return result;
        });
        ReferencePictures.AssertMatches(pixels, reference);
    }
}
