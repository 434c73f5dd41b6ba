/*
 * Checks when the Firebase token is reused and when a new one is fetched. Each test builds its own
 * signed-in world, primes or skips the cache through GetFreshTokenAsync, then leaves one token
 * failure pending in the backend simulation. Whether that failure surfaces tells a fetch from a
 * reuse. The cached token and the user it belongs to are read from FirebaseUserState.Current.
 */
using Velmora.Cloud;
using Velmora.Firebase;

namespace Velmora.Tests.SignIn;

public sealed class TokenCacheTests
{
    // A pending injected token failure shows whether a call fetched: a reuse leaves it pending.
    private static void FailNextFetch(SignInWorld world) => world.Backend.Simulation.InjectFailure(CloudOperation.Token, "token refused");

    [Theory]
    [InlineData(54 * 60.0, false)]
    [InlineData(55 * 60.0, false)]
    [InlineData(55 * 60.0 + 1e-7, true)]
    public void A_token_is_reused_for_the_same_user_until_it_is_strictly_older_than_55_minutes(double seconds, bool fetches)
    {
        using var world = new SignInWorld();
        world.SignUp("ana@example.com");
        var first = world.Run(FirebaseUserData.GetFreshTokenAsync());
        Assert.NotNull(world.Backend.VerifyIdToken(first));

        // Rounding keeps the one-tick case exact: 3300.0000001 seconds becomes 33,000,000,001
        // ticks, where a plain cast could drop the last tick and land on the 55-minute limit.
        world.Host.Clock.SetUtcNow(world.Host.Clock.UtcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond)));
        FailNextFetch(world);
        var next = FirebaseUserData.GetFreshTokenAsync();

        if (fetches)
        {
            Assert.Equal("token refused", world.Failure(next).Message);
            // A refused fetch does not clear the old token.
            Assert.Equal(first, FirebaseUserState.Current.CachedToken);
        }
        else
        {
            Assert.Equal(first, world.Run(next));
            // The forced fetch meets the failure still pending, so the call before it made no
            // token request.
            Assert.Equal("token refused", world.Failure(world.Backend.Auth.CurrentUser!.TokenAsync(true)).Message);
        }
    }

    [Fact]
    public void Another_user_gets_a_token_of_his_own_and_a_failed_fetch_keeps_the_cache_for_a_later_try()
    {
        using var world = new SignInWorld();
        var ana = world.SignUp("ana@example.com");
        var anaToken = world.Run(FirebaseUserData.GetFreshTokenAsync());
        world.Backend.Auth.SignOut();
        var bea = world.SignUp("bea@example.com");

        // The cache still holds Ana's entry here, so a fetch shows that the user is compared as
        // well as the age.
        FailNextFetch(world);
        world.Failure(FirebaseUserData.GetFreshTokenAsync());
        Assert.Equal(ana.UserId, FirebaseUserState.Current.CachedUserId);
        Assert.Equal(anaToken, FirebaseUserState.Current.CachedToken);
        Assert.Contains(world.Logs.Messages, m => m.StartsWith("Error obteniendo token Firebase: ", StringComparison.Ordinal));

        // The injected failure is used up by now, so the retry succeeds with a token whose subject
        // is Bea.
        var beaToken = world.Run(FirebaseUserData.GetFreshTokenAsync());
        Assert.Equal(bea.UserId, world.Backend.VerifyIdToken(beaToken).Subject);
        Assert.DoesNotContain(world.Logs.Messages, m => m.Contains(anaToken, StringComparison.Ordinal) || m.Contains(beaToken, StringComparison.Ordinal));
        Assert.DoesNotContain(anaToken, Directory.EnumerateFiles(world.DataFolder, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains("backend", StringComparison.Ordinal)).Select(File.ReadAllText));
    }

    [Fact]
    public void Nobody_signed_in_fails_without_asking_the_backend()
    {
        using var world = new SignInWorld();
        FailNextFetch(world);

        Assert.Equal("No hay usuario autenticado", world.Failure(FirebaseUserData.GetFreshTokenAsync()).Message);

        // The failure injected before sign-in is still waiting for this first real fetch, which
        // proves the earlier call stopped before the backend.
        world.SignUp("ana@example.com");
        Assert.Equal("token refused", world.Failure(FirebaseUserData.GetFreshTokenAsync()).Message);
    }
}
