/*
 * Puts links, FIFOs and plain files where the app expects a folder or its analytics file, launches
 * it through ComposedApp and checks what is left on disk. Both theories keep one order: Outside
 * builds a folder beside the data folder, Plant sets the foreign item in place, Snapshot records
 * the outside, the app runs and is disposed, then the snapshots are compared and AssertUntouched
 * inspects the item under its new name. Plant and AssertUntouched switch on the same kind strings,
 * so a new kind needs a case in both. The FIFO cases run mkfifo and stat as processes, so both
 * commands must be on the machine.
 */
using System.Diagnostics;
using Velmora.Cloud;
using Velmora.Common;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.LoadingScene;

namespace Velmora.Tests.Composition;

/// <summary>
/// Hostile things in place of the data folder's folders, on the launched app: no crash, nothing outside the data
/// folder changed, the item kept aside untouched, a fresh plain folder in its place, a log line and the first screen's notice.
/// </summary>
public sealed class DataFolderFoldersTests
{
    public static TheoryData<string, string> KindsAndFolders()
    {
        var data = new TheoryData<string, string>();
        // Eight folders times five kinds give forty launches. "backend/inbox" is the nested one,
        // which is why the test works with the parent folder and the last name of the path
        // separately.
        foreach (var folder in new[] { "backend", "backend/inbox", "analytics", "Thumbnails", "user-elements", "sprites", "links", "Screenshots" })
        {
            foreach (var kind in new[] { "link to a folder", "dangling link", "link to a file", "FIFO", "plain file" })
            {
                data.Add(kind, folder);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndFolders))]
    public void A_launch_moves_aside_what_stands_in_place_of_a_folder_and_makes_a_fresh_one(string kind, string folder)
    {
        using var temp = new TempFolder();
        var data = temp.Folder("data");
        var outside = Outside(temp);
        var place = Path.Combine(data, folder);
        // For "backend/inbox" this makes a real "backend" first, so only the inbox is foreign. For
        // a folder directly under the data folder the parent is already there and the call changes
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(place)!);
        Plant(kind, place, outside);
        // Taken after planting and before the launch, so a difference later can come only from the
        // app's run.
        var before = Snapshot(outside);
        using var log = new LogCapture();

        ForeignFolderNoticeComponent? notice;
        using (var app = new ComposedApp(data))
        {
            // Logging, flushing and polling make the app really use its folders. Had it followed a
            // planted link, the write or the deleted message would show in the outside snapshot.
            app.App.Analytics.Firebase.SetAnalyticsCollectionEnabled(true);
            app.App.Analytics.Firebase.LogEvent("launch_checked");
            Assert.True(app.App.Analytics.Flush(TimeSpan.FromSeconds(10)));
            app.App.Backend.PollMessageInbox();
            // Inactive objects are searched too, so the notice is found before it is shown. The
            // steps that follow give it up to 30 frames to appear.
            notice = SceneObject.FindFirstObjectByType<ForeignFolderNoticeComponent>(includeInactive: true);
            app.Host.StepUntil(() => notice is { Shown: true }, maxFrames: 30);
            Assert.True(notice!.Shown);
            // The notice carries the last name only: for "backend/inbox" the expected text starts
            // with "inbox", followed by the suffix.
            Assert.Contains(Path.GetFileName(folder) + DataFolderFolders.ForeignSuffix, notice.alerts!.textMessage!.Text, StringComparison.Ordinal);
            var item = Assert.Single(app.App.Layout.KeptAside);
            Assert.Equal(place, item.Path);
        }

