/*
 * Compares the service registrations found in compiled code with a hand-kept table, in both
 * directions. RegistrationsRule turns each registering call into a string of the form "outermost
 * type: Method<Service>", and that string is the key looked up in Allowed. A finding without a key
 * fails the first test, and so does a key without a finding, so table and code have to change
 * together. The other tests hand the rule small nested classes with a known answer, which shows
 * that it finds registrations and ignores reads. Those classes are only inspected as IL; no test
 * calls their methods.
 */
using System.Reflection;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.Architecture;

/// <summary>
/// Services come from the composition root: outside it the program registers only what the list below
/// names, each with its reason (a test's stand-in, a service whose life is a scene's, state the loop owns).
/// </summary>
public class RegistrationsTests
{
    /// <summary>
    /// The reason texts are for whoever reads or extends the table. The tests look at the keys
    /// alone, so changing a reason cannot change a result.
    /// </summary>
    private const string StandIn = "a test's stand-in: registered until disposed, then the earlier one is back";
    private const string LoopState = "state the loop owns (a flag, a cache, an event), made at its first read; no service built from options";
    private const string SceneLife = "a service whose life is a scene's: registered by the component that lives that long";
    private const string TestHost = "the test host's documented device defaults, which a test or the composition replaces";

    /// <summary>
    /// A key has to equal a finding character for character. The type before the colon is the
    /// outermost one with its namespace, so a call in a nested class or a lambda is listed under
    /// the enclosing type. The service has its short name only, with the arity mark if it is
    /// generic, as in SpriteCache`1. Repeated calls of one method for one service from one type
    /// share a key, while another method or service needs its own: MultilanguageManager has three.
    /// The indexer syntax lets a repeated key silently replace the earlier reason.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Velmora.Engine.Runtime.HeadlessHost: Set<AppFolderPaths>"] = TestHost,
        ["Velmora.Engine.Runtime.HeadlessHost: Set<PreferenceStore>"] = TestHost,
        ["Velmora.Engine.Runtime.HeadlessHost: Set<TextResourceFolder>"] = TestHost,
        ["Velmora.Engine.Runtime.HeadlessHost: Set<HttpService>"] = TestHost,
        ["Velmora.Engine.Runtime.HeadlessHost: Set<IFilePicker>"] = TestHost,
        ["Velmora.Engine.Runtime.HeadlessHost: Set<IGallery>"] = TestHost,
        ["Velmora.Engine.Runtime.HeadlessHost: Set<IShareSheet>"] = TestHost,
        ["Velmora.Engine.Runtime.HeadlessHost: Set<IClipboard>"] = TestHost,
        ["Velmora.Engine.Raylib.RaylibHost: Set<IClipboard>"] = "the system clipboard, which exists only with the window this host opens, on its thread",
        ["Velmora.Engine.Ui.UiFonts: Set<DefaultFace>"] = "the face a font asset falls back to, set where a face is loaded; the engine's own default when none is",
        ["Velmora.Engine.Rendering.LoopGlThread: GetOrAdd<LoopGlThread>"] = LoopState,
        ["Velmora.Engine.Rendering.WindowCapture: GetOrAdd<WindowCapture>"] = LoopState,
        ["Velmora.Engine.Device.ScreenshotDetector: Set<ScreenshotDetector>"] = "made for the loop it watches by its own factory, once per loop",
        ["Velmora.Engine.Device.FilePicker: Use<IFilePicker>"] = StandIn,
        ["Velmora.Engine.Device.Gallery: Use<IGallery>"] = StandIn,
        ["Velmora.Engine.Device.ShareSheet: Use<IShareSheet>"] = StandIn,
        ["Velmora.Engine.Device.Clipboard: Use<IClipboard>"] = StandIn,
        ["Velmora.Engine.Device.Haptics: Use<HapticsRecording>"] = StandIn,
        ["Velmora.Engine.Device.NetworkReachability: Use<StrongBox>"] = StandIn,
        ["Velmora.Engine.Device.UrlOpener: Use<UrlOpenerRecording>"] = StandIn,
        ["Velmora.DB.DbClock: Use<DbClock>"] = StandIn,
        ["Velmora.DB.SharedConnection: Use<SqliteConnection>"] = "a migration run's or a test's own connection, in place until disposed",
        ["Velmora.Helpers.Multilanguage.ResourceText: Use<TextResourceFolder>"] = StandIn,
        ["Velmora.Helpers.Multilanguage.MultilanguageManager: Use<MultilanguageManager>"] = StandIn,
        ["Velmora.Helpers.Multilanguage.MultilanguageManager: Set<MultilanguageManager>"] = "its Register, which only the composition calls",
        ["Velmora.Helpers.Multilanguage.MultilanguageManager: Set<InitMark>"] = "its Register, which only the composition calls",
        ["Velmora.Common.CommonModules.UrlDataRetrieverModule: Set<CloudFunctionsSettings>"] = "the settings' setter, which tests use to point the client at their loopback server",
        ["Velmora.DB.DatabaseManager: GetOrAdd<DatabaseManager>"] = SceneLife + " (the first scene's, kept over scene changes; a second one gives way)",
        ["Velmora.HomeScene.HomeUI: Set<LiveHome>"] = SceneLife + " (home's)",
        ["Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen.ExportDecoScreenComponent: Set<CreationBinding>"] = SceneLife + " (the export screen's)",
        ["Velmora.HomeScene.InAppReview: Set<LastCheck>"] = LoopState,
        ["Velmora.AppState: GetOrAdd<AppState>"] = LoopState,
        ["Velmora.Engine.Runtime.LoopValue`2: GetOrAdd<LoopValue`2>"] = LoopState + ": the one value behind a static flag of its owner",
        ["Velmora.StartupState: GetOrAdd<StartupState>"] = LoopState,
        ["Velmora.Scenes.OpenedScreenStatus: GetOrAdd<OpenedScreenStatus>"] = LoopState,
        ["Velmora.Quotations.QuotationSeed: GetOrAdd<SeedData>"] = LoopState,
        ["Velmora.Helpers.BuiltInResources: GetOrAdd<ResourceRegistry>"] = LoopState + ": the registry the composition's asset registrations fill",
        ["Velmora.Helpers.LoadTimeTracker: GetOrAdd<LoadTimeTrackerState>"] = LoopState,
        ["Velmora.Helpers.MainThreadDispatcher: GetOrAdd<ActionQueue>"] = LoopState,
        ["Velmora.Helpers.PanelTouchDetection: GetOrAdd<PanelTouchState>"] = LoopState,
        ["Velmora.Helpers.Tools: GetOrAdd<SpriteCache`1>"] = LoopState,
        ["Velmora.Helpers.Tools: GetOrAdd<TemporaryThumbnail>"] = LoopState,
        ["Velmora.Helpers.TouchHandlerInterface: GetOrAdd<ClaimedFingers>"] = LoopState,
        ["Velmora.Helpers.TouchHandlerInterface: GetOrAdd<OverUiCache>"] = LoopState,
        ["Velmora.Firebase.FirebaseUserState: GetOrAdd<FirebaseUserState>"] = LoopState,
        ["Velmora.DecoEditionScene.DecoEditionState: GetOrAdd<DecoEditionState>"] = LoopState,
        ["Velmora.DecoEditionScene.DecoEditionStageComponents.GroupOfElementsInStageDragHandler: GetOrAdd<DragFlag>"] = LoopState,
        ["Velmora.DecoEditionScene.DecoEditionStageComponents.PictureOutlineColliderComponent: GetOrAdd<TracedOutlines>"] = LoopState,
        ["Velmora.DecoEditionScene.DecoEditionStageComponents.StageTouchGuards: GetOrAdd<SelectionCache>"] = LoopState,
        ["Velmora.DB.FirebaseModels.RemoteContentState: GetOrAdd<RemoteContentState>"] = LoopState,
        ["Velmora.Common.CommonModules.LocalNotifications: GetOrAdd<DueEvent>"] = LoopState,
        ["Velmora.Common.CommonModules.UrlDataRetrieverModule: GetOrAdd<RetrieverState>"] = LoopState,
        ["Velmora.ColorSelector.ColorSelectorManager: GetOrAdd<ColorSelectedEvent>"] = LoopState,
    };

    /// <summary>
    /// Fails when a registration is new and when a listed one is gone. Without the second half, an
    /// old entry would go on permitting a registration that somebody later brings back.
    /// </summary>
    [Fact]
    public void Nothing_outside_the_composition_registers_a_service_the_list_does_not_name()
    {
        // GetTypes also returns nested and compiler-made types. The rule needs them, because it
        // reads only the methods each given type declares itself and a lambda's body may sit in a
        // closure class. The list is built once because both comparisons below walk it.
        var findings = RegistrationsRule.Findings(MutableStaticsRule.Assemblies().SelectMany(a => a.GetTypes())).ToList();

        // This check comes first, so after a type is renamed the new name is reported here, and
        // the old key shows up as stale only once the new one is listed.
        var unlisted = findings.Where(f => !Allowed.ContainsKey(f)).ToList();
        Assert.True(unlisted.Count == 0, "Services are registered by the composition root:\n" + string.Join("\n", unlisted));
        var stale = Allowed.Keys.Except(findings).ToList();
        Assert.True(stale.Count == 0, "Listed registrations that no code makes any more:\n" + string.Join("\n", stale));
    }

    /// <summary>
    /// Covers a direct call, a call that passes a factory, and a call inside a lambda. The expected
    /// strings name RegistrationsTests and not the planted class, since the rule climbs to the
    /// outermost declaring type.
    /// </summary>
    [Theory]
    [InlineData(typeof(RegistersOnTheLoop), "Velmora.Tests.Architecture.RegistrationsTests: Set<HttpService>")]
    [InlineData(typeof(DefaultsOnFirstRead), "Velmora.Tests.Architecture.RegistrationsTests: GetOrAdd<PreferenceStore>")]
    [InlineData(typeof(SwapsInALambda), "Velmora.Tests.Architecture.RegistrationsTests: Use<IGallery>")]
    public void The_check_flags_a_registration_planted_in_a_type_of_its_own(Type planted, string finding)
    {
        // The lambda in SwapsInALambda captures its parameters, so its body is compiled into a
        // non-public class nested in the planted type. With the planted type alone, the Use call
        // would be missed.
        var types = planted.GetNestedTypes(BindingFlags.NonPublic).Prepend(planted);

        // Compares the whole sequence, so an additional finding fails the test just as a missing
        // one does.
        Assert.Equal([finding], RegistrationsRule.Findings(types));
    }

    /// <summary>
    /// Find and Get are not among the method names the rule looks for, so a type that calls only
    /// these must give an empty result.
    /// </summary>
    [Fact]
    public void Reading_a_service_is_no_registration()
    {
        Assert.Empty(RegistrationsRule.Findings([typeof(OnlyReads)]));
    }

    private static class RegistersOnTheLoop
    {
        /// <summary>
        /// The service type is inferred from the argument, and the compiled call carries it as
        /// Set&lt;HttpService&gt;, which is what the rule prints.
        /// </summary>
        public static void Register(EngineLoop loop) => loop.Services.Set(new HttpService());
    }

    private static class DefaultsOnFirstRead
    {
        /// <summary>
        /// GetOrAdd is called in this method itself; only the factory body moves to a nested class,
        /// and that body registers nothing. The path "." merely has to compile.
        /// </summary>
        public static PreferenceStore Store(EngineLoop loop) => loop.Services.GetOrAdd(() => new PreferenceStore("."));
    }

    private static class SwapsInALambda
    {
        /// <summary>
        /// Only the returned delegate would make the Use call. The parameter's declared type,
        /// IGallery, decides the service name, whatever class the object has.
        /// </summary>
        public static Func<IDisposable> Later(EngineLoop loop, IGallery gallery) => () => loop.Services.Use(gallery);
    }

    private static class OnlyReads
    {
        public static PreferenceStore? Store(EngineLoop loop) => loop.Services.Find<PreferenceStore>() ?? loop.Services.Get<PreferenceStore>();
    }
}
