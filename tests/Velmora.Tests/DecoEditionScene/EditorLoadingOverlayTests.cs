/*
 * Composes the app twice over one folder: a first headless host opens the database and stores a
 * project of 80 elements, then a second host opens the editor on that project's id. While the
 * second host steps, the end condition also acts as a probe, adding one sample of elements placed,
 * bar progress and overlay state at each evaluation. The assertions then read the samples in order
 * as a timeline of the load.
 */
using Velmora.DB;
using Velmora.DecoEditionScene;
using Velmora.DeveloperTools;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Scenes;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>"--open project:ID" loads the editor behind the loading overlay, its bar following the elements put on the stage.</summary>
public class EditorLoadingOverlayTests
{
    private const int Elements = 80;

    [Fact]
    public void Opened_straight_on_a_project_the_editor_loads_behind_the_overlay_whose_bar_moves_with_the_elements_placed()
    {
        using var folder = new TempFolder();
        int projectId;
        var options = new AppOptions(folder.Path) { Backend = new BackendOptions { LoadSeed = false, PasswordIterations = 1000 } };
        using (var host = new HeadlessHost())
        using (var composer = AppComposition.Compose(host.Loop, options))
        {
            Assert.True(composer.Database.Open());
            projectId = new ProjectComposer(3).Compose(Elements, 0, folder.Path).id;
        }

        using var editor = new HeadlessHost();
        using var app = AppComposition.Compose(editor.Loop, options);
        try
        {
            EditorOpening.Open(editor.Loop, projectId, new MemoryPictureSource());
            var samples = new List<(int Placed, float Bar, bool Overlay)>();
            var frames = editor.StepUntil(() =>
            {
                var main = MainController.instance;
                var placed = DecoEditionController.instance is { IsAlive: true } c ? c.decoEditionStage?.elementInStageComponentsList.Count ?? 0 : 0;
                // A missing bar is recorded as -1, below its real values, so the bar's first
                // appearance counts as a rise and not as a step back.
                samples.Add((placed, main?.loadingBarComponent?.progressBar?.Progress ?? -1f, main?.loadingScreen?.ActiveSelf == true));
                return DecoEditionController.projectLoaded && main?.loadingScreen?.ActiveSelf == false;
            }, 5_000);

            // At least one frame per element: a load that put the 80 elements on the stage in a
            // few frames would fail here.
            Assert.InRange(frames, Elements, 5_000);
            // The last sample is the one that ended the wait, with the overlay already down, so it
            // is left out.
            var loading = samples.Take(samples.Count - 1).ToList();
            // Up from the first frame until the project is on the stage.
            Assert.All(loading, s => Assert.True(s.Overlay, $"the overlay was down with {s.Placed} elements placed"));
            Assert.All(loading.Zip(loading.Skip(1)), p => Assert.True(p.Second.Bar >= p.First.Bar, $"the bar went back from {p.First} to {p.Second}"));
            // With half the elements on the stage the bar shows about half, not a creep of a few percent.
            var half = loading.First(s => s.Placed >= (Elements + 1) / 2);
            Assert.InRange(half.Bar, 0.3f, 0.7f);
            Assert.True(loading[^1].Bar > 0.9f, $"the bar ended at {loading[^1].Bar}");
        }
        finally
        {
            editor.Loop.RequestQuit();
        }
    }
}
