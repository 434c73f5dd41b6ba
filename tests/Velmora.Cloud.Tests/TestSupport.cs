using Velmora.Cloud.Auth;

namespace Velmora.Cloud.Tests;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-cloud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The main thread's queue as the runtime will drain it once per frame.</summary>
public sealed class ManualMainThread
{
    private readonly Queue<Action> queue = new();

    public int Pending
    {
        get
        {
            lock (queue)
            {
                return queue.Count;
            }
        }
    }

    public void Post(Action action)
    {
        lock (queue)
        {
            queue.Enqueue(action);
        }
    }

    /// <summary>Runs everything queued, including what the run queues, until nothing is left.</summary>
    public void Drain()
    {
        while (true)
        {
            Action next;
            lock (queue)
            {
                if (queue.Count == 0)
                {
                    return;
                }
                next = queue.Dequeue();
            }
            next();
        }
    }

    /// <summary>Drains until the task completes (work on workers posts back later).</summary>
    public T Wait<T>(Task<T> task)
    {
        WaitDone(task);
        return task.GetAwaiter().GetResult();
    }

    public void Wait(Task task)
    {
        WaitDone(task);
        task.GetAwaiter().GetResult();
    }

    private void WaitDone(Task task)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted)
        {
            Drain();
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The backend call never completed.");
            }
            Thread.Sleep(1);
        }
    }
}

/// <summary>A clock tests move by hand; its timers fire when it is moved past their time.</summary>
public sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    private readonly List<ManualTimer> timers = [];
    private DateTimeOffset now = start;

    public DateTimeOffset Now
    {
        get
        {
            lock (timers)
            {
                return now;
            }
        }
        set
        {
            List<ManualTimer> due;
            lock (timers)
            {
                now = value;
                due = timers.Where(t => t.Due <= value).ToList();
                timers.RemoveAll(due.Contains);
            }
            foreach (var timer in due)
            {
                timer.Fire();
            }
        }
    }

    /// <summary>Timers waiting for the clock.</summary>
    public int PendingTimers
    {
        get
        {
            lock (timers)
            {
                return timers.Count;
            }
        }
    }

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;

    /// <summary>Waits (in real time) until something waits on this clock.</summary>
    public void AwaitPendingTimer()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (PendingTimers == 0)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("Nothing started waiting on the test clock.");
            }
            Thread.Sleep(1);
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private void Schedule(ManualTimer timer, TimeSpan dueTime)
    {
        lock (timers)
        {
            timers.Remove(timer);
            if (dueTime != Timeout.InfiniteTimeSpan)
            {
                timer.Due = now + dueTime;
                timers.Add(timer);
            }
        }
    }

    // One-shot timers are all the backend's waits need.
    private sealed class ManualTimer(TestClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            clock.Schedule(this, dueTime);
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose() => clock.Schedule(this, Timeout.InfiniteTimeSpan);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>Backends for tests: fast hashing, no seed unless asked, a folder of their own.</summary>
public static class TestBackend
{
    public const string Password = "correct horse";

    public static EmbeddedBackend Open(string folder, Action<Action>? post = null, TimeProvider? clock = null, bool seed = false,
        Func<Task<GoogleAccountChoice?>>? chooseGoogleAccount = null, int passwordIterations = 1000) =>
        EmbeddedBackend.Open(new CloudSettings
        {
            DataFolder = folder,
            PasswordIterations = passwordIterations,
            PostToMainThread = post ?? (a => a()),
            Clock = clock ?? TimeProvider.System,
            LoadSeed = seed,
            ChooseGoogleAccount = chooseGoogleAccount,
        });

    /// <summary>Creates and signs in an e-mail account (inline backends only).</summary>
    public static async Task<AuthUser> SignUp(EmbeddedBackend backend, string email) =>
        (await backend.Auth.CreateUserWithEmailAndPasswordAsync(email, Password)).User!;

    public static Task SignIn(EmbeddedBackend backend, string email) => backend.Auth.SignInWithEmailAndPasswordAsync(email, Password);

    /// <summary>Makes a user an administrator the only way there is: in the backend's own account document.</summary>
    public static void MakeAdmin(EmbeddedBackend backend, string uid) =>
        backend.Admin.MergeDocument("UsersData", uid, new Dictionary<string, object?> { ["user_role"] = "admin" });

    /// <summary>The error a call's task ends with; fails the test when it succeeds.</summary>
    public static async Task<Exception> Failure(Task task)
    {
        var error = await Record.ExceptionAsync(() => task);
        Assert.NotNull(error);
        return error;
    }
}
