using Velmora.Cloud;
using Velmora.Cloud.Auth;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Tests.SignIn;

/// <summary>
/// A composed app on a headless loop over a folder of its own, with the real embedded backend and its
/// document database initialised: what the sign-in flows and the user record need. The test body
/// never awaits; it steps frames until a task is done.
/// </summary>
public sealed class SignInWorld : IDisposable
{
    public const string Password = "correct horse";

    private readonly TempFolder folder = new();

    public SignInWorld()
    {
        Host = new HeadlessHost();
        App = AppComposition.Compose(Host.Loop, new AppOptions(folder.Path)
        {
            Backend = new BackendOptions { LoadSeed = false, PasswordIterations = 1 },
            Language = new LanguageOptions { Language = MultilanguageManager.ENG },
        });
        FirebaseInitializer.Firestore = Backend.DocumentDatabase;
        Logs = new LogCapture();
    }

    public HeadlessHost Host { get; }

    public AppComposition App { get; }

    public EmbeddedBackend Backend => App.Backend;

    public LogCapture Logs { get; }

    public string DataFolder => App.Folders.PersistentDataPath;

    /// <summary>Steps frames until the task has ended and gives its result (its exception when it failed).</summary>
    public T Run<T>(Task<T> task)
    {
        StepUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task)
    {
        StepUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Steps frames until the condition holds, giving workers (password hashing, file writes) a moment
    /// between frames; fails after a minute of wall-clock time, which only a lost continuation takes.
    /// </summary>
    public void StepUntil(Func<bool> condition) => Host.StepUntilDone(condition, seconds: 60);

    /// <summary>The error a task ends with; fails the test when it succeeds.</summary>
    public Exception Failure(Task task)
    {
        StepUntil(() => task.IsCompleted);
        Assert.True(task.IsFaulted, "The task was expected to fail.");
        return task.Exception!.GetBaseException();
    }

    /// <summary>Creates and signs in an e-mail account.</summary>
    public AuthUser SignUp(string email) => Run(Backend.Auth.CreateUserWithEmailAndPasswordAsync(email, Password)).User!;

    public bool Logged(string line) => Logs.Messages.Contains(line);

    public void Dispose()
    {
        Logs.Dispose();
        App.Dispose();
        Host.Dispose();
        folder.Dispose();
    }
}
