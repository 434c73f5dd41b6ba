/*
 * Tests LoadTimeTracker, a static tracker that times a load from BeginLoad until the tracked
 * objects are marked ready. A run completes by itself only once its total is sealed and the ready
 * count reaches that total. The fixture subscribes to the four tracker events and turns each into
 * a short string in one list, so tests can compare the order of events across types. Because the
 * tracker's state is shared, it is reset both before and after each test; log lines are checked
 * through TrackerLines.
 */
using System.Text.RegularExpressions;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Tests.Services;

public sealed partial class LoadTimeTrackerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly List<string> events = [];
    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs the same delegates that were
    /// subscribed; a new lambda in Dispose would remove nothing.
    /// </summary>
    private readonly Action<string?> started;
    private readonly Action<int, int> progress;
    private readonly Action<string?, TimeSpan> stopped;
    private readonly Action<string?> allReady;

    /// <summary>
    /// Resetting comes before subscribing, so whatever an earlier test left in the tracker cannot
    /// put entries into this test's event list.
    /// </summary>
    public LoadTimeTrackerTests()
    {
        LoadTimeTracker.SetVerbose(false);
        LoadTimeTracker.ResetAll();
        started = label => events.Add("started " + label);
        progress = (ready, target) => events.Add($"progress {ready}/{target}");
        stopped = (label, _) => events.Add("stopped " + label);
        allReady = label => events.Add("all ready " + label);
        LoadTimeTracker.OnStarted += started;
        LoadTimeTracker.OnReadyProgress += progress;
        LoadTimeTracker.OnStopped += stopped;
        LoadTimeTracker.OnAllReady += allReady;
    }

    /// <summary>
    /// Handlers come off before the reset, and the reset also ends runs that a test deliberately
    /// leaves open.
    /// </summary>
    public void Dispose()
    {
        LoadTimeTracker.OnStarted -= started;
        LoadTimeTracker.OnReadyProgress -= progress;
        LoadTimeTracker.OnStopped -= stopped;
        LoadTimeTracker.OnAllReady -= allReady;
        LoadTimeTracker.SetVerbose(false);
        LoadTimeTracker.ResetAll();
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Filters the log again on each access, so a count taken earlier can be compared with a later
    /// one. The second prefix catches the item rows of the pending list, which lack the tracker
    /// tag.
    /// </summary>
    private IReadOnlyList<string> TrackerLines => log.Messages.Where(m => m.StartsWith("[LoadTimeTracker]", StringComparison.Ordinal) || m.StartsWith(" - ", StringComparison.Ordinal)).ToArray();

    private static SceneObject[] Objects(int count) => Enumerable.Range(1, count).Select(i => new SceneObject("element " + i)).ToArray();

    [Fact]
    public void AStageLoadCompletesAtTheLastReadyObjectRaisingAllReadyBeforeStopped()
    {
        var elements = Objects(3);
        LoadTimeTracker.BeginLoad("StageLoad");
        foreach (var e in elements)
        {
            LoadTimeTracker.AddTrackable(e);
        }
        LoadTimeTracker.SealExpectedTotal();
        LoadTimeTracker.MarkReady(elements[0]);
        LoadTimeTracker.MarkReady(elements[1]);
        // The pause falls inside the run, before the last object is ready, which gives LastElapsed
        // a known lower bound of 30 ms.
        Thread.Sleep(30);
        Assert.True(LoadTimeTracker.IsRunning);
        LoadTimeTracker.MarkReady(elements[2]);

        Assert.False(LoadTimeTracker.IsRunning);
        Assert.True(LoadTimeTracker.AllReady);
        Assert.True(LoadTimeTracker.LastElapsed >= TimeSpan.FromMilliseconds(30));
        // Stopping a run that has already completed returns the stored time. The event list
        // compared next holds a single stopped entry, so this call raises no second one.
        Assert.Equal(LoadTimeTracker.LastElapsed, LoadTimeTracker.Stop());
        // Adding an object reports progress with the growing total (0/1, 0/2, 0/3), and sealing
        // reports 0/3 once more, which is why that entry appears twice.
        Assert.Equal(
            ["started StageLoad", "progress 0/1", "progress 0/2", "progress 0/3", "progress 0/3", "progress 1/3", "progress 2/3", "progress 3/3", "all ready StageLoad", "stopped StageLoad"],
            events);
        var lines = TrackerLines;
        Assert.Equal("[LoadTimeTracker] Started \"StageLoad\". Tracking 0 objects.", lines[0]);
        Assert.Equal("[LoadTimeTracker] Sealed total = 3.", lines[1]);
        Assert.Equal("[LoadTimeTracker] MarkReady llamado para objeto que SÍ está trackeado: element 1", lines[2]);
        Assert.Matches(StoppedLine(), lines[^1]);
        Assert.StartsWith("[LoadTimeTracker] Stopped \"StageLoad\": ", lines[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// A second BeginLoad during a run is ignored: the first label stays, and neither an event nor
    /// a log line is produced.
    /// </summary>
    [Fact]
    public void BeginLoadWhileRunningChangesNothing()
    {
        LoadTimeTracker.BeginLoad("first");
        var linesBefore = TrackerLines.Count;
        events.Clear();

        LoadTimeTracker.BeginLoad("second");

        Assert.Equal("first", LoadTimeTracker.CurrentLabel);
        Assert.Empty(events);
        Assert.Equal(linesBefore, TrackerLines.Count);
    }

    /// <summary>
    /// With an empty label the quotes and the space before them disappear as well, in both the
    /// start and the stop line.
    /// </summary>
    [Fact]
    public void AnEmptyLabelLeavesNothingBetweenStartedAndTheFullStop()
    {
        LoadTimeTracker.BeginLoad("");
        LoadTimeTracker.Stop();

        Assert.Equal("[LoadTimeTracker] Started. Tracking 0 objects.", TrackerLines[0]);
        Assert.Matches(@"^\[LoadTimeTracker\] Stopped: \d+\.\d{3}s\.$", TrackerLines[1]);
    }

    /// <summary>
    /// The target is the larger of the given number and the tracked count: with 3 tracked, -5 and 2
    /// both give 3, while 10 gives 10. The log says "from input" even when the tracked count wins.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 3, "[LoadTimeTracker] Sealed total = 3 (from input).")]
    [InlineData(3, 10, 10, "[LoadTimeTracker] Sealed total = 10 (from input).")]
    [InlineData(3, 2, 3, "[LoadTimeTracker] Sealed total = 3 (from input).")]
    public void SealingWithANumberNeverGoesBelowTheTrackedCount(int tracked, int expected, int target, string line)
    {
        var elements = Objects(tracked);
        LoadTimeTracker.BeginLoad("StageLoad");
        foreach (var e in elements)
        {
            LoadTimeTracker.AddTrackable(e);
        }

        LoadTimeTracker.SealExpectedTotal(expected);
        LoadTimeTracker.MarkReady(elements);

        Assert.Equal(target, LoadTimeTracker.CurrentTarget);
        Assert.Contains(line, TrackerLines);
        // All tracked objects are ready here, so the run is over only if the target equals their
        // number. With a target of 10 it stands at 3 of 10 and keeps running.
        Assert.Equal(target == tracked, !LoadTimeTracker.IsRunning);
        if (target > tracked)
        {
            // The rest of the sealed total arrives later and completes the run.
            var more = Objects(target - tracked);
            // Objects may still be added after sealing; these 7 fill the gap up to 10.
            foreach (var e in more)
            {
                LoadTimeTracker.AddTrackable(e);
            }
            LoadTimeTracker.MarkReady(more);
            Assert.False(LoadTimeTracker.IsRunning);
        }
    }

    /// <summary>
    /// A target of 0 does not count as reached by 0 ready objects, so such a run stays open until
    /// it is stopped or reset.
    /// </summary>
    [Fact]
    public void SealingWithNothingTrackedNeverCompletesAndHasNothingPending()
    {
        LoadTimeTracker.BeginLoad("StageLoad");
        LoadTimeTracker.SealExpectedTotal();
        LoadTimeTracker.DumpPending();

        Assert.Equal(0, LoadTimeTracker.CurrentTarget);
        Assert.False(LoadTimeTracker.AllReady);
        Assert.True(LoadTimeTracker.IsRunning);
        Assert.Equal("[LoadTimeTracker] No hay pendientes.", TrackerLines[^1]);
    }

    /// <summary>
    /// Before sealing, more objects could still arrive, so 2 of 2 ready does not end the run. The
    /// seal itself must therefore check for completion, as no further MarkReady will come.
    /// </summary>
    [Fact]
    public void AllReadyBeforeSealingCompletesOnlyAtTheSeal()
    {
        var elements = Objects(2);
        LoadTimeTracker.BeginLoad("StageLoad");
        LoadTimeTracker.AddTrackable(elements[0]);
        LoadTimeTracker.AddTrackable(elements[1]);
        LoadTimeTracker.MarkReady(elements[0]);
        LoadTimeTracker.MarkReady(elements[1]);
        Assert.True(LoadTimeTracker.IsRunning);

        LoadTimeTracker.SealExpectedTotal();

        Assert.False(LoadTimeTracker.IsRunning);
        Assert.Equal(["all ready StageLoad", "stopped StageLoad"], events.TakeLast(2));
    }

    [Fact]
    public void MarkingReadyTwiceRaisesOneProgressAndLogsTheRepeat()
    {
        var element = Objects(2);
        LoadTimeTracker.AddTrackable(element[0]);
        LoadTimeTracker.AddTrackable(element[1]);
        // Drops the progress entries raised by the two additions, so only those from MarkReady are
        // compared. Tracking works here without BeginLoad.
        events.Clear();

        LoadTimeTracker.MarkReady(element[0]);
        LoadTimeTracker.MarkReady(element[0]);

        Assert.Equal(["progress 1/2"], events);
        Assert.Equal("[LoadTimeTracker] Objeto element 1 ya estaba marcado como listo. (ready:1/2)", TrackerLines[^1]);
    }

    [Fact]
    public void MissingAndUntrackedObjectsAreWarnedAboutAndIgnored()
    {
        var tracked = new SceneObject("tracked");
        var stranger = new SceneObject("stranger");
        var gone = new SceneObject("gone");
        LoadTimeTracker.AddTrackable(tracked);
        // A destroyed object is still a live C# reference, but the tracker treats it as null,
        // which is why the null warning is expected twice.
        EngineObject.DestroyImmediate(gone);
        events.Clear();

        // The cast selects the single-object overload, since MarkReady also accepts a collection.
        LoadTimeTracker.MarkReady((EngineObject?)null);
        LoadTimeTracker.MarkReady(gone);
        LoadTimeTracker.MarkReady(stranger);

        // Both refusals, for a destroyed object and for a duplicate, are reported only by the
        // return value: the warning list read below has no entry for them.
        Assert.False(LoadTimeTracker.AddTrackable(gone));
        Assert.False(LoadTimeTracker.AddTrackable(tracked));
        Assert.Empty(events);
        Assert.Equal(0, LoadTimeTracker.ReadyCount);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[LoadTimeTracker]", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
        Assert.Equal(
            [
                "[LoadTimeTracker] MarkReady llamado con objeto null.",
                "[LoadTimeTracker] MarkReady llamado con objeto null.",
                "[LoadTimeTracker] ⚠️ MarkReady llamado para un objeto que NO está en _tracked: stranger",
            ],
            warnings);
    }

    /// <summary>
    /// Removal must also forget the ready mark; if it stayed, the object added again would count as
    /// ready at once. A second removal returns false.
    /// </summary>
    [Fact]
    public void AnObjectAddedAgainAfterRemovalIsNotReady()
    {
        var element = new SceneObject("element");
        LoadTimeTracker.AddTrackable(element);
        LoadTimeTracker.MarkReady(element);
        Assert.True(LoadTimeTracker.RemoveTrackable(element));
        Assert.False(LoadTimeTracker.RemoveTrackable(element));

        Assert.True(LoadTimeTracker.AddTrackable(element));

        Assert.Equal(0, LoadTimeTracker.ReadyCount);
        Assert.Equal(1, LoadTimeTracker.TrackedCount);
    }

    /// <summary>
    /// The pending header gives pending objects out of tracked ones, so with one of two ready it
    /// reads 1 of 2, followed by one row for each pending object.
    /// </summary>
    [Fact]
    public void VerboseLinesAndPendingListNameTheObjects()
    {
        LoadTimeTracker.SetVerbose(true);
        var elements = Objects(2);
        LoadTimeTracker.AddTrackable(elements[0]);
        LoadTimeTracker.AddTrackable(elements[1]);
        LoadTimeTracker.MarkReady(elements[0]);
        LoadTimeTracker.DumpPending();

        var lines = TrackerLines;
        Assert.Contains("[LoadTimeTracker][VERBOSE] AddTrackable -> element 2 (tracked:2)", lines);
        Assert.Contains("[LoadTimeTracker][VERBOSE] MarkReady -> element 1 (ready:1/2)", lines);
        Assert.Equal("[LoadTimeTracker] Pendientes (1 de 2):", lines[^2]);
        Assert.Equal($" - element 2 (InstanceID:{elements[1].InstanceId})", lines[^1]);
    }

    /// <summary>
    /// The time varies from run to run, so only its form is matched: seconds with exactly three
    /// decimals and a point as separator.
    /// </summary>
    [GeneratedRegex(@"^\[LoadTimeTracker\] Stopped ""StageLoad"": \d+\.\d{3}s\.$")]
    private static partial Regex StoppedLine();
}
