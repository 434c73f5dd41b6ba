/*
 * Checks how the embedded backend turns JSON files dropped in its inbox folder into message
 * events, and how it hands out the launch message and the registration token. A file is read only
 * after two polls a settle time apart have found it unchanged, so the tests poll, advance a
 * TestClock and poll again. Events go through the post delegate given to TestBackend.Open: with a
 * ManualMainThread they wait for Drain, and without a delegate they have arrived when the poll
 * returns. The TempFolder is declared before the backend, so the backend is disposed before its
 * folder.
 */
using Velmora.Cloud.Messaging;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Tests;

public class MessagingTests
{
    /// <summary>
    /// Taken from the backend's own default, so advancing the clock by exactly this much just meets
    /// the limit.
    /// </summary>
    private static readonly TimeSpan Settle = EmbeddedCloudMessaging.DefaultSettleTime;

    /// <summary>Polls once to see the files, lets them stay unchanged for a poll interval, and polls again.</summary>
    private static int PollSettled(EmbeddedBackend backend, TestClock clock)
    {
        // The first poll only notes the file's state, hence 0. The helper therefore suits only
        // files that no earlier poll has seen.
        Assert.Equal(0, backend.PollMessageInbox());
        clock.Advance(Settle);
        return backend.PollMessageInbox();
    }

    [Fact]
    public void A_message_file_dropped_in_the_inbox_is_delivered_once_on_the_main_thread()
    {
        using var folder = new TempFolder();
        var main = new ManualMainThread();
        var clock = new TestClock(DateTimeOffset.UnixEpoch);
        using var backend = TestBackend.Open(folder.Path, main.Post, clock);
        var received = new List<CloudMessage>();
        backend.Messaging.MessageReceived += (_, e) => received.Add(e.Message);
        File.WriteAllText(Path.Combine(backend.MessageInbox, "m1.json"),
            """{"message_id": "m-1", "from": "velmora", "notification": {"title": "Hola", "body": "Nuevos fondos"}, "data": {"modal_id": "summer", "action": "open"}}""");

        Assert.Equal(1, PollSettled(backend, clock));
        // The poll has counted the message, but its event is only posted; the handler runs inside
        // Drain.
        Assert.Empty(received);
        main.Drain();
        // Another settle time and poll would deliver the file again if it were still a candidate.
        // The 0 here and the single message below show that it is not.
        clock.Advance(Settle);
        Assert.Equal(0, backend.PollMessageInbox());
        main.Drain();

        var message = Assert.Single(received);
        Assert.Equal(("m-1", "velmora", "Hola", false), (message.MessageId, message.From, message.Notification?.Title, message.NotificationOpened));
        // The data pairs keep the order they have in the JSON text.
        Assert.Equal(["modal_id", "action"], message.Data.Select(d => d.Key));
        Assert.Equal("summer", message.DataValue("modal_id"));
    }

    [Fact]
    public void Polls_that_overlap_deliver_each_message_file_once()
    {
        using var folder = new TempFolder();
        var main = new ManualMainThread();
        var clock = new TestClock(DateTimeOffset.UnixEpoch);
        using var backend = TestBackend.Open(folder.Path, main.Post, clock);
        var received = new List<string?>();
        backend.Messaging.MessageReceived += (_, e) => received.Add(e.Message.MessageId);
        for (var i = 0; i < 200; i++)
        {
            File.WriteAllText(Path.Combine(backend.MessageInbox, $"m{i}.json"), "{\"message_id\": \"m-" + i + "\"}");
        }

        // One poll notes all 200 files at the same clock time, so they become ready together and
        // the four parallel polls compete for every one of them.
        Assert.Equal(0, backend.PollMessageInbox());
        clock.Advance(Settle);
        var counts = new int[4];
        // Each poll writes only its own slot, so the array needs no lock. How the files are split
        // among the polls is open; only the sum is fixed.
        Parallel.For(0, counts.Length, p => counts[p] = backend.PollMessageInbox());
        // The handlers run here, on the test's thread after the polls have ended, so the plain
        // List is enough.
        main.Drain();

        Assert.Equal(200, counts.Sum());
        Assert.Equal(200, received.Count);
        // A count of 200 could hide one lost and one doubled message; 200 different ids cannot.
        Assert.Equal(200, received.Distinct().Count());
    }