        // Compared after the app is disposed, so anything written while it shuts down counts too.
        Assert.Equal(before, Snapshot(outside));
        // "missing" is the target of the dangling link; writing through that link would have
        // created it.
        Assert.False(Path.Exists(Path.Combine(outside, "missing")));
        Assert.True(IsPlainFolder(place), folder + " is a plain folder again");
        // The wildcard lets the kept name go on after the suffix, and Single fails if the item is
        // gone or was kept twice.
        var kept = Assert.Single(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(place)!, Path.GetFileName(place) + DataFolderFolders.ForeignSuffix + "*"));
        AssertUntouched(kind, kept, outside);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[DataFolder] " + folder + " is not a plain folder", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("link to a file")]
    [InlineData("dangling link")]
    [InlineData("FIFO")]
    public void The_analytics_file_is_appended_only_as_a_plain_file_inside_the_data_folder(string kind)
    {
        using var temp = new TempFolder();
        var data = temp.Folder("data");
        var outside = Outside(temp);
        // The analytics folder itself is a real one here, so the file inside it is the only
        // foreign thing.
        var events = Path.Combine(temp.Folder("data/analytics"), "events.jsonl");
        Plant(kind, events, outside);
        var before = Snapshot(outside);

        using (var app = new ComposedApp(data))
        {
            app.App.Analytics.Firebase.SetAnalyticsCollectionEnabled(true);
            app.App.Analytics.Firebase.LogEvent("written_safely");
            Assert.True(app.App.Analytics.Flush(TimeSpan.FromSeconds(10)));
        }

        Assert.Equal(before, Snapshot(outside));
        Assert.False(Path.Exists(Path.Combine(outside, "missing")));
        // LinkTarget is null when the path is not a link, so this shows the event below was read
        // from the data folder and not through a link.
        Assert.Null(new FileInfo(events).LinkTarget);
        Assert.Contains("written_safely", File.ReadAllText(events), StringComparison.Ordinal);
        AssertUntouched(kind, Assert.Single(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(events)!, "events.jsonl" + DataFolderFolders.ForeignSuffix + "*")), outside);
    }

    private static string Outside(TempFolder temp)
    {
        var outside = temp.Folder("outside");
        Directory.CreateDirectory(Path.Combine(outside, "folder"));
        File.WriteAllText(Path.Combine(outside, "folder", "keep.txt"), "someone else's");
        // A message a linked inbox would hand to the app and delete.
        File.WriteAllText(Path.Combine(outside, "folder", "message.json"), """{"notification":{"title":"t","body":"b"}}""");
        File.WriteAllText(Path.Combine(outside, "file.txt"), "someone else's file");
        return outside;
    }

    private static void Plant(string kind, string place, string outside)
    {
        switch (kind)
        {
            case "link to a folder":
                Directory.CreateSymbolicLink(place, Path.Combine(outside, "folder"));
                break;
            case "dangling link":
                // A symbolic link may be made to a target that does not exist, which is what makes
                // this one dangle.
                File.CreateSymbolicLink(place, Path.Combine(outside, "missing"));
                break;
            case "link to a file":
                File.CreateSymbolicLink(place, Path.Combine(outside, "file.txt"));
                break;
            case "FIFO":
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [place]) { UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                    // Without this check a failed mkfifo would leave nothing in place, and the
                    // case would no longer test a FIFO.
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "plain file":
                File.WriteAllText(place, "a file, not a folder");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private static void AssertUntouched(string kind, string kept, string outside)
    {
        // LinkTarget reads the link itself without following it, so it serves for links to folders
        // and missing targets as well, and must equal the path Plant gave.
        var info = new FileInfo(kept);
        switch (kind)
        {
            case "link to a folder":
                Assert.Equal(Path.Combine(outside, "folder"), info.LinkTarget);
                break;
            case "dangling link":
                Assert.Equal(Path.Combine(outside, "missing"), info.LinkTarget);
                break;
            case "link to a file":
                Assert.Equal(Path.Combine(outside, "file.txt"), info.LinkTarget);
                break;
            case "FIFO":
                // The kind is asked of stat because opening a FIFO to read it would block until
                // something writes to it.
                Assert.True(UnixFileKind(kept) == "fifo", kept + " is still a FIFO");
                break;
            case "plain file":
                Assert.Equal("a file, not a folder", File.ReadAllText(kept));
                break;
        }
    }

    /// <summary>
    /// Exists is also true for a link that leads to a folder, so LinkTarget must be null too. A
    /// plain file fails on Exists.
    /// </summary>
    private static bool IsPlainFolder(string path) => new DirectoryInfo(path) is { Exists: true, LinkTarget: null };

    private static string UnixFileKind(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { UseShellExecute = false, RedirectStandardOutput = true })!;
        // Read to the end before waiting, since a process whose output pipe is full would not
        // exit.
        var output = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return output;
    }

    // Every entry under the folder with its content or link target and write time: any change outside shows here.
    private static string Snapshot(string folder) => string.Join("\n",
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(path =>
        {
            var info = new FileInfo(path);
            // The link check comes first so that no link is followed for its content.
            // FileInfo.Exists is false for a folder, which gives the word "folder" in place of
            // content.
            var what = info.LinkTarget is { } target ? "-> " + target : info.Exists ? File.ReadAllText(path) : "folder";
            return path + " " + what + " " + File.GetLastWriteTimeUtc(path).Ticks;
        }));
}
