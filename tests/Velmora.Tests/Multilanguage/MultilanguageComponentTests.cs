/*
 * Runs the language manager and a text label as components of scene objects in a headless host.
 * The first manager becomes the shared instance and outlives scene changes, a later one has its
 * object destroyed, and labels register with the survivor until they are destroyed themselves.
 * Each of these effects is checked after a host step.
 */
using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers.Multilanguage;
using Velmora.Tests.DB;

namespace Velmora.Tests.Multilanguage;

public class MultilanguageComponentTests
{
    [Fact]
    public void The_first_manager_survives_a_second_gives_way_and_labels_follow_it_while_they_live()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        using var host = new HeadlessHost();
        var first = new SceneObject("[MultilanguageText]").AddComponentInstance(new MultilanguageManager(store, new CultureInfo("es-ES")));
        Assert.Same(first, MultilanguageManager.instance);
        Assert.True(first.SceneObject.SurvivesSceneChanges);

        var secondObject = new SceneObject("[MultilanguageText]");
        secondObject.AddComponentInstance(new MultilanguageManager(store, new CultureInfo("de-DE")));
        host.Step();
        Assert.False(secondObject.IsAlive);
        Assert.Same(first, MultilanguageManager.instance);

        var shown = new List<string>();
        var label = new SceneObject("Title");
        // The id and the output are set in the callback so that they are in place when the label
        // first writes its text; the Spanish "Día" also shows that the German manager did not take
        // over.
        label.AddComponent<MultilanguageText>(t =>
        {
            t.nameID = 73;
            t.Label = shown.Add;
        });
        host.Step();
        Assert.Equal(["Día"], shown);
        Assert.Single(first.multilanguageTexts);

        EngineObject.Destroy(label);
        host.Step();
        Assert.Empty(first.multilanguageTexts);
    }
}
