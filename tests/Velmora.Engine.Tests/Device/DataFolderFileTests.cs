/*
 * Checks that reads and writes by name stay within a data folder and touch plain files only. Most
 * tests call Layout for a "data" folder beside an "outside" one, add a link, pipe or file, and
 * then call DataFolderFile. A refusal shows as DataFileRefusedException from the direct calls, and
 * as false with an empty result from the Try calls. The link and pipe cases need a system that
 * allows symbolic links and has mkfifo.
 */
using System.Diagnostics;
using System.Text;
using Velmora.Engine.Device;

namespace Velmora.Engine.Tests.Device;

public class DataFolderFileTests
{
    /// <summary>Each case lays out the data folder "data" (beside a folder "outside") and names the file to read in it.</summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "final link to a file outside", "secret", "ln:../outside/secret.txt" },
        { "final link to a file inside", "alias", "ln:real.txt" },
        { "dangling link", "creacion_1.json", "ln:gone.json" },
        { "FIFO", "pipe", "fifo" },
        { "folder", "sub", "dir" },
        { "file under a linked folder leading outside", "linked/secret.txt", "lndir:../outside" },
        { "path climbing out of the folder", "../outside/secret.txt", "none" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Files_that_are_not_plain_files_of_the_folder_are_refused_without_blocking(string why, string name, string setup)
    {
        using var root = new TempFolder();
        var data = Layout(root);
        var target = Path.Combine(data, name);
        // The setup string is a kind with an optional link target: "ln:real.txt" splits to "ln",
        // and [3..] leaves "real.txt". Relative targets resolve from the link's own folder, so
        // "../outside" reaches the sibling of "data". "none" matches no case, because the name
        // itself does the climbing.
        switch (setup.Split(':')[0])
        {
            case "ln":
                File.CreateSymbolicLink(target, setup[3..]);
                break;
            case "lndir":
                Directory.CreateSymbolicLink(Path.Combine(data, "linked"), setup[6..]);
                break;
            case "fifo":
                MakeFifo(target);
                break;
            case "dir":
                Directory.CreateDirectory(target);
                break;
        }

        // Opening a pipe for reading can block until a writer appears, so the read runs on a
        // worker and the wait is bounded: a hang becomes a TimeoutException after 10 seconds
        // instead of stalling the run.
        var read = Task.Run(() => Record.Exception(() => DataFolderFile.ReadAllBytes(data, name)));
        var failure = await read.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.IsType<DataFileRefusedException>(failure);
        Assert.False(DataFolderFile.TryReadAllText(data, name, out var text), why);
        Assert.Equal("", text);
    }

    [Fact]
    public void A_plain_file_is_read_also_through_a_data_folder_that_is_itself_a_link()
    {
        using var root = new TempFolder();
        var data = Layout(root);
        var linkedData = Path.Combine(root.Path, "data-link");
        // Links are refused below the data folder, not at the folder itself, so a user may keep
        // the whole folder elsewhere.
        Directory.CreateSymbolicLink(linkedData, data);

        Assert.Equal("inside", DataFolderFile.ReadAllText(linkedData, "real.txt"));
        // A full path is accepted as the name as long as it lies in the folder.
        Assert.Equal("inside"u8.ToArray(), DataFolderFile.ReadAllBytes(data, Path.Combine(data, "real.txt")));
        Assert.True(DataFolderFile.TryReadAllBytes(linkedData, "real.txt", out var bytes));
        Assert.Equal(6, bytes.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(81_921)]
    [InlineData(3_000_001)]
    public void Files_of_any_size_are_read_whole_into_an_array_of_their_size(int size)
    {
        using var root = new TempFolder();
        var data = Layout(root);
        var content = new byte[size];
        // Seeding with the size gives the same bytes on each run, so a failure can be repeated.
        new Random(size).NextBytes(content);
        File.WriteAllBytes(Path.Combine(data, "picture.png"), content);

        var read = DataFolderFile.ReadAllBytes(data, "picture.png");

        Assert.Equal(size, read.Length);
        Assert.True(content.AsSpan().SequenceEqual(read));
    }

    /// <summary>
    /// Relies on Linux's /proc, where "self" is itself a link to the running process's folder.
    /// </summary>
    [Fact]
    public void A_file_that_reports_no_size_is_still_read_whole()
    {
        // Kernel files give a length of 0 and their content only when read; the sized read must not stop at 0.
        var read = DataFolderFile.ReadAllBytes("/proc/self", "status");

        Assert.Contains("Name:", Encoding.ASCII.GetString(read), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_not_found_and_tried_reads_say_so_without_a_warning()
    {
        using var root = new TempFolder();
        var data = Layout(root);
        // Other tests log at the same time: the capture copes with writers on other threads.
        using var log = new LogCapture();

        // Absence and refusal are told apart: a missing file throws FileNotFoundException and the
        // tried read stays silent, while the link further down is logged as a warning even though
        // its target is a plain file in the same folder.
        Assert.Throws<FileNotFoundException>(() => DataFolderFile.OpenRead(data, "absent.json"));
        Assert.False(DataFolderFile.TryReadAllBytes(data, "absent.json", out _));
        Assert.DoesNotContain(log.Entries, l => l.Message.Contains("absent.json", StringComparison.Ordinal));

        File.CreateSymbolicLink(Path.Combine(data, "link.json"), "real.txt");
        Assert.False(DataFolderFile.TryReadAllBytes(data, "link.json", out _));
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains("link.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Writing_replaces_a_link_at_the_path_and_leaves_its_target_alone()
    {
        using var root = new TempFolder();
        var data = Layout(root);
        var link = Path.Combine(data, "preferences.json");
        File.CreateSymbolicLink(link, "../outside/secret.txt");

        // The write must replace the directory entry; writing through the link would overwrite
        // secret.txt outside the folder.
        DataFolderFile.WriteAllBytes(data, "preferences.json", Encoding.UTF8.GetBytes("{}"));

        Assert.Equal("secret", File.ReadAllText(Path.Combine(root.Path, "outside", "secret.txt")));
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.Equal("{}", DataFolderFile.ReadAllText(data, "preferences.json"));
        // The trailing * also matches names that merely begin with preferences.json, so a leftover
        // temporary file of that form would fail this.
        Assert.Single(Directory.GetFiles(data, "preferences.json*"));
        Assert.Throws<DataFileRefusedException>(() => DataFolderFile.WriteAllBytes(data, "../outside/x", [1]));
    }

    /// <summary>
    /// Builds the two sibling folders with one known file each, "secret" outside and "inside"
    /// within, and returns the path of "data".
    /// </summary>
    private static string Layout(TempFolder root)
    {
        var data = Path.Combine(root.Path, "data");
        var outside = Path.Combine(root.Path, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(data, "real.txt"), "inside");
        return data;
    }

    /// <summary>
    /// .NET has no call of its own for making a pipe, so the mkfifo program does it. The exit code
    /// is checked because without the pipe the read would meet a missing file rather than a
    /// refusal.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
