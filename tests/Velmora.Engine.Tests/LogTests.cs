/*
 * Checks that LogCapture records log lines in order with their levels until it is disposed, and
 * that Log.Num ignores the thread's culture.
 */
using Velmora.Engine.Device;

namespace Velmora.Engine.Tests;

public class LogTests
{
    [Fact]
    public void Capture_sees_lines_in_order_with_their_levels_and_stops_when_disposed()
    {
        LogEntry[] seen;
        using (var capture = new LogCapture())
        {
            Log.Info("uno");
            Log.Warning("dos");
            Log.Error("tres");
            seen = capture.Entries.ToArray();
        }
        // Compares just the three messages written here, so lines logged by other code during the
        // capture do not matter.
        Assert.Equal(
            [new LogEntry(LogLevel.Info, "uno"), new LogEntry(LogLevel.Warning, "dos"), new LogEntry(LogLevel.Error, "tres")],
            seen.Where(e => e.Message is "uno" or "dos" or "tres"));

        using var later = new LogCapture();
        Assert.DoesNotContain("uno", later.Messages);
    }

    [Fact]
    public void Numbers_are_written_in_the_invariant_culture_whatever_the_thread_culture()
    {
        var before = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a culture-bound format would give "1,5".
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.5", Log.Num(1.5));
        }
        finally
        {
            // Restored even on failure, because the thread may go on to run other tests.
            Thread.CurrentThread.CurrentCulture = before;
        }
    }
}
