using Velmora.Cloud;
using Velmora.Common;
using Velmora.Common.CataloguePictures;
using Velmora.Cloud.Analytics;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase.Auth;
using Velmora.Helpers.Multilanguage;

namespace Velmora;

/// <summary>
/// The app's services, built once from <see cref="AppOptions"/> and registered on one engine loop:
/// folders, preferences, text table and localisation manager, analytics sinks, the embedded backend,
/// the cloud functions' settings, the database, icons, clock, random source and HTTP. The static entry
/// points of the app read them from the running loop. The desktop program composes its window's loop
/// with it; tests compose a headless loop on a temporary folder the same way.
/// </summary>
public sealed class AppComposition : IDisposable
{
    /// <summary>The folder of the embedded backend inside the data folder.</summary>
    public const string BackendFolderName = "backend";

    private readonly EventHandler saveAtExit;
    private bool disposed;

    private AppComposition(EngineLoop loop, AppOptions options)
    {
        Loop = loop;
        Folders = new AppFolderPaths(options.DataFolder, installPath: options.InstallFolder);
        var services = loop.Services;
        services.Set(Folders);
        var analytics = options.Analytics.Settings ?? AnalyticsSettings.Load(Folders.PersistentDataPath);
        // Before any service opens a folder of the data folder, each is made sure to be a plain folder in its place.
        Layout = DataFolderLayout.Prepare(Folders.PersistentDataPath, DataFolderLayout.FolderOf(analytics.EventsFile), loop.Clock.UtcNow);
        services.Set(Layout);
        loop.Random = options.Random ?? new Random();

        Preferences = new PreferenceStore(Folders.PersistentDataPath);
        services.Set(Preferences);
        Texts = TextResources.InstallFolder(Folders.InstallPath);
        services.Set(Texts);
        services.Set<IGallery>(new DesktopGallery());
        services.Set<IShareSheet>(new DesktopShareSheet());
        Http = options.HttpHandler is { } handler ? new HttpService(handler) : new HttpService();
        services.Set(Http);
        Clock = new DbClock(() => LocalTime(loop.Clock));
        services.Set(Clock);

        Language = new MultilanguageManager(Preferences, options.Language.DeviceCulture, Texts);
        if (options.Language.Language is { } language)
        {
            Language.LANG = language;
        }
        Language.Register(services);

        Analytics = AnalyticsBackend.Open(analytics, Folders.PersistentDataPath, options.Analytics.ExtraSink);
        services.Set(Analytics);

        // The catalogue's pictures are drawn on first download from the catalogue description, read once the database is open.
        var resources = Path.Combine(Folders.InstallPath, TextResources.FolderName);
        var emoji = EmojiSet.Deferred(resources);
        services.Set<Engine.Rendering.ITextImages>(new EmojiTextImages(emoji));
        var painter = new CataloguePainter(emoji, Path.Combine(resources, "Fonts", CataloguePainter.BoldFontFileName));
        Pictures = new CataloguePictureDrawer(painter,
            () => CatalogueConnection() is { } db ? CatalogueDescription.Read(db, Backend!.ReadCollection) : null,
            () => new CatalogueDescription([], CatalogueDescription.ReadRemote(Backend!.ReadCollection).Select(PictureRules.Resolve)),
            new BalloonPictureRenderer(Velmora.Engine.Rendering.LoopGlThread.Of(loop), BalloonBuilder));
        services.Set(Pictures);
        BuiltInAssets.Register(loop, painter, () => Pictures.Description);
        Scenes.ElementTemplateBuilder.Register(loop, () => Pictures.Description);
        var cloud = new CloudSettings
        {
            ObjectSources = Pictures.Sources(),
            DataFolder = Path.Combine(Folders.PersistentDataPath, BackendFolderName),
            LoadSeed = options.Backend.LoadSeed,
            SeedFolder = Path.Combine(Folders.InstallPath, "Seed"),
            PostToMainThread = action => loop.MainThread.Post(static state => ((Action)state!)(), action),
            ChooseGoogleAccount = GoogleChooser.Choose,
        };
        if (options.Backend.PasswordIterations is { } iterations)
        {
            cloud = cloud with { PasswordIterations = iterations };
        }
        services.Set(GoogleChooser);
        Backend = EmbeddedBackend.Open(cloud);
        services.Set(Backend);

        Functions = FunctionSettings(options.Functions, Folders.PersistentDataPath);
        services.Set(Functions);
        services.Set<DB.FirebaseModels.IElementSearch>(new UrlElementSearch());

        // Opened by the first scene's DatabaseManager, or at once by a command with no frames to step.
        Database = new AppDatabase(new DatabaseOptions { PersistentDataPath = Folders.PersistentDataPath, InstallPath = Folders.InstallPath });
        services.Set(Database);

        Icons = new Icons(AppIcons.FolderIn(Folders.InstallPath));
        services.Set(Icons);
        FilePicker = new DesktopFilePicker { Dialog = new FileDialogView(Common.ScreenKit.ScreenKit.OfApp) };
        services.Set<IFilePicker>(FilePicker);
        StagePieces.Register(loop, Icons, painter.BoldFontFile);

        // A quit that skips the app's own save still keeps the preferences set during the run.
        saveAtExit = (_, _) => Preferences.Save();
        AppDomain.CurrentDomain.ProcessExit += saveAtExit;
    }

