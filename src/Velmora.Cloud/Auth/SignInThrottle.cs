using System.Collections.Concurrent;

namespace Velmora.Cloud.Auth;

/// <summary>
/// Slows password guessing per e-mail address, whether or not an account has it (so the delay tells nothing):
/// after <see cref="FreeFailures"/> wrong passwords in a row, a try waits until <see cref="Step"/> has passed since
/// the last failure: 1 s, doubling to at most 30 s. A success clears the address. The count is kept in the
/// backend store, so a restart does not clear it; tries for one address are taken one at a time, so tries sent
/// together still wait in turn. Waits run on the backend's clock.
/// </summary>
internal sealed class SignInThrottle(BackendStore store, TimeProvider clock)
{
    /// <summary>Wrong passwords in a row that cost no wait.</summary>
    public const int FreeFailures = 5;

    private static readonly TimeSpan FirstStep = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LongestStep = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, SemaphoreSlim> turns = new(StringComparer.Ordinal);

    /// <summary>The wait after that many wrong passwords in a row.</summary>
    public static TimeSpan Step(int failures)
    {
        if (failures < FreeFailures)
        {
            return TimeSpan.Zero;
        }
        var doublings = Math.Min(failures - FreeFailures, 5);
        var step = FirstStep * (1 << doublings);
        return step < LongestStep ? step : LongestStep;
    }

    /// <summary>Waits for the address's turn and its delay; dispose the result when the try has been answered.</summary>
    public async Task<IDisposable> WaitTurnAsync(string emailKey)
    {
        var turn = turns.GetOrAdd(emailKey, _ => new SemaphoreSlim(1, 1));
        await turn.WaitAsync().ConfigureAwait(false);
        try
        {
            var (failures, lastMs) = Read(emailKey);
            var step = Step(failures);
            var remaining = DateTimeOffset.FromUnixTimeMilliseconds(lastMs) + step - clock.GetUtcNow();
            if (remaining > TimeSpan.Zero)
            {
                // A clock set back never makes a try wait longer than its step.
                await Task.Delay(remaining < step ? remaining : step, clock).ConfigureAwait(false);
            }
        }
        catch
        {
            turn.Release();
            throw;
        }
        return new Turn(turn);
    }

    public void RecordFailure(string emailKey)
    {
        lock (store.Gate)
        {
            BackendStore.Bind(store.Command(
                """
                INSERT INTO sign_in_failures (email_key, failures, last_failure_ms) VALUES ($key, 1, $now)
                ON CONFLICT(email_key) DO UPDATE SET failures = failures + 1, last_failure_ms = excluded.last_failure_ms
                """, "$key", "$now"), emailKey, clock.GetUtcNow().ToUnixTimeMilliseconds()).ExecuteNonQuery();
        }
    }

    public void Clear(string emailKey)
    {
        lock (store.Gate)
        {
            BackendStore.Bind(store.Command("DELETE FROM sign_in_failures WHERE email_key = $key", "$key"), emailKey).ExecuteNonQuery();
        }
    }

    private (int Failures, long LastMs) Read(string emailKey)
    {
        lock (store.Gate)
        {
            using var reader = BackendStore.Bind(store.Command(
                "SELECT failures, last_failure_ms FROM sign_in_failures WHERE email_key = $key", "$key"), emailKey).ExecuteReader();
            return reader.Read() ? (reader.GetInt32(0), reader.GetInt64(1)) : (0, 0);
        }
    }

    private sealed class Turn(SemaphoreSlim turn) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
            {
                turn.Release();
            }
        }
    }
}
