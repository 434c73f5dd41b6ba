/*
 * Checks what a failed e-mail sign-in costs and says, how older password hashes are renewed, and
 * how repeated failures slow further tries. The hashing tests open one folder twice, first with
 * OldIterations and then with CurrentIterations, and look at the hasher's counter or the stored
 * row. The waiting tests run on a TestClock, where a try that has to wait shows up as a pending
 * timer. FailsWithoutWaiting and FailsAfterWaiting each make one wrong try and assert which of the
 * two cases it was.
 */
using Microsoft.Data.Sqlite;
using Velmora.Cloud.Auth;

namespace Velmora.Cloud.Tests;

public class PasswordGuessingTests
{
    /// <summary>
    /// The two counts differ so that a number alone tells which build made a hash or how much work
    /// was done.
    /// </summary>
    private const int OldIterations = 1000;
    private const int CurrentIterations = 2000;
    private static readonly DateTimeOffset Start = new(2026, 5, 1, 9, 0, 0, TimeSpan.Zero);

    private static int StoredIterations(string folder, string email)
    {
        // Reads the store past the backend, on a second connection while the backend may still
        // have it open. ReadOnly keeps the check from changing or creating the database, and
        // without pooling the file handle is released on dispose, so the folder can be deleted.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "backend.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT password_iterations FROM accounts WHERE email = $email";
        command.Parameters.AddWithValue("$email", email);
        // ExecuteScalar gives null when no row matches, and Convert turns null into 0, so an
        // unknown address reads as 0 iterations instead of failing.
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A folder whose accounts were made by a build with a lower work factor: "old" has a password, "gia" signs in with Google.</summary>
    private static async Task<TempFolder> FolderWithOlderAccounts()
    {
        // Not disposed here: the caller owns the folder. The backend is closed when the method
        // ends, so the caller can open the folder again with another count.
        var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path, passwordIterations: OldIterations,
            chooseGoogleAccount: () => Task.FromResult<GoogleAccountChoice?>(new("gia@example.com", "Gia", "gia secret", IsNew: true)));
        await TestBackend.SignUp(backend, "old@example.com");
        backend.GoogleSignIn.Configuration = new GoogleSignInConfiguration("velmora-desktop.local");
        await backend.Auth.SignInWithCredentialAsync(GoogleAuthProvider.GetCredential((await backend.GoogleSignIn.SignIn()).IdToken, null));
        return folder;
    }

    [Theory]
    [InlineData("new@example.com", "wrong horse")] // a wrong password against a current hash
    [InlineData("old@example.com", "wrong horse")] // a wrong password against an older, cheaper hash
    [InlineData("zoe@example.com", TestBackend.Password)] // an unknown address
    [InlineData("gia@example.com", TestBackend.Password)] // an account without a password
    public async Task Every_failing_sign_in_does_the_work_of_one_derivation_at_the_current_count_and_says_the_same(string email, string password)
    {
        using var folder = await FolderWithOlderAccounts();
        using var backend = TestBackend.Open(folder.Path, passwordIterations: CurrentIterations);
        // Signed up after the reopening, so this account has a hash at the current count, unlike
        // the two accounts made earlier.
        await TestBackend.SignUp(backend, "new@example.com");
        backend.Auth.SignOut();
        // Taken after the sign-up, whose own hashing would otherwise be counted as part of the
        // failing sign-in.
        var before = backend.PasswordHasher.IterationsDone;

        var error = Assert.IsType<AuthException>(await TestBackend.Failure(backend.Auth.SignInWithEmailAndPasswordAsync(email, password)));

        Assert.Equal(CurrentIterations, backend.PasswordHasher.IterationsDone - before);
        Assert.Equal(AuthErrorCode.InvalidCredential, error.ErrorCode);
        Assert.Equal("The e-mail address or the password is wrong.", error.Message);
    }

    [Fact]
    public async Task An_older_hash_is_replaced_at_the_next_successful_sign_in_and_still_lets_the_user_in()
    {
        using var folder = await FolderWithOlderAccounts();
        using var backend = TestBackend.Open(folder.Path, passwordIterations: CurrentIterations);

        await TestBackend.SignIn(backend, "old@example.com");
        // Read before the second sign-in, so the new count must come from the first one.
        var rehashed = StoredIterations(folder.Path, "old@example.com");
        backend.Auth.SignOut();
        // Signing in again proves that the replacement hash still fits the same password.
        await TestBackend.SignIn(backend, "old@example.com");

        Assert.Equal(CurrentIterations, rehashed);
        Assert.Equal("old@example.com", backend.Auth.CurrentUser!.Email);
    }

