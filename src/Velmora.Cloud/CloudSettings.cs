using Velmora.Cloud.Auth;
using Velmora.Engine.Device;

namespace Velmora.Cloud;

/// <summary>
/// Settings of the embedded backend. The provider registration and bucket addresses are settings, not
/// code; the signing keys are never settings: they are generated at first run inside the data folder.
/// </summary>
public sealed record CloudSettings
{
    /// <summary>The folder the backend keeps its state in; default: the persistent data folder's "backend".</summary>
    public string? DataFolder { get; init; }

    /// <summary>The "gs://" address of the picture bucket.</summary>
    public string DefaultBucket { get; init; } = "gs://velmora-catalogue.local";

    /// <summary>The "gs://" address of the second bucket, used when the app asks for its test bucket.</summary>
    public string TestBucket { get; init; } = "gs://velmora-test.local";

    /// <summary>The Google sign-in web client id registered with this backend.</summary>
    public string GoogleWebClientId { get; init; } = "velmora-desktop.local";

    /// <summary>PBKDF2 iterations of new password hashes (tests lower it to stay fast).</summary>
    public int PasswordIterations { get; init; } = PasswordHasher.DefaultIterations;

    /// <summary>How long an identity token is accepted.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Posts an action to the main thread; null: the constructing thread's synchronisation context, else inline.</summary>
    public Action<Action>? PostToMainThread { get; init; }

    /// <summary>The clock tokens and account times are read from.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Loads the shipped catalogue content on first start.</summary>
    public bool LoadSeed { get; init; } = true;

    /// <summary>The folder of the seed data files; default: "Seed" beside the program.</summary>
    public string? SeedFolder { get; init; }

    /// <summary>Sources of objects made on first download, by folder path ("elements/thumbs"); the seed leaves their folders to them.</summary>
    public IReadOnlyDictionary<string, Storage.IStoredObjectSource> ObjectSources { get; init; } = new Dictionary<string, Storage.IStoredObjectSource>();

    /// <summary>What the sign-in screen names for Google sign-in; null means the user closed it.</summary>
    public Func<Task<GoogleAccountChoice?>>? ChooseGoogleAccount { get; init; }

    internal string ResolvedDataFolder => DataFolder ?? Path.Combine(AppFolders.PersistentDataPath, "backend");

    internal string ResolvedSeedFolder => SeedFolder ?? Path.Combine(AppContext.BaseDirectory, "Seed");
}
