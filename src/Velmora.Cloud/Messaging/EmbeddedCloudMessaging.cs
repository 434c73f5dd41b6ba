using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Messaging;

/// <summary>
/// Push messages of the embedded backend. A message is a JSON file dropped into the inbox folder
/// ({"message_id", "from", "notification": {"title", "body"}, "data": {text: text}, "notification_opened"});
/// the inbox is polled and each file is delivered once and removed. A file is taken only once its size and
/// write time have stayed the same for a poll interval, so one caught half-written waits for the next poll;
/// only a complete file that does not parse is set aside (".rejected"). A file named "initial_message.json"
/// is the message that opened the app. Tests inject messages directly.
/// </summary>
internal sealed class EmbeddedCloudMessaging : ICloudMessaging, IDisposable
{
    public const string InitialMessageFile = "initial_message.json";
    private const string TokenFile = "messaging_token";

    /// <summary>How long a file must stay unchanged before it is taken, until polling on a timer sets its interval.</summary>
    public static readonly TimeSpan DefaultSettleTime = TimeSpan.FromSeconds(1);

    private readonly string inbox;
    private readonly string tokenPath;
    private readonly string dataFolder;
    private readonly BackendSimulation simulation;
    private readonly CloudDispatcher dispatcher;
    private readonly TimeProvider clock;
    private readonly Dictionary<string, Sighting> sightings = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly Lock pollGate = new();
    private Timer? pollTimer;
    private bool initialTaken;
    private bool tokenAnnounced;
    private TimeSpan settleTime = DefaultSettleTime;

    public EmbeddedCloudMessaging(string dataFolder, BackendSimulation simulation, CloudDispatcher dispatcher, TimeProvider clock)
    {
        this.clock = clock;
        this.dataFolder = dataFolder;
        // Messages are read and deleted from the inbox: it must be a plain folder of the backend's, never a link's target.
        inbox = DataFolderFolders.Ensure(dataFolder, "inbox", clock.GetUtcNow());
        tokenPath = Path.Combine(dataFolder, TokenFile);
        this.simulation = simulation;
        this.dispatcher = dispatcher;
    }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>The inbox folder messages are dropped into.</summary>
    public string InboxFolder => inbox;

    /// <summary>True once the app asked for the notification permission.</summary>
    public bool PermissionRequested { get; private set; }

    public Task<string> GetTokenAsync() => dispatcher.Run(() =>
    {
        if (simulation.Offline)
        {
            throw new InvalidOperationException("The registration token cannot be obtained: the client is offline.");
        }
        var injected = simulation.TakeFailure(CloudOperation.MessagingToken);
        return injected is not null ? throw new InvalidOperationException(injected) : LoadOrCreateToken();
    }, AnnounceToken);

    public Task<CloudMessage?> GetInitialMessageAsync() => dispatcher.Run(() =>
    {
        lock (gate)
        {
            if (initialTaken)
            {
                return null;
            }
            initialTaken = true;
        }
        var path = Path.Combine(inbox, InitialMessageFile);
        return File.Exists(path) ? TakeFile(path) is { } message ? message with { NotificationOpened = true } : null : null;
    });

    public Task<bool> RequestPermissionAsync() => dispatcher.Run(() =>
    {
        // A desktop shows notifications without asking.
        PermissionRequested = true;
        return true;
    });

