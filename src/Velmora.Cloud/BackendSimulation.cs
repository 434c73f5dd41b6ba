namespace Velmora.Cloud;

/// <summary>
/// The switches tests use to make the embedded backend behave like a remote one that is out of reach
/// or failing: a simulated offline state shared by every service, and one-shot failures by operation.
/// </summary>
public sealed class BackendSimulation
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, Queue<string>> failures = [];
    private volatile bool offline;

    /// <summary>What the next dependency checks report; tests set a failure status to keep the backend from starting.</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>True while the backend acts as unreachable.</summary>
    public bool Offline
    {
        get => offline;
        set => offline = value;
    }

    /// <summary>Makes the next <paramref name="times"/> calls of an operation (a <see cref="CloudOperation"/> name) fail with the message.</summary>
    public void InjectFailure(string operation, string message, int times = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(times);
        lock (gate)
        {
            if (!failures.TryGetValue(operation, out var queue))
            {
                failures[operation] = queue = new Queue<string>();
            }
            for (var i = 0; i < times; i++)
            {
                queue.Enqueue(message);
            }
        }
    }

    /// <summary>Takes the pending injected failure of an operation, if any.</summary>
    internal string? TakeFailure(string operation)
    {
        lock (gate)
        {
            return failures.TryGetValue(operation, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
        }
    }
}

/// <summary>The outcome of the backend's dependency check; only <see cref="Available"/> lets the services be used.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailableDamaged,
    UnavailableOther,
}

/// <summary>Names of the operations whose failures can be injected.</summary>
public static class CloudOperation
{
    public const string DocumentRead = "documents.read";
    public const string DocumentQuery = "documents.query";
    public const string DocumentWrite = "documents.write";
    public const string SignIn = "auth.sign_in";
    public const string SignUp = "auth.sign_up";
    public const string ProfileUpdate = "auth.profile";
    public const string PasswordReset = "auth.password_reset";
    public const string AccountDelete = "auth.delete";
    public const string Token = "auth.token";
    public const string Download = "storage.download";
    public const string Upload = "storage.upload";
    public const string ConfigFetch = "config.fetch";
    public const string MessagingToken = "messaging.token";
}
