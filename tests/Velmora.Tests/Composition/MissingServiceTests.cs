/*
 * Checks that reading a service missing from the composition throws an error with its name.
 * Services pairs each service's name with one action that removes it from the loop's services and
 * one that reads it as app code does. Names feeds the keys to the theory, so an entry added to the
 * table becomes a case by itself.
 */
using Velmora.Cloud.Analytics;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.Composition;

/// <summary>An app composed without one of its services fails where the service is read, naming it, and never makes a default.</summary>
public class MissingServiceTests
{
    private static readonly Dictionary<string, (Action<LoopServices> Remove, Action Read)> Services = new()
    {
        [nameof(PreferenceStore)] = (s => s.Remove<PreferenceStore>(), () => Preferences.GetInt("TooltipsShownCounter")),
        [nameof(HttpService)] = (s => s.Remove<HttpService>(), () => _ = HttpService.Shared),
        [nameof(TextResourceFolder)] = (s => s.Remove<TextResourceFolder>(), () => TextResources.Load("languages")),
        [nameof(IGallery)] = (s => s.Remove<IGallery>(), () => _ = Gallery.Current),
        [nameof(IShareSheet)] = (s => s.Remove<IShareSheet>(), () => _ = ShareSheet.Current),
        [nameof(IFilePicker)] = (s => s.Remove<IFilePicker>(), () => _ = FilePicker.Current),
        [nameof(AnalyticsBackend)] = (s => s.Remove<AnalyticsBackend>(), () => _ = AppAnalytics.Firebase),
        [nameof(CloudFunctionsSettings)] = (s => s.Remove<CloudFunctionsSettings>(), () => _ = UrlDataRetrieverModule.Settings),
        [nameof(AppDatabase)] = (s => s.Remove<AppDatabase>(), () => _ = new DatabaseManager().Database),
    };

    public static TheoryData<string> Names => [.. Services.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_service_left_out_of_the_composition_is_an_error_naming_it(string service)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        using var app = AppComposition.Compose(host.Loop, new AppOptions(folder.Path) { Backend = new BackendOptions { LoadSeed = false } });
        var (remove, read) = Services[service];
        // Must succeed while the service is registered, so the exception after the removal can be
        // put down to the removal alone.
        read();

        remove(host.Loop.Services);

        var error = Assert.Throws<InvalidOperationException>(read);
        // The key is the type's name and doubles as the expected text, for example "No HttpService
        // is registered".
        Assert.Contains($"No {service} is registered", error.Message, StringComparison.Ordinal);
    }
}