    /// <summary>
    /// Five failures give 1 second, and each further one doubles it: 2, 4, 8, 16. Ten would give 32
    /// and is cut to 30. Forty would mean 35 doublings, more than an int can hold, so that row
    /// checks that the limit also holds far beyond the table.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 4)]
    [InlineData(8, 8)]
    [InlineData(9, 16)]
    [InlineData(10, 30)]
    [InlineData(40, 30)]
    public void The_wait_starts_at_one_second_after_five_wrong_passwords_and_doubles_to_thirty(int failures, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), SignInThrottle.Step(failures));

    private static async Task<AuthException> FailsWithoutWaiting(EmbeddedBackend backend, TestClock clock, string email)
    {
        var error = await TestBackend.Failure(backend.Auth.SignInWithEmailAndPasswordAsync(email, "wrong horse"));
        // The clock is not advanced here, so a try that had to wait would not have ended; the zero
        // also shows that no timer was left behind.
        Assert.Equal(0, clock.PendingTimers);
        return Assert.IsType<AuthException>(error);
    }

    private static async Task<AuthException> FailsAfterWaiting(EmbeddedBackend backend, TestClock clock, string email, TimeSpan wait)
    {
        // Started but not awaited, because it can end only after the clock is moved below.
        var attempt = backend.Auth.SignInWithEmailAndPasswordAsync(email, "wrong horse");
        // The timer must exist before the clock moves. Advancing earlier would start the wait from
        // the later time, and it would end later than the test expects.
        clock.AwaitPendingTimer();
        // Stops one millisecond short to show that the wait is not shorter than expected; the last
        // millisecond shows that it is not longer. For 1 second that is 999 ms, then 1 ms.
        clock.Advance(wait - TimeSpan.FromMilliseconds(1));
        Assert.False(attempt.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        return Assert.IsType<AuthException>(await TestBackend.Failure(attempt));
    }

    /// <summary>
    /// One address has an account and the other has none; both must be slowed in the same way.
    /// </summary>
    [Theory]
    [InlineData("ana@example.com")]
    [InlineData("nobody@example.com")]
    public async Task From_the_fifth_wrong_password_in_a_row_each_try_waits_on_the_clock_and_a_restart_keeps_the_count(string email)
    {
        using var folder = new TempFolder();
        var clock = new TestClock(Start);
        using (var backend = TestBackend.Open(folder.Path, clock: clock))
        {
            await TestBackend.SignUp(backend, "ana@example.com");
            backend.Auth.SignOut();
            var first = await FailsWithoutWaiting(backend, clock, email);
            // With the first try above, this makes five failures without a wait. The fifth sets
            // the wait for the sixth try, so the waits that follow are Step(5) = 1 second and
            // Step(6) = 2 seconds.
            for (var i = 2; i <= SignInThrottle.FreeFailures; i++)
            {
                await FailsWithoutWaiting(backend, clock, email);
            }

            var sixth = await FailsAfterWaiting(backend, clock, email, TimeSpan.FromSeconds(1));
            await FailsAfterWaiting(backend, clock, email, TimeSpan.FromSeconds(2));

            // A try that waited fails with the same message and code as one that did not.
            Assert.Equal(first.Message, sixth.Message);
            Assert.Equal(first.ErrorCode, sixth.ErrorCode);
            // Another address is not slowed by this one.
            await FailsWithoutWaiting(backend, clock, "bea@example.com");
        }
        using (var backend = TestBackend.Open(folder.Path, clock: clock))
        {
            // The eighth try, after seven failures: Step(7) = 4 seconds. The backend is new, so
            // the count must have been kept in the folder.
            await FailsAfterWaiting(backend, clock, email, TimeSpan.FromSeconds(4));
        }
    }

    [Fact]
    public async Task A_success_ends_the_wait_and_the_count_starts_again()
    {
        using var folder = new TempFolder();
        var clock = new TestClock(Start);
        using var backend = TestBackend.Open(folder.Path, clock: clock);
        await TestBackend.SignUp(backend, "ana@example.com");
        backend.Auth.SignOut();
        for (var i = 0; i < SignInThrottle.FreeFailures; i++)
        {
            await FailsWithoutWaiting(backend, clock, "ana@example.com");
        }

        // The right password has to wait as well, since the wait depends on the five failures
        // before it and not on this try.
        var success = backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", TestBackend.Password);
        clock.AwaitPendingTimer();
        clock.Advance(TimeSpan.FromSeconds(1));
        await success;
        backend.Auth.SignOut();

        // If the count still stood at five, the first of these tries would wait. Five free
        // failures in a row show that it went back to zero.
        for (var i = 0; i < SignInThrottle.FreeFailures; i++)
        {
            await FailsWithoutWaiting(backend, clock, "ana@example.com");
        }
        Assert.Equal(0, clock.PendingTimers);
    }
}
