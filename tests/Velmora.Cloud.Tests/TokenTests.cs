/*
 * Exercises the ID tokens that an embedded backend signs for its users. A test opens a backend on
 * a fresh folder, signs up an account and asks for its token, then checks how VerifyIdToken treats
 * it, whether it shows up in the log, or how a failed request surfaces. Where expiry matters, a
 * TestClock moved by hand drives the backend, so no hour passes in real time. The folder is
 * declared before the backend because using disposes in reverse order, which closes the backend
 * before its folder is deleted.
 */
using System.Buffers.Text;
using System.Text;
using Velmora.Cloud.Auth;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Tests;

public class TokenTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task A_fresh_token_names_its_user_and_a_forced_refresh_signs_a_new_one()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path, clock: new TestClock(Start));
        var user = await TestBackend.SignUp(backend, "ana@example.com");

        // The clock stands still throughout, so the two forced tokens must differ by something
        // other than their times, while the unforced call in between must hand back the first
        // token unchanged.
        var first = (await user.TokenAsync(true));
        var cached = (await user.TokenAsync(false));
        var refreshed = (await user.TokenAsync(true));

        Assert.Equal(first, cached);
        Assert.NotEqual(first, refreshed);
        var claims = backend.VerifyIdToken(refreshed);
        Assert.Equal(user.UserId, claims.Subject);
        Assert.Equal("ana@example.com", claims.Email);
    }

    public static TheoryData<string> Forgeries => new() { "expired", "payload changed", "signature changed", "other backend", "garbage", "empty" };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task Expired_tampered_and_foreign_tokens_are_refused(string forgery)
    {
        using var folder = new TempFolder();
        using var otherFolder = new TempFolder();
        var clock = new TestClock(Start);
        using var backend = TestBackend.Open(folder.Path, clock: clock);
        var user = await TestBackend.SignUp(backend, "ana@example.com");
        var token = (await user.TokenAsync(true));
        var parts = token.Split('.');

        string presented;
        switch (forgery)
        {
            // Exactly one hour after signing counts as expired; together with the test that
            // accepts 59:59, this pins the lifetime to the second.
            case "expired":
                clock.Now = Start.AddHours(1);
                presented = token;
                break;
            case "payload changed":
                // The user id must occur literally in the decoded payload: if nothing were
                // replaced, the token would stay valid and the case would fail.
                var claims = Encoding.UTF8.GetString(Base64Url.DecodeFromChars(parts[1])).Replace(user.UserId, "someone-else", StringComparison.Ordinal);
                presented = parts[0] + "." + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(claims)) + "." + parts[2];
                break;
            case "signature changed":
                var signature = Base64Url.DecodeFromChars(parts[2]);
                // Flipping one bit keeps the signature's length and encoding intact, so only its
                // value can give the forgery away.
                signature[0] ^= 1;
                presented = parts[0] + "." + parts[1] + "." + Base64Url.EncodeToString(signature);
                break;
            case "other backend":
                // Same address and same clock, but its own folder and so its own signing key: the
                // token is well formed and unexpired, yet foreign.
                using (var other = TestBackend.Open(otherFolder.Path, clock: clock))
                {
                    presented = await (await TestBackend.SignUp(other, "ana@example.com")).TokenAsync(true);
                }
                break;
            case "garbage":
                presented = "a.b.c";
                break;
            default:
                presented = "";
                break;
        }

        var error = Assert.Throws<AuthException>(() => backend.VerifyIdToken(presented));
        Assert.Equal(AuthErrorCode.InvalidToken, error.ErrorCode);
    }

    [Fact]
    public async Task A_token_is_accepted_until_just_before_its_expiry()
    {
        using var folder = new TempFolder();
        var clock = new TestClock(Start);
        using var backend = TestBackend.Open(folder.Path, clock: clock);
        var token = await (await TestBackend.SignUp(backend, "ana@example.com")).TokenAsync(true);

        clock.Now = Start.AddMinutes(59).AddSeconds(59);

        Assert.NotNull(backend.VerifyIdToken(token));
    }

    [Fact]
    public async Task Tokens_and_signing_keys_never_reach_the_log()
    {
        using var folder = new TempFolder();
        using var capture = new LogCapture();
        string token;
        // The backend is closed before the log is searched, so messages written while it shuts
        // down are covered too.
        using (var backend = TestBackend.Open(folder.Path))
        {
            token = await (await TestBackend.SignUp(backend, "ana@example.com")).TokenAsync(true);
        }
        var key = Convert.ToHexString(File.ReadAllBytes(Path.Combine(folder.Path, "token_signing.key")));

        Assert.DoesNotContain(capture.Messages, m => m.Contains(token, StringComparison.Ordinal) || m.Contains(key, StringComparison.OrdinalIgnoreCase));
        // Unix file modes are not supported on Windows; elsewhere the key file must be exactly
        // 0600, readable and writable by its owner alone.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder.Path, "token_signing.key")));
        }
    }

    [Fact]
    public async Task A_failed_token_request_fails_its_task()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var user = await TestBackend.SignUp(backend, "ana@example.com");
        // One injected failure is used up by one token request: the first call fails with this
        // message and the next succeeds.
        backend.Simulation.InjectFailure(CloudOperation.Token, "token service down");

        Assert.Equal("token service down", (await TestBackend.Failure(user.TokenAsync(true))).Message);
        Assert.NotEmpty((await user.TokenAsync(true)));
    }
}