    /// <summary>The loop the services are registered on.</summary>
    public EngineLoop Loop { get; }

    public AppFolderPaths Folders { get; }

    /// <summary>The data folder's folders as this launch found them (what was moved aside).</summary>
    public DataFolderLayout Layout { get; }

    public PreferenceStore Preferences { get; }

    public TextResourceFolder Texts { get; }

    public MultilanguageManager Language { get; }

    public AnalyticsBackend Analytics { get; }

    public EmbeddedBackend Backend { get; }

    /// <summary>The drawer of the catalogue's pictures in the backend's file store.</summary>
    public CataloguePictureDrawer Pictures { get; }

    /// <summary>The garland feature's builder, through which the catalogue's pictures draw their balloons.</summary>
    public IBalloonBuilder BalloonBuilder { get; } = new LoadGarland.GarlandPictureBuilder();

    /// <summary>Where the local Google provider asks which identity signs in; the sign-in scene points it at its dialog.</summary>
    public GoogleAccountChooser GoogleChooser { get; } = new();

    public CloudFunctionsSettings Functions { get; }

    /// <summary>The app's database: copied, guarded and migrated when it is launched.</summary>
    public AppDatabase Database { get; }

    public HttpService Http { get; }

    public Icons Icons { get; }

    /// <summary>The desktop's file picker: the file dialog, or the path <c>--pick</c> gave.</summary>
    public DesktopFilePicker FilePicker { get; }

    public DbClock Clock { get; }

    /// <summary>Builds the services of <paramref name="options"/> and registers them on <paramref name="loop"/>.</summary>
    public static AppComposition Compose(EngineLoop loop, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(options);
        return new AppComposition(loop, options);
    }

    /// <summary>Saves the preferences, writes the queued analytics and closes the backend (after the loop has shut down).</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= saveAtExit;
        Preferences.Save();
        Analytics.Flush(TimeSpan.FromSeconds(2));
        Analytics.Dispose();
        Backend.Dispose();
        Http.Dispose();
        Database.Dispose();
    }

    // The connection the catalogue is read from: the running loop's own (a test's database), else the opened app database.
    private Microsoft.Data.Sqlite.SqliteConnection? CatalogueConnection() =>
        EngineLoop.Ambient?.Services.Find<Microsoft.Data.Sqlite.SqliteConnection>()
        ?? (Database is { IsLoaded: true, Connection: { } db } ? db : null);

    private static CloudFunctionsSettings FunctionSettings(FunctionsOptions options, string dataFolder)
    {
        var read = options.BaseUrl is null || options.DevelopmentUrl is null ? CloudFunctionsSettings.Load(dataFolder) : null;
        return new CloudFunctionsSettings(
            CloudFunctionsSettings.WithSlash(options.BaseUrl ?? read!.BaseUrl),
            CloudFunctionsSettings.WithSlash(options.DevelopmentUrl ?? read!.DevelopmentUrl));
    }

    private static DateTime LocalTime(IClock clock) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, clock.LocalZone), DateTimeKind.Local);
}
