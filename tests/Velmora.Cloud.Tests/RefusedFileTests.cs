/*
 * Puts a FIFO or a symbolic link where the backend expects one of its own files (an inbox message,
 * the remote configuration, a stored object, the signing key, the database) and checks that it is
 * turned away without being read. PutRefused makes the entry. A link points to a readable file in
 * a second folder, so its content would show in the result if the link were followed. Calls that
 * might block on a FIFO are bounded by Within or WaitAsync, which turn a hang into a
 * TimeoutException.
 */
using System.Diagnostics;
using Velmora.Cloud.Messaging;
using Velmora.Cloud.Storage;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Tests;

/// <summary>Files of the backend's folder that must never be read: a FIFO (reading one would hang) and a link out of the folder.</summary>
public class RefusedFileTests
{
    /// <summary>
    /// Real time, not the TestClock. It is only an upper bound and is used up only when something
    /// hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static void PutRefused(string kind, string path, string outside, string outsideContent)
    {
        // The parent may not exist yet, and neither mkfifo nor a link creates it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (kind == "fifo")
        {
            // Needs a system with the mkfifo tool on its path. The path is passed as an argument
            // of its own, so spaces in it do no harm.
            using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else
        {
            // The target is a real file with the given content, so a refusal is due to the link
            // itself and not to a missing target.
            var target = Path.Combine(outside, "secret-" + Path.GetFileName(path));
            File.WriteAllText(target, outsideContent);
            File.CreateSymbolicLink(path, target);
        }
    }

    /// <summary>
    /// The work is synchronous, so it needs its own thread; run directly, a blocked read would stop
    /// the test before WaitAsync was reached. A timeout does not end the work, it only stops
    /// waiting for it.
    /// </summary>
    private static Task<T> Within<T>(Func<T> work) => Task.Run(work).WaitAsync(Patience);

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    public async Task A_refused_inbox_message_is_set_aside_undelivered(string kind)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var clock = new TestClock(DateTimeOffset.UnixEpoch);
        using var backend = TestBackend.Open(folder.Path, clock: clock);
        var delivered = 0;
        backend.Messaging.MessageReceived += (_, _) => delivered++;
        PutRefused(kind, Path.Combine(backend.MessageInbox, "m1.json"), outside.Path, """{"message_id": "stolen"}""");

        var polls = await Within(() =>
        {
            var first = backend.PollMessageInbox();
            clock.Advance(EmbeddedCloudMessaging.DefaultSettleTime);
            return first + backend.PollMessageInbox();
        });

        // Neither number can be negative, so a sum of 0 means that both are 0.
        Assert.Equal(0, polls + delivered);
        Assert.True(Path.Exists(Path.Combine(backend.MessageInbox, "m1.json.rejected")));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    public async Task A_refused_remote_configuration_file_fetches_nothing(string kind)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        PutRefused(kind, Path.Combine(folder.Path, "remote_config.json"), outside.Path, """{"app_version": "9.9"}""");
        // Capture starts before the backend opens, so a warning written during the opening is
        // caught too.
        using var log = new LogCapture();
        using var backend = await Within(() => TestBackend.Open(folder.Path));

        // The fetch ends without an exception: a refused file counts as having no values.
        await backend.RemoteConfig.FetchAsync().WaitAsync(Patience);
        await backend.RemoteConfig.ActivateAsync();

        // A key with neither a remote value nor a default reads as empty text. A followed link
        // would give 9.9.
        Assert.Equal("", backend.RemoteConfig.GetValue("app_version").StringValue);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("remote_config.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    public async Task A_refused_stored_file_is_not_found(string kind)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        using (var first = TestBackend.Open(folder.Path))
        {
            // Stored properly first, so the backend knows the object and only its bytes on disk
            // are swapped afterwards.
            first.Admin.PutObject("elements/1.png", [1], "image/png");
        }
        var file = Path.Combine(folder.Path, "storage", "velmora-catalogue.local", "elements", "1.png");
        File.Delete(file);
        PutRefused(kind, file, outside.Path, "root:x:0:0");
        using var backend = await Within(() => TestBackend.Open(folder.Path));

        var download = backend.Storage.RootReference.Child("elements/1.png").GetBytesAsync(2_097_152).WaitAsync(Patience);

        // The caller gets the error of an object that does not exist, with no sign of what stands
        // in its place.
        Assert.Equal(StorageErrorCode.ObjectNotFound, (await Assert.ThrowsAsync<StorageException>(() => download)).Code);
    }

    [Fact]
    public async Task A_signing_key_or_store_that_is_a_fifo_is_moved_aside_and_replaced()
    {
        using var folder = new TempFolder();
        PutRefused("fifo", Path.Combine(folder.Path, "token_signing.key"), folder.Path, "");
        PutRefused("fifo", Path.Combine(folder.Path, "backend.db"), folder.Path, "");

        // Opening and signing up both work, so the backend has made a fresh key and a fresh store.
        using (var backend = await Within(() => TestBackend.Open(folder.Path)))
        {
            await TestBackend.SignUp(backend, "ana@example.com");
        }

        // The entries are renamed, not deleted, and the suffix differs: damaged for the key,
        // foreign for the store.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "token_signing.key.damaged-*"));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "backend.db.foreign-*"));
        // A length of 32 shows a written key file; a FIFO would report 0.
        Assert.Equal(32, new FileInfo(Path.Combine(folder.Path, "token_signing.key")).Length);
    }
}
