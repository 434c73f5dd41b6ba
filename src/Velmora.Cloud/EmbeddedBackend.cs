using Velmora.Cloud.Auth;
using Velmora.Cloud.Documents;
using Velmora.Cloud.Messaging;
using Velmora.Cloud.RemoteConfig;
using Velmora.Cloud.Seed;
using Velmora.Cloud.Storage;
using Velmora.Engine.Device;

namespace Velmora.Cloud;

/// <summary>
/// The backend the app talks to, embedded: accounts, documents, stored files, remote configuration and
/// push messages, kept under one data folder and needing no server. The services it hands out are the
/// client side and act for the signed-in user under the backend's rules.
/// </summary>
public sealed class EmbeddedBackend : IDisposable
{
    private const string DatabaseFileName = "backend.db";
    private const string TokenKeyFileName = "token_signing.key";
    private const string GoogleKeyFileName = "google_identity.key";

    private readonly BackendStore store;
    private readonly CloudDispatcher dispatcher;
    private readonly EmbeddedAuthService auth;
    private readonly EmbeddedCloudMessaging messaging;
    private readonly SeedPictureWorker? seedPictures;

    private EmbeddedBackend(CloudSettings settings)
    {
        DataFolder = Path.GetFullPath(settings.ResolvedDataFolder);
        // A link, a file or a FIFO in the backend folder's place is moved aside, never opened or written through.
        DataFolderFolders.Ensure(Path.GetDirectoryName(DataFolder)!, Path.GetFileName(DataFolder), settings.Clock.GetUtcNow());
        dispatcher = new CloudDispatcher(settings.PostToMainThread);
        store = new BackendStore(Path.Combine(DataFolder, DatabaseFileName), settings.Clock);
        var documentTable = new DocumentTable(store, settings.Clock);
        var objectFiles = new ObjectFiles(Path.Combine(DataFolder, "storage"), store, settings.Clock, settings.DefaultBucket, settings.TestBucket);
        // The app holds the data folder's lock before the backend opens, so no other program is writing these files.
        objectFiles.Reconcile();
        var google = new LocalGoogleIdentityProvider(
            new IdTokenSigner(SecretKeyFile.LoadOrCreate(Path.Combine(DataFolder, GoogleKeyFileName), settings.Clock).Key, LocalGoogleIdentityProvider.Issuer, settings.Clock),
            settings.GoogleWebClientId, settings.ChooseGoogleAccount,
            store, new PasswordHasher(settings.PasswordIterations), dispatcher);
        PasswordHasher = new PasswordHasher(settings.PasswordIterations);
        var (tokenKey, tokenKeyReplaced) = SecretKeyFile.LoadOrCreate(Path.Combine(DataFolder, TokenKeyFileName), settings.Clock);
        auth = new EmbeddedAuthService(store, documentTable, Simulation, dispatcher, settings.Clock,
            PasswordHasher,
            new IdTokenSigner(tokenKey, EmbeddedAuthService.TokenIssuer, settings.Clock),
            google, Path.Combine(DataFolder, "outbox"), settings.TokenLifetime, keepSignedInUser: !tokenKeyReplaced);
        Func<string?> signedIn = () => auth.CurrentUser?.UserId;
        var documents = new EmbeddedDocumentDatabase(documentTable, new DeviceCopy(store), Simulation, dispatcher, signedIn);
        DocumentDatabase = documents;
        Storage = new EmbeddedCloudStorage(objectFiles, documentTable, Simulation, dispatcher, signedIn, settings.DefaultBucket, settings.ObjectSources);
        TestBucket = settings.TestBucket;
        RemoteConfig = new EmbeddedRemoteConfig(Path.Combine(DataFolder, EmbeddedRemoteConfig.FileName), Simulation, dispatcher);
        messaging = new EmbeddedCloudMessaging(DataFolder, Simulation, dispatcher, settings.Clock);
        GoogleSignIn = google;
        Admin = new BackendAdmin(documentTable, objectFiles, settings.DefaultBucket);
        IsAdmin = documentTable.IsAdmin;
        NetworkEnableCount = () => documents.NetworkEnableCount;
        if (settings.LoadSeed)
        {
            seedPictures = SeedLoader.LoadOnFirstStart(Admin, store, settings.ResolvedSeedFolder, settings.ObjectSources.Keys);
        }
    }