    [Fact]
    public void A_complete_file_that_is_not_a_message_is_set_aside_with_a_warning()
    {
        using var folder = new TempFolder();
        var clock = new TestClock(DateTimeOffset.UnixEpoch);
        using var backend = TestBackend.Open(folder.Path, clock: clock);
        using var capture = new LogCapture();
        var received = 0;
        backend.Messaging.MessageReceived += (_, _) => received++;
        File.WriteAllText(Path.Combine(backend.MessageInbox, "bad.json"), "{ not json");

        // A file that is set aside does not count as delivered, so the settled poll returns 0 as
        // well.
        Assert.Equal(0, PollSettled(backend, clock));

        Assert.Equal(0, received);
        Assert.True(File.Exists(Path.Combine(backend.MessageInbox, "bad.json.rejected")));
        Assert.Contains(capture.Messages, m => m.StartsWith("[EmbeddedBackend] Message file bad.json is not a message", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_caught_half_written_waits_until_it_has_stayed_unchanged_for_a_poll_interval()
    {
        using var folder = new TempFolder();
        var clock = new TestClock(DateTimeOffset.UnixEpoch);
        using var backend = TestBackend.Open(folder.Path, clock: clock);
        var received = new List<string?>();
        backend.Messaging.MessageReceived += (_, e) => received.Add(e.Message.DataValue("modal_id"));
        var file = Path.Combine(backend.MessageInbox, "m1.json");
        // The text stops inside the key modal_id. Parsing it at this point would fail and set the
        // file aside as not a message.
        File.WriteAllText(file, """{"message_id": "m-1", "data": {"modal_""");

        var whileWriting = backend.PollMessageInbox();
        // One millisecond short of the settle time, so this poll must still leave the file alone.
        clock.Advance(Settle - TimeSpan.FromMilliseconds(1));
        var tooSoon = backend.PollMessageInbox();
        // The append changes the file, so the wait starts again. It counts from the poll that
        // notices the change, not from the write: the third poll comes a full settle time later
        // and still returns 0, and only the fourth delivers.
        File.AppendAllText(file, """id": "summer"}}""");
        clock.Advance(Settle);
        var justChanged = backend.PollMessageInbox();
        clock.Advance(Settle);
        var settled = backend.PollMessageInbox();

        Assert.Equal((0, 0, 0, 1), (whileWriting, tooSoon, justChanged, settled));
        Assert.Equal(["summer"], received);
        // The inbox is empty: the delivered file is gone and no .rejected copy was made on the
        // way.
        Assert.Empty(Directory.GetFiles(backend.MessageInbox));
    }

    [Fact]
    public async Task The_message_that_opened_the_app_is_given_once()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        // This file name is special: GetInitialMessageAsync reads it directly, with no polls and
        // no settle time.
        File.WriteAllText(Path.Combine(backend.MessageInbox, "initial_message.json"), """{"message_id": "open-1", "data": {"modal_id": "a"}}""");

        var first = await backend.Messaging.GetInitialMessageAsync();
        var second = await backend.Messaging.GetInitialMessageAsync();

        Assert.Equal("open-1", first?.MessageId);
        // The JSON holds no such flag; it is set because the message came by this route. A message
        // from the inbox has it false.
        Assert.True(first!.NotificationOpened);
        Assert.Null(second);
    }

    [Fact]
    public async Task The_registration_token_is_stable_across_runs_and_announced_once_per_run()
    {
        using var folder = new TempFolder();
        string token;
        using (var backend = TestBackend.Open(folder.Path))
        {
            var announced = new List<string>();
            // Attached before the first GetTokenAsync, because the announcement comes with that
            // call. The second call returns the same token and adds nothing to the list.
            backend.Messaging.TokenReceived += (_, e) => announced.Add(e.Token);
            token = await backend.Messaging.GetTokenAsync();
            Assert.Equal(token, await backend.Messaging.GetTokenAsync());
            Assert.Equal([token], announced);
            Assert.True(await backend.Messaging.RequestPermissionAsync());
        }
        // A new backend on the same folder, so an equal token must come from what the first run
        // left there.
        using (var backend = TestBackend.Open(folder.Path))
        {
            Assert.Equal(token, await backend.Messaging.GetTokenAsync());
        }
    }

    [Fact]
    public void An_injected_message_arrives_through_the_main_thread()
    {
        using var folder = new TempFolder();
        var main = new ManualMainThread();
        using var backend = TestBackend.Open(folder.Path, main.Post);
        string? seen = null;
        backend.Messaging.MessageReceived += (_, e) => seen = e.Message.MessageId;

        // Skips the inbox and its settle time, but the event is still posted, so nothing is seen
        // before Drain.
        backend.InjectMessage(new CloudMessage("x-1", null, null, [], NotificationOpened: true));
        Assert.Null(seen);
        main.Drain();

        Assert.Equal("x-1", seen);
    }
}
