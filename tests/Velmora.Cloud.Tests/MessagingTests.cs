using Velmora.Cloud.Messaging;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Tests;

public class MessagingTests
{
    [Fact]
    public void A_message_file_dropped_in_the_inbox_is_delivered_once_on_the_main_thread()
    {
        using var folder = new TempFolder();
        var main = new ManualMainThread();
        using var backend = TestBackend.Open(folder.Path, main.Post);
        var received = new List<CloudMessage>();
        backend.Messaging.MessageReceived += (_, e) => received.Add(e.Message);
        File.WriteAllText(Path.Combine(backend.MessageInbox, "m1.json"),
            """{"message_id": "m-1", "from": "velmora", "notification": {"title": "Hola", "body": "Nuevos fondos"}, "data": {"modal_id": "summer", "action": "open"}}""");

        Assert.Equal(1, backend.PollMessageInbox());
        Assert.Empty(received);
        main.Drain();
        Assert.Equal(0, backend.PollMessageInbox());
        main.Drain();

        var message = Assert.Single(received);
        Assert.Equal(("m-1", "velmora", "Hola", false), (message.MessageId, message.From, message.Notification?.Title, message.NotificationOpened));
        Assert.Equal(["modal_id", "action"], message.Data.Select(d => d.Key));
        Assert.Equal("summer", message.DataValue("modal_id"));
    }

    [Fact]
    public void Polls_that_overlap_deliver_each_message_file_once()
    {
        using var folder = new TempFolder();
        var main = new ManualMainThread();
        using var backend = TestBackend.Open(folder.Path, main.Post);
        var received = new List<string?>();
        backend.Messaging.MessageReceived += (_, e) => received.Add(e.Message.MessageId);
        for (var i = 0; i < 200; i++)
        {
            File.WriteAllText(Path.Combine(backend.MessageInbox, $"m{i}.json"), "{\"message_id\": \"m-" + i + "\"}");
        }

        var counts = new int[4];
        Parallel.For(0, counts.Length, p => counts[p] = backend.PollMessageInbox());
        main.Drain();

        Assert.Equal(200, counts.Sum());
        Assert.Equal(200, received.Count);
        Assert.Equal(200, received.Distinct().Count());
    }

    [Fact]
    public void A_damaged_message_file_is_set_aside_with_a_warning()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        using var capture = new LogCapture();
        var received = 0;
        backend.Messaging.MessageReceived += (_, _) => received++;
        File.WriteAllText(Path.Combine(backend.MessageInbox, "bad.json"), "{ not json");

        Assert.Equal(0, backend.PollMessageInbox());

        Assert.Equal(0, received);
        Assert.True(File.Exists(Path.Combine(backend.MessageInbox, "bad.json.rejected")));
        Assert.Contains(capture.Messages, m => m.StartsWith("[EmbeddedBackend] Message file bad.json is not a message", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_message_that_opened_the_app_is_given_once()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        File.WriteAllText(Path.Combine(backend.MessageInbox, "initial_message.json"), """{"message_id": "open-1", "data": {"modal_id": "a"}}""");

        var first = await backend.Messaging.GetInitialMessageAsync();
        var second = await backend.Messaging.GetInitialMessageAsync();

        Assert.Equal("open-1", first?.MessageId);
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
            backend.Messaging.TokenReceived += (_, e) => announced.Add(e.Token);
            token = await backend.Messaging.GetTokenAsync();
            Assert.Equal(token, await backend.Messaging.GetTokenAsync());
            Assert.Equal([token], announced);
            Assert.True(await backend.Messaging.RequestPermissionAsync());
        }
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

        backend.InjectMessage(new CloudMessage("x-1", null, null, [], NotificationOpened: true));
        Assert.Null(seen);
        main.Drain();

        Assert.Equal("x-1", seen);
    }
}
