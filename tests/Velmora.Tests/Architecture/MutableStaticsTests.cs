/*
 * Compares the static state that MutableStaticsRule finds by reflection with a hand-kept list of
 * exceptions. The first test scans the program's four assemblies and fails on a finding whose
 * member is not a key of that list. The other tests give the rule small nested types: those
 * holding state must be reported under an exact name and description, and the one without state
 * must give no finding. The comparison runs one way: a finding needs an entry, but an entry needs
 * no finding.
 */
namespace Velmora.Tests.Architecture;

/// <summary>
/// State lives in the services of an engine loop, never in statics: the four assemblies keep no mutable
/// static outside the list below, each entry with the reason it is no app state.
/// </summary>
public class MutableStaticsTests
{
    /// <summary>
    /// Such members need an entry because the rule reports a static property for having a setter,
    /// without asking whether the setter stores anything itself.
    /// </summary>
    private const string WritesThrough = "a facade: reads and writes the running loop's services, keeps nothing itself";
    /// <summary>
    /// The rule judges a read-only field by its type, so a dictionary or set is reported even when
    /// nothing changes it after its initialiser.
    /// </summary>
    private const string ConstantTable = "a constant table, filled by its initialiser and only read";
    private const string ShapeCache = "a cache of what is computed from types or constant texts, the same for every loop";
    /// <summary>
    /// ConditionalWeakTable is among the types the rule reports, so a static table is found even
    /// when its values belong to separate owners.
    /// </summary>
    private const string Attached = "attached state keyed by the loop or object that owns it, gone with its owner";
    private const string SharedAsset = "one read-only asset built once for the process under a lock";

