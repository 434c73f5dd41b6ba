using Velmora.Engine.Runtime;

namespace Velmora.Firebase;

/// <summary>
/// The user records loaded in one running app and its identity-token cache, registered on its engine
/// loop so two apps in one process (parallel tests) keep their own. The token is kept only here.
/// </summary>
public sealed class FirebaseUserState
{
    /// <summary>Records by user id; the first record of an id stays.</summary>
    public Dictionary<string, FirebaseUserData> Users { get; } = new(StringComparer.Ordinal);

    /// <summary>The last identity token fetched.</summary>
    public string? CachedToken { get; set; }

    /// <summary>The user id the cached token belongs to.</summary>
    public string? CachedUserId { get; set; }

    /// <summary>When the cached token was fetched (UTC; never at first).</summary>
    public DateTime TokenFetchTime { get; set; } = DateTime.MinValue;

    /// <summary>How long a cached token is reused.</summary>
    public TimeSpan TokenValidity { get; set; } = TimeSpan.FromMinutes(55);

    /// <summary>The running loop's state, created at first use; throws outside a loop.</summary>
    public static FirebaseUserState Current => LoopServices.Ambient("The user state").GetOrAdd(() => new FirebaseUserState());

    // The token stays out of any printed form of this state.
    public override string ToString() => $"FirebaseUserState {{ Users = {Users.Count}, CachedUserId = {CachedUserId}, TokenFetchTime = {TokenFetchTime:O} }}";
}