    /// <summary>Delivers a message as if the backend had pushed it (on the main thread).</summary>
    public void Inject(CloudMessage message) => dispatcher.Post(() => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message)));

    /// <summary>Delivers every message file waiting in the inbox, oldest first, and removes them.</summary>
    public int PollInbox()
    {
        // The timer and a caller may poll at once; one poll at a time keeps a file from being read twice before it is removed.
        lock (pollGate)
        {
            return PollInboxOnce();
        }
    }

    private int PollInboxOnce()
    {
        var delivered = 0;
        var now = clock.GetUtcNow();
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(inbox, "*.json").Where(p => Path.GetFileName(p) != InitialMessageFile)
                     .OrderBy(File.GetLastWriteTimeUtc).ThenBy(p => p, StringComparer.Ordinal).ToList())
        {
            present.Add(path);
            if (!HasSettled(path, now))
            {
                continue;
            }
            sightings.Remove(path);
            if (TakeFile(path) is { } message)
            {
                Inject(message);
                delivered++;
            }
        }
        foreach (var gone in sightings.Keys.Where(p => !present.Contains(p)).ToList())
        {
            sightings.Remove(gone);
        }
        return delivered;
    }

    // A writer may still be adding to a file: it is taken only when a poll at least one settle time after the first
    // finds the same size and write time.
    private bool HasSettled(string path, DateTimeOffset now)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return false;
        }
        var current = new Sighting(info.Length, info.LastWriteTimeUtc, now);
        if (!sightings.TryGetValue(path, out var earlier) || earlier.Size != current.Size || earlier.WriteTime != current.WriteTime)
        {
            sightings[path] = current;
            return false;
        }
        return now - earlier.Since >= settleTime;
    }

    /// <summary>Polls the inbox at the given interval until disposed.</summary>
    public void StartPolling(TimeSpan interval)
    {
        lock (gate)
        {
            lock (pollGate)
            {
                settleTime = interval;
            }
            pollTimer ??= new Timer(_ => PollSafely(), null, interval, interval);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            pollTimer?.Dispose();
            pollTimer = null;
        }
    }

    /// <summary>Reads a message from the JSON text of a message file.</summary>
    internal static CloudMessage Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("A message must be a JSON object.");
        }
        CloudNotification? notification = null;
        if (root.TryGetProperty("notification", out var n) && n.ValueKind == JsonValueKind.Object)
        {
            notification = new CloudNotification(TextOf(n, "title"), TextOf(n, "body"));
        }
        var data = new List<KeyValuePair<string, string>>();
        if (root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object)
        {
            foreach (var entry in d.EnumerateObject())
            {
                data.Add(new(entry.Name, entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString()! : entry.Value.GetRawText()));
            }
        }
        var opened = root.TryGetProperty("notification_opened", out var o) && o.ValueKind == JsonValueKind.True;
        return new CloudMessage(TextOf(root, "message_id"), TextOf(root, "from"), notification, data, opened);
    }

    private CloudMessage? TakeFile(string path)
    {
        string json;
        try
        {
            json = DataFolderFile.ReadAllText(inbox, path);
        }
        catch (DataFileRefusedException e)
        {
            // A link or a FIFO is never read: it is set aside like a file that is not a message.
            Reject(path, e.Reason);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or still locked by its writer; the next poll takes it.
            return null;
        }
        try
        {
            var message = Parse(json);
            File.Delete(path);
            return message;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Reject(path, e.Message);
            return null;
        }
    }

    private static void Reject(string path, string why)
    {
        Log.Warning("[EmbeddedBackend] Message file " + Path.GetFileName(path) + " is not a message: " + why);
        File.Move(path, path + ".rejected", overwrite: true);
    }

    private void PollSafely()
    {
        try
        {
            PollInbox();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[EmbeddedBackend] The message inbox could not be read: " + e.Message);
        }
    }

    private string LoadOrCreateToken()
    {
        lock (gate)
        {
            if (DataFolderFile.TryReadAllText(dataFolder, tokenPath, out var stored) && stored.Trim() is { Length: > 0 } kept)
            {
                return kept;
            }
            var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            DataFolderFile.WriteAllBytes(dataFolder, tokenPath, Encoding.UTF8.GetBytes(token));
            return token;
        }
    }

    // The first token of a run is also announced through the event, as a push service does after registering.
    private void AnnounceToken(string token)
    {
        if (tokenAnnounced)
        {
            return;
        }
        tokenAnnounced = true;
        TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));
    }

    private readonly record struct Sighting(long Size, DateTime WriteTime, DateTimeOffset Since);

    private static string? TextOf(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
