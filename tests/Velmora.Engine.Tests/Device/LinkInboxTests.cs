/*
 * Checks the folder through which a second start hands links to the running program:
 * LinkInbox.Send drops one file per link and LinkInbox.Drain takes them out in order. The tests
 * look at the real files, their Unix rights, and what happens to entries that Send did not create.
 * The last test runs the whole path, with AppLinks polling the inbox on a headless host's loop and
 * raising an event. Each test has its own temporary data folder.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Device;

// The inbox is the owner-only folder of a Unix system; its rights are what these tests look at.
[SupportedOSPlatform("linux")]
public class LinkInboxTests
{
    private const string Link = "https://velmora.app/open/creation?id=abc";

    /// <summary>
    /// Only builds the path; the folder does not exist until Send or the test creates it.
    /// </summary>
    private static string Inbox(TempFolder data) => Path.Combine(data.Path, LinkInbox.FolderName);

    [Fact]
    public void Links_dropped_by_a_second_start_are_taken_once_in_the_order_sent_from_an_owner_only_folder()
    {
        using var data = new TempFolder();
        LinkInbox.Send(data.Path, Link);
        LinkInbox.Send(data.Path, "https://velmora.app/merge-garlands-from-creation?id=é");

        var files = Directory.GetFiles(Inbox(data));
        Assert.Equal(2, files.Length);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Inbox(data)));
        Assert.All(files, f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));

        Assert.Equal([Link, "https://velmora.app/merge-garlands-from-creation?id=é"], LinkInbox.Drain(data.Path));
        Assert.Empty(Directory.GetFiles(Inbox(data)));
        // A second drain finds nothing, because the first one removed the files it returned.
        Assert.Empty(LinkInbox.Drain(data.Path));
    }

    /// <summary>
    /// Each setup is a kind, a colon and a payload, and the kind picks the branch in the test. One
    /// byte over MaxLinkBytes is enough for the first case, since each 'a' is one byte in UTF-8.
    /// </summary>
    public static TheoryData<string, string> Dropped => new()
    {
        { "longer than the cap", "bytes:" + new string('a', LinkInbox.MaxLinkBytes + 1) },
        { "not UTF-8", "raw:ff-fe-41" },
        { "a control character", "bytes:https://velmora.app/a\nb" },
        { "empty", "bytes:" },
        { "a link to a file outside", "ln" },
        { "a FIFO", "fifo" },
    };

    /// <summary>What another program (or a stale file) left in the inbox is outside input: anything but one short line of text is dropped, and nothing blocks.</summary>
    [Theory]
    [MemberData(nameof(Dropped))]
    public async Task A_file_that_is_no_acceptable_link_is_dropped_and_removed(string why, string setup)
    {
        using var data = new TempFolder();
        using var outside = new TempFolder();
        LinkInbox.Send(data.Path, Link);
        // The name ends in the inbox's own extension, and the log assertion below expects this
        // exact name.
        var file = Path.Combine(Inbox(data), "00000000000000000-bad" + LinkInbox.FileExtension);
        switch (setup.Split(':')[0])
        {
            case "bytes":
                // The payload is cut by length, not taken from the split, because a link has
                // colons of its own; "bytes:" is six characters.
                File.WriteAllBytes(file, Encoding.UTF8.GetBytes(setup[6..]));
                break;
            case "raw":
                // For "raw:ff-fe-41" this drops the prefix and the dashes and writes the bytes FF
                // FE 41; FF never occurs in valid UTF-8.
                File.WriteAllBytes(file, Convert.FromHexString(setup[4..].Replace("-", "", StringComparison.Ordinal)));
                break;
            case "ln":
                // The target holds a well-formed link, so a drop can only come from the entry
                // being a symbolic link.
                File.WriteAllText(outside.File("secret.txt"), "https://velmora.app/open/creation?id=secret");
                File.CreateSymbolicLink(file, outside.File("secret.txt"));
                break;
            default:
                // Opening a FIFO for reading normally blocks until a writer appears, and none ever
                // does here. The process must have exited before the drain, so that the FIFO
                // exists.
                using (var process = Process.Start(new ProcessStartInfo("mkfifo", [file]) { UseShellExecute = false })!)
                {
                    await process.WaitForExitAsync();
                }
                break;
        }
        using var log = new LogCapture();

        // Run on another thread with a time limit, so that a drain that blocks fails the test
        // instead of hanging it.
        var drained = await Task.Run(() => LinkInbox.Drain(data.Path)).WaitAsync(TimeSpan.FromSeconds(20));

        // The good link sent earlier must still come through beside the bad file; the text in why
        // names the failing case.
        Assert.True(drained.SequenceEqual([Link]), why);
        Assert.Empty(Directory.GetFileSystemEntries(Inbox(data)));
        Assert.Contains(log.Messages, m => m.StartsWith("The link file 00000000000000000-bad.link was dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void An_inbox_opened_to_others_is_narrowed_to_its_owner_and_one_that_is_a_link_is_refused()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(Inbox(data));
        // This is mode 0777, set explicitly because the process's umask could remove bits when the
        // folder is created.
        File.SetUnixFileMode(Inbox(data), (UnixFileMode)0b111_111_111);
        LinkInbox.Send(data.Path, Link);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Inbox(data)));

        using var other = new TempFolder();
        using var elsewhere = new TempFolder();
        Directory.CreateSymbolicLink(Path.Combine(other.Path, LinkInbox.FolderName), elsewhere.Path);
        Assert.Throws<DataFileRefusedException>(() => LinkInbox.Send(other.Path, Link));
        // A valid link file behind the symbolic link shows that Drain does not follow it: Send
        // throws, while Drain returns nothing.
        File.WriteAllText(Path.Combine(elsewhere.Path, "planted" + LinkInbox.FileExtension), Link);
        Assert.Empty(LinkInbox.Drain(other.Path));
    }

    [Theory]
    [InlineData("")]
    [InlineData("https://velmora.app/\u0007")]
    public void A_text_that_is_no_link_is_not_sent(string link)
    {
        using var data = new TempFolder();
        Assert.Throws<ArgumentException>(() => LinkInbox.Send(data.Path, link));
        Assert.Throws<ArgumentException>(() => LinkInbox.Send(data.Path, new string('a', LinkInbox.MaxLinkBytes + 1)));
    }

    [Fact]
    public void The_running_program_receives_a_dropped_link_on_its_main_thread_within_a_poll()
    {
        using var host = new HeadlessHost();
        using var data = new TempFolder();
        using var links = new AppLinks("https://velmora.app/launch");
        var received = new List<(string Link, bool OnMain)>();
        // The thread is noted inside the handler, as that is the only place where it can be
        // observed.
        links.LinkActivated += l => received.Add((l, MainThread.IsMainThread));
        links.ListenToInbox(host.Loop, data.Path);
        host.Step();

        LinkInbox.Send(data.Path, Link);
        // Two poll periods leave room for a full poll wherever the timer stood when the link was
        // dropped.
        host.StepSeconds(AppLinks.PollSeconds * 2);

        Assert.Equal("https://velmora.app/launch", links.LaunchLink);
        // Exactly one entry: the launch link is kept in LaunchLink and does not arrive through the
        // event.
        Assert.Equal([(Link, true)], received);
    }
}
