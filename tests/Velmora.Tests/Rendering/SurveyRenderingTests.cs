/*
 * Builds a survey panel, brings it into a chosen state and compares the drawn pixels with a stored
 * reference picture. Both tests hand Render a panel builder and an action; Render sets up Spanish
 * texts, a canvas on an off-screen target and the page behind, then builds the panel, applies the
 * action and reads the target. The action runs between two rounds of stepping, so it meets a panel
 * that has already had a frame and its effects get time to settle. Snapshot paints the decoration
 * picture in code, which keeps that reference independent of any stage.
 */
using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.LoadingScene;
using Velmora.Scenes.Surveys;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

/// <summary>The survey panels in Spanish over the app's page, each state against its reference picture.</summary>
[Collection(RenderingCollection.Name)]
public sealed class SurveyRenderingTests(RenderingFixture gl)
{
    [Theory]
    [InlineData(false, "survey-searchbar")]
    [InlineData(true, "survey-thank-you")]
    public void The_search_bar_survey_looks_as_its_reference(bool sent, string reference)
    {
        var pixels = Render(SearchbarSurveyPanelBuilder.Build, panel =>
        {
            panel.Init(SurveysModule.SEARCHBAR_USEFULNESS_SURVEY_KEY);
            panel.SelectOption(1);
            panel.commentInput!.Text = "Me costó encontrar los globos dorados";
            // Sending comes last, since the option and the comment belong to the answer being
            // sent; the time stepped in Render then brings up the state after it.
            if (sent)
            {
                panel.OnPressSendButton();
            }
        });
        ReferencePictures.AssertMatches(pixels, reference);
    }

    [Fact]
    public void The_decoration_survey_looks_as_its_reference()
    {
        var pixels = Render(DecoSatisfactionSurveyPanelBuilder.Build, panel =>
        {
            panel.Init(SurveysModule.DECO_SATISFACTION_SURVEY_KEY);
            // Outside the editor there is no stage to take the snapshot from: a drawn one stands in.
            panel.decoImage!.Sprite = Sprite.Create(Snapshot());
            // The picture needs its sprite, the enabled image and its active holder before the
            // panel is drawn with it.
            panel.decoImage.Enabled = true;
            panel.decoPictureGO!.SetActive(true);
            panel.SelectOption(2);
            panel.commentInput!.Text = "¡Quedó preciosa!";
        });
        ReferencePictures.AssertMatches(pixels, "survey-decoration");
    }

    private PixelBuffer Render(Func<Transform, SurveyComponent> build, Action<SurveyComponent> act)
    {
        using var folder = new TempFolder();
        return gl.Run((host, backend) =>
        {
            // A fresh folder holds no preferences from an earlier run, so a language stored
            // elsewhere cannot change the texts in the picture.
            var texts = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("es-ES"));
            // The scope lasts until the lambda returns, covering the building of the panel as well
            // as the steps that draw it.
            using var scope = texts.UseInCurrentFlow();
            var target = new RenderTarget(540, 960);
            var canvas = UiFactory.CreateCanvas("Survey picture", SurveyLook.ReferenceResolution);
            canvas.TargetTexture = target;
            // The canvas takes on the target's size here, before anything is laid out inside it.
            canvas.Refresh();
            // The screen behind: the app's soft pink-to-lilac page.
            var page = UiFactory.Child(canvas.Transform, "Page");
            // Added before the panel, the page is the earlier sibling and so is drawn beneath it.
            page.Stretch();
            page.SceneObject.AddComponent<Image>(i => i.Sprite = Sprite.Create(SplashPictures.Gradient(new Color(1f, 0.953f, 0.969f), new Color(0.933f, 0.898f, 1f))));

            var panel = build(canvas.Transform);
            // One frame with the panel untouched, before the action fills it in.
            host.Step();
            act(panel);
            // Gives whatever the action set moving 0.4 seconds to finish; a shorter wait could
            // catch the panel midway and miss the reference.
            host.StepSeconds(0.4f);
            // The pixels are read before the target is released, and the comparison later needs
            // only this buffer.
            var result = backend.ReadPixels(target);
            target.Release();
            return result;
        });
    }

    // Three balloons over a warm wall, in the proportions of a phone's stage.
    private static Texture Snapshot()
    {
        const int w = 240, h = 400;
        var px = new byte[w * h * 4];
        var balloons = new (float X, float Y, float R, Color C)[]
        {
            (80f, 150f, 46f, new Color(0.88f, 0.38f, 0.6f)),
            (160f, 135f, 50f, new Color(0.73f, 0.61f, 0.94f)),
            (120f, 215f, 44f, new Color(0.95f, 0.78f, 0.45f)),
        };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // The wall blends by row: y / h starts at 0 and ends at 399 / 400, just short of
                // the second colour.
                var c = ColorBytes.Lerp(new Color(0.99f, 0.93f, 0.9f), new Color(0.96f, 0.88f, 0.93f), y / (float)h);
                foreach (var (bx, by, r, bc) in balloons)
                {
                    // Weighting the squared height by 0.8 stretches the circle into an upright
                    // oval: a radius of 46 reaches 46 across and about 51 up and down.
                    var d = MathF.Sqrt(((x - bx) * (x - bx)) + ((y - by) * (y - by) * 0.8f));
                    // Softens the edge over one pixel: full cover at d = r - 0.5, half at d = r,
                    // none from d = r + 0.5 on.
                    var a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                    // Blending onto the colour so far puts later balloons over earlier ones where
                    // they overlap.
                    c = ColorBytes.Lerp(c, bc, a);
                }
                // Four bytes to a pixel, row after row: x = 2, y = 1 starts at (240 + 2) * 4 =
                // 968.
                var i = ((y * w) + x) * 4;
                px[i] = ColorBytes.ToByte(c.R);
                px[i + 1] = ColorBytes.ToByte(c.G);
                px[i + 2] = ColorBytes.ToByte(c.B);
                px[i + 3] = 255;
            }
        }
        return new Texture(w, h, px, "Snapshot");
    }
}