    /// <summary>The folder the backend keeps its state in.</summary>
    public string DataFolder { get; }

    /// <summary>The document database, acting for the signed-in user.</summary>
    public IDocumentDatabase DocumentDatabase { get; }

    /// <summary>The accounts and the signed-in state.</summary>
    public IAuthService Auth => auth;

    /// <summary>The stored files.</summary>
    public ICloudStorage Storage { get; }

    /// <summary>The "gs://" address of the second bucket (a setting).</summary>
    public string TestBucket { get; }

    public IRemoteConfig RemoteConfig { get; }

    public ICloudMessaging Messaging => messaging;

    /// <summary>Google sign-in on the desktop.</summary>
    public LocalGoogleIdentityProvider GoogleSignIn { get; }

    /// <summary>The offline switch and failure injection.</summary>
    public BackendSimulation Simulation { get; } = new();

    /// <summary>The folder push messages are dropped into as JSON files.</summary>
    public string MessageInbox => messaging.InboxFolder;

    internal BackendAdmin Admin { get; }

    internal Func<int> NetworkEnableCount { get; }

    /// <summary>The password hasher, whose counted work tests read.</summary>
    internal PasswordHasher PasswordHasher { get; }

    /// <summary>Whether the backend's own account document of the user gives the role "admin".</summary>
    public Func<string?, bool> IsAdmin { get; }

    /// <summary>Opens (and on first start creates and seeds) the backend in the settings' data folder.</summary>
    public static EmbeddedBackend Open(CloudSettings? settings = null)
    {
        var backend = new EmbeddedBackend(settings ?? new CloudSettings());
        Log.Info("[EmbeddedBackend] Backend ready.");
        return backend;
    }

    /// <summary>Checks that the backend's parts are in place; the embedded backend has nothing to fix, so it reports
    /// <see cref="DependencyStatus.Available"/> unless a test set another status.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => dispatcher.Run(() => Simulation.DependencyStatus);

    /// <summary>The claims of an identity token this backend issued to an account that still exists; throws
    /// <see cref="AuthException"/> (code <see cref="AuthErrorCode.InvalidToken"/>) for an expired, tampered or foreign one.</summary>
    public IdTokenClaims VerifyIdToken(string? token) => auth.VerifyIdToken(token);

    /// <summary>The documents of a collection by id, read on the trusted side: what the app's own start-up reads of the
    /// shipped content (the catalogue's remote records), with no rules and no network state.</summary>
    public IReadOnlyDictionary<string, Dictionary<string, object?>> ReadCollection(string collection)
    {
        var documents = new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);
        foreach (var id in Admin.DocumentIds(collection))
        {
            if (Admin.GetDocument(collection, id) is { } fields)
            {
                documents[id] = fields;
            }
        }
        return documents;
    }

    /// <summary>Delivers a push message as if the backend had sent it.</summary>
    public void InjectMessage(CloudMessage message) => messaging.Inject(message);

    /// <summary>Delivers the message files waiting in the inbox that have stayed unchanged for a poll interval; the number delivered.</summary>
    public int PollMessageInbox() => messaging.PollInbox();

    /// <summary>Polls the message inbox on a timer until the backend is disposed.</summary>
    public void StartMessageInboxPolling(TimeSpan interval) => messaging.StartPolling(interval);

    /// <summary>The worker drawing the seed's pictures after a first start; none when every one was in place.</summary>
    internal SeedPictureWorker? SeedPictures => seedPictures;

    public void Dispose()
    {
        // Stopped first: a picture in hand is written before the store closes.
        seedPictures?.Dispose();
        messaging.Dispose();
        store.Dispose();
    }
}
