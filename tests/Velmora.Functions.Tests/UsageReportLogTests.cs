/*
 * Checks that UsageReportLog adds one JSON line per report, timed by the clock it is given, and
 * that it throws an IOException once its path is a symbolic link, leaving the link's target as it
 * was.
 */
using System.Text.Json;
using Velmora.Cloud.Functions;

namespace Velmora.Functions.Tests;

public class UsageReportLogTests
{
    private static JsonElement Body(string json) => JsonDocument.Parse(json).RootElement;

    [Fact]
    public void Reports_are_appended_as_lines_and_never_written_through_a_link()
    {
        using var folder = new TempFolder();
        var log = new UsageReportLog(Path.Combine(folder.Path, "backend"), new TestClock(new DateTimeOffset(2026, 12, 27, 5, 0, 0, TimeSpan.Zero)));
        log.Append("spawnGarland", "u1", Body("{\"elementId\":340}"));
        // A missing user is written as a JSON null, and ids sent as strings stay strings.
        log.Append("spawnElement", null, Body("{\"searchId\":\"7\",\"elementId\":\"5801\"}"));

        Assert.Equal(
            [
                "{\"time\":\"2026-12-27T05:00:00.000Z\",\"name\":\"spawnGarland\",\"uid\":\"u1\",\"body\":{\"elementId\":340}}",
                "{\"time\":\"2026-12-27T05:00:00.000Z\",\"name\":\"spawnElement\",\"uid\":null,\"body\":{\"searchId\":\"7\",\"elementId\":\"5801\"}}",
            ],
            File.ReadAllLines(log.Path));

        var outside = Path.Combine(folder.Path, "elsewhere.txt");
        File.WriteAllText(outside, "mine");
        // The log must go first, since a link cannot be created where a file already exists.
        File.Delete(log.Path);
        File.CreateSymbolicLink(log.Path, outside);
        Assert.ThrowsAny<IOException>(() => log.Append("spawnGarland", "u1", Body("{\"elementId\":1}")));
        Assert.Equal("mine", File.ReadAllText(outside));
    }
}