    /// <summary>
    /// Keys are the type's full name, a dot and the member's name, compared with case. An
    /// auto-property goes under its own name, not its backing field's. Whoever renames or moves a
    /// listed member must change its key as well, or the first test reports it as unlisted. The
    /// reasons are for the reader and affect no result. A key entered twice raises no error: the
    /// later reason replaces the earlier one.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Velmora.Engine.Runtime.EngineLoop.current"] = "the loop stepping on this thread: the root every service is found from",
        ["Velmora.Engine.Runtime.EngineLoop.Flowing"] = "the one flowing reference: work begun on a loop's thread posts back to it and reads its services",
        ["Velmora.Engine.Runtime.EngineLoop.primary"] = "where other threads post when their work flowed from no loop",
        ["Velmora.Engine.Runtime.EngineObject.nextInstanceId"] = "instance ids stay unique across every loop of the process (interlocked)",
        ["Velmora.DB.DbTransaction.counter"] = "savepoint names stay unique across connections (interlocked)",
        ["Velmora.Engine.Ui.LayoutRebuilder.rebuilding"] = "re-entrancy guard of the layout pass running on this thread, no service",
        ["Velmora.Engine.Device.Log.sinks"] = "the process's one log; a capture keeps only its own loop's lines",
        ["Velmora.Engine.Tweens.TweenManager.FreeStanding"] = "the tweens of code outside any loop, advanced only by hand",
        ["Velmora.Engine.Ui.UiFactory.rounded"] = SharedAsset,
        ["Velmora.Engine.Ui.UiFonts.fallback"] = SharedAsset,
        ["Velmora.Engine.Rendering.Texture.white"] = SharedAsset,
        ["Velmora.Engine.Ui.TextLabel.MaskDot"] = SharedAsset,
        ["Velmora.Common.ScreenKit.KitShapes.RoundedSprite"] = SharedAsset,
        ["Velmora.Common.ScreenKit.KitShapes.RingSprite"] = SharedAsset,
        ["Velmora.Engine.Pictures.HeicDecoder.Shared"] = SharedAsset,
        ["Velmora.Common.ScreenKit.KitShapes.Gradients"] = SharedAsset,
        ["Velmora.Engine.Runtime.BehaviourKinds.Cache"] = ShapeCache,
        ["Velmora.DB.NamedSql.Known"] = ShapeCache,
        ["Velmora.DB.RowMapper.Shapes"] = ShapeCache,
        ["Velmora.DB.RowMapper.positionalNames"] = ShapeCache,
        ["Velmora.Engine.Tweens.TweenManager.LoopManagers"] = Attached,
        ["Velmora.Engine.Physics.PhysicsWorld2D.Worlds"] = Attached,
        ["Velmora.Engine.Physics.PhysicsWorld3D.Worlds"] = Attached,
        ["Velmora.Engine.Input.TwoFingerGestureSynthesizer.Synthesizers"] = Attached,
        ["Velmora.DB.AttributeCandidates.Indexed"] = Attached,
        ["Velmora.Helpers.SkeletonShimmer.Shared"] = Attached,
        ["Velmora.DB.CommandCache.Caches"] = Attached,
        ["Velmora.Common.CommonModules.CheckForInternetModule.Instances"] = Attached,
        ["Velmora.Common.CommonComponents.AlertsComponent.Instances"] = Attached,
        ["Velmora.Engine.Rendering.ShaderCatalog.Floats"] = ConstantTable,
        ["Velmora.Engine.Rendering.ShaderCatalog.Colors"] = ConstantTable,
        ["Velmora.Cloud.BackendFileGuard.OurTables"] = ConstantTable,
        ["Velmora.DB.Migrations.M_11_AddAvailableToGroupsMigration.HiddenGroups"] = ConstantTable,
        ["Velmora.DB.Migrations.M_29_UpdateOldGarlands.RetiredBalloons"] = ConstantTable,
        ["Velmora.DB.Migrations.Packs.EssentialPropsPack.SortMenus"] = ConstantTable,
        ["Velmora.DB.Migrations.Packs.FloralElegancePack.OtherScales"] = ConstantTable,
        ["Velmora.DB.Migrations.Packs.FloralElegancePack.SortMenus"] = ConstantTable,
        ["Velmora.DB.Migrations.Packs.SummerTimePack.SortMenus"] = ConstantTable,
        ["Velmora.Engine.Ui.UiFonts.Default"] = WritesThrough,
        ["Velmora.Engine.Runtime.Application.Version"] = WritesThrough,
        ["Velmora.Engine.Runtime.Application.Platform"] = WritesThrough,
        ["Velmora.Engine.Runtime.Time.TimeScale"] = WritesThrough,
        ["Velmora.Engine.Runtime.Time.MaximumDeltaTime"] = WritesThrough,
        ["Velmora.MainController.userRole"] = WritesThrough,
        ["Velmora.MainController.projectIsReadyToBeLoaded"] = WritesThrough,
        ["Velmora.HomeScene.HomeUI.projectsLoaded"] = WritesThrough,
        ["Velmora.HomeScene.HomeUI.instance"] = WritesThrough,
        ["Velmora.HomeScene.InAppReview.lastTime"] = WritesThrough,
        ["Velmora.Helpers.BuiltInResources.PicturesRoot"] = WritesThrough,
        ["Velmora.Helpers.ObjectPooling.poolingReady"] = WritesThrough,
        ["Velmora.Firebase.FirebaseInitializer.Firestore"] = WritesThrough,
        ["Velmora.Firebase.FirebaseRemoteConfigController.isRemoteConfigReady"] = WritesThrough,
        ["Velmora.Firebase.FirebaseRemoteConfigController.remoteConfig"] = WritesThrough,
        ["Velmora.Firebase.FirebaseStarter.isFirebaseReady"] = WritesThrough,
        ["Velmora.Firebase.FirebaseUserData.currentUserData"] = WritesThrough,
        ["Velmora.MainController.userIsRecorded"] = WritesThrough,
        ["Velmora.LoadingScene.StartupTimer.startTime"] = WritesThrough,
        ["Velmora.Firebase.FirebaseInitializer.IsInitialized"] = WritesThrough,
        ["Velmora.Firebase.FirebaseRemoteConfigController.remoteVersion"] = WritesThrough,
        ["Velmora.Firebase.Auth.FirebaseAuthManager.alreadyLogged"] = WritesThrough,
        ["Velmora.Firebase.Auth.FirebaseAuthManager.tryToCheckSignUp"] = WritesThrough,
        ["Velmora.Firebase.FirebaseUserData.isSignUp"] = WritesThrough,
        ["Velmora.Firebase.FirebaseStorageManager.DownloadKeys"] = ConstantTable,
        ["Velmora.DecoEditionScene.DecoEditionController.instance"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionController.projectLoaded"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionModules.DecoEditionModule.instance"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionController.currentShortcut"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionController.elementAddedSource"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionController.srcPath"] = WritesThrough,
        ["Velmora.DecoEditionScene.HistoryComponent.instance"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionStageComponents.ElementInStageComponent.removeBackgroundWhenSpawn"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionStageComponents.ElementInStageComponent.inflateBalloonWhenSpawn"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.SelectorModalComponent.isModalOpen"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.SelectorModalComponent.searchBarIsSelected"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.SeasonBannerComponent.bannerIsActive"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionModules.CustomElementsModule.isModalOpen"] = WritesThrough,
        ["Velmora.DecoEditionScene.CameraGesturesComponent.isZoomMode"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension.GarlandPreviewComponent.canSelectBlockInPreview"] = WritesThrough,
        ["Velmora.DecoEditionScene.CameraGesturesComponent.isZooming"] = WritesThrough,
        ["Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.ElementPreviewComponent.addedBackdropImageFromShortcutSprite"] = WritesThrough,
        ["Velmora.Helpers.PanelTouchDetection.isTouched"] = WritesThrough,
        ["Velmora.Common.CommonModules.UrlDataRetrieverModule.Settings"] = WritesThrough,
        ["Velmora.Common.CommonModules.UrlDataRetrieverModule.CurrentUrl"] = WritesThrough,
        ["Velmora.Common.CommonModules.UrlDataRetrieverModule.useLocal"] = WritesThrough,
    };

    [Fact]
    public void No_assembly_keeps_state_in_a_static_outside_the_list()
    {
        // GetTypes includes nested types, so state in a private helper class is found too. One
        // member can appear twice: a settable static auto-property is reported for its backing
        // field and again for its setter. Both findings carry the same name, so a single entry
        // covers them.
        var findings = MutableStaticsRule.Findings(MutableStaticsRule.Assemblies().SelectMany(a => a.GetTypes())).ToList();

        // The text before the colon is exactly the key an entry would need, and the text after it
        // says what kind of state was found.
        var unlisted = findings.Where(f => !Allowed.ContainsKey(f.Member)).Select(f => $"{f.Member}: {f.What}").ToList();
        Assert.True(unlisted.Count == 0, "Static state belongs in the loop's services:\n" + string.Join("\n", unlisted));
    }

    /// <summary>
    /// Name and description must both match in full. The '+' is how reflection joins a nested type
    /// to the type around it, and a key in the list above would need it too.
    /// </summary>
    [Theory]
    [InlineData(typeof(PlainStatic), "Velmora.Tests.Architecture.MutableStaticsTests+PlainStatic.count", "static field")]
    [InlineData(typeof(PerThread), "Velmora.Tests.Architecture.MutableStaticsTests+PerThread.perThread", "thread-static field")]
    [InlineData(typeof(AutoProperty), "Velmora.Tests.Architecture.MutableStaticsTests+AutoProperty.Ready", "static field")]
    [InlineData(typeof(Setter), "Velmora.Tests.Architecture.MutableStaticsTests+Setter.Value", "static setter")]
    [InlineData(typeof(Flowing), "Velmora.Tests.Architecture.MutableStaticsTests+Flowing.Scoped", "read-only AsyncLocal")]
    [InlineData(typeof(Container), "Velmora.Tests.Architecture.MutableStaticsTests+Container.Queue", "read-only Queue")]
    [InlineData(typeof(Event), "Velmora.Tests.Architecture.MutableStaticsTests+Event.Raised", "static field")]
    public void The_check_flags_state_planted_in_a_type_of_its_own(Type planted, string member, string what)
    {
        // Planted types are handed over directly. They live in the test assembly, which
        // MutableStaticsRule.Assemblies does not name, so their state never reaches the first
        // test.
        Assert.Contains((member, what), MutableStaticsRule.Findings([planted]));
    }

    /// <summary>
    /// The opposite check: a rule that reported too much would fill the list of exceptions with
    /// members that hold no changing state.
    /// </summary>
    [Fact]
    public void Constants_read_only_values_and_computed_properties_are_no_state()
    {
        Assert.Empty(MutableStaticsRule.Findings([typeof(NoState)]));
    }

    private static class PlainStatic
    {
        /// <summary>
        /// Not read-only, so the rule reports it whatever its type is; an int that could not be
        /// reassigned would pass.
        /// </summary>
        public static int count;

        public static void Count() => count++;
    }

    private static class PerThread
    {
        /// <summary>
        /// The attribute changes only the description: the field is already reported for not being
        /// read-only, and the rule then says "thread-static field" instead of "static field".
        /// </summary>
        [ThreadStatic]
        public static int perThread;

        public static void Count() => perThread++;
    }

    private static class AutoProperty
    {
        /// <summary>
        /// Gives two findings, both named Ready. The backing field &lt;Ready&gt;k__BackingField is
        /// cut down to the property's name and reported as "static field", which is the one the row
        /// expects; the setter is reported as "static setter", since a private one counts too.
        /// </summary>
        public static bool Ready { get; private set; }
    }

    private static class Setter
    {
        /// <summary>
        /// The value is thrown away and there is no backing field, so the setter is the only thing
        /// to report. This is the shape of the listed facades.
        /// </summary>
        public static int Value
        {
            get => 0;
            set => _ = value;
        }
    }

    private static class Flowing
    {
        /// <summary>
        /// The field cannot be reassigned, but the value inside it can change. The rule matches the
        /// type name AsyncLocal`1 and cuts it at the backtick, which gives "read-only AsyncLocal".
        /// </summary>
        public static readonly AsyncLocal<int> Scoped = new();
    }

    private static class Container
    {
        /// <summary>
        /// The reference is fixed while the contents are not: Queue`1 is one of the rule's holder
        /// types, so this is reported although the field is read-only.
        /// </summary>
        public static readonly Queue<Action> Queue = new();
    }

    private static class Event
    {
        /// <summary>
        /// An event declared this way has a private static field of the same name that holds its
        /// handlers. The rule does not look at events; it finds that field, which changes with each
        /// subscription, and so reports "static field".
        /// </summary>
        public static event Action? Raised;

        public static void Raise() => Raised?.Invoke();
    }

    private static class NoState
    {
        /// <summary>
        /// Constants are literal fields, which the rule leaves out before it looks at their type.
        /// </summary>
        public const int Limit = 3;
        /// <summary>
        /// Passes because an array is not among the rule's holder types and string[] does not come
        /// from one of the program's assemblies.
        /// </summary>
        public static readonly string[] Names = ["a", "b"];
        /// <summary>
        /// TimeSpan is in a System namespace but is no holder type, so a read-only field of it
        /// passes.
        /// </summary>
        public static readonly TimeSpan Wait = TimeSpan.FromSeconds(1);

        /// <summary>
        /// With neither a setter nor a backing field, a computed property leaves the rule nothing
        /// to find.
        /// </summary>
        public static int Twice => Limit * 2;
    }
}
