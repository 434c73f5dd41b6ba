/*
 * Registers the home scene on a headless host, opens it on the quotations tab and steps ten
 * frames, so a test starts from a finished list. The component accessors walk down from the binder
 * each time they are read, while Host and Home are fixed in the constructor.
 */
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Scenes;
using Velmora.Quotations;

namespace Velmora.Tests.Quotations;

/// <summary>The home scene on a headless host at a given moment, stepped until the quotations tab has built its list.</summary>
internal sealed class QuotationScene : IDisposable
{
    public QuotationScene(DateTime utcNow, Action<HeadlessHost>? before = null)
    {
        Host = new HeadlessHost(540, 960, utcStart: utcNow);
        // Runs before the scene is registered and loaded, so whatever the caller prepares on the
        // host is there when the scene is built.
        before?.Invoke(Host);
        HomeSceneBuilder.HomeTabs? home = null;
        Host.WithScene(0, "Home", _ =>
        {
            home = HomeSceneBuilder.BuildTabs(new Common.ScreenKit.ScreenKit(Theme.Default));
            home.Bar.defaultSelectedIndex = HomeSceneBuilder.QUOTATIONS_TAB;
        });
        Host.LoadFirstScene();
        // Only the scene callback assigns home, so this must come after LoadFirstScene.
        Home = home!;
        Host.Step(10);
    }

    public HeadlessHost Host { get; }

    public HomeSceneBuilder.HomeTabs Home { get; }

    public QuotationsNavigationBinder Binder => Home.Quotations;

    public QuotationsListComponent List => Binder.quotationsListComponent!;

    public QuotationEditorComponent Editor => Binder.quotationEditorComponent!;

    public QuotationConceptsEditorComponent Lines => Editor.quotationConceptsEditorComponent!;

    public CustomerAutocomplete Autocomplete => Editor.clientNameInputField!.GetComponent<CustomerAutocomplete>()!;

    public Quotation Seeded(string id) => QuotationSeed.GetAll().Single(q => q.Id == id);

    public void Dispose() => Host.Dispose();
}
