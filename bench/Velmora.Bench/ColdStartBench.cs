using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;

namespace Velmora.Bench;

/// <summary>
/// The built program started as a process, against a bare window in the same run: the first drawn frame
/// on a fresh data folder (start, one frame, exit), and home loaded for a user signed in beforehand (up
/// to the go-home lap). The baseline opens a window, draws one frame and exits. Needs a display.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 7)]
[MedianColumn]
public partial class ColdStartBench
{
    public const string HomeLoadedLine = "[MainController] Escena Main cargada correctamente.";

    private string program = "";
    private string bench = "";
    private string folder = "";
    private string signedIn = "";
    private readonly List<double> homeLaps = [];

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        // The program as ./run starts it: published with its code compiled ahead of time.
        program = Path.Combine(root, BuildApp(root));
        bench = typeof(ColdStartBench).Assembly.Location;
        folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        signedIn = Path.Combine(folder, "signed-in");
        SignedInAccount.Create(signedIn, "bench@example.com", "cold-start-password");
        // A first launch on the signed-in folder copies and migrates the database; later ones measure a cold start.
        RunUntil(program, ["--data-dir", signedIn, "--frames", "1200"], HomeLoadedLine);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (homeLaps.Count > 0)
        {
            var sorted = homeLaps.Order().ToArray();
            Console.WriteLine(FormattableString.Invariant(
                $"// Home lap (the startup timer's own seconds, from before the first scene): median {sorted[sorted.Length / 2]:0.000} s of {sorted.Length} runs, {sorted[0]:0.000}..{sorted[^1]:0.000}"));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BareWindowFrame() => RunToExit(bench, [SignedInAccount.BareWindowCommand]);

    [Benchmark]
    public void FirstFrameOnAFreshFolder() =>
        RunToExit(program, ["--data-dir", Path.Combine(folder, "fresh-" + Guid.NewGuid().ToString("N")), "--frames", "1"]);

    [Benchmark]
    public double HomeLoadedSignedIn()
    {
        var lap = RunUntil(program, ["--data-dir", signedIn, "--frames", "1200"], HomeLoadedLine);
        homeLaps.Add(lap);
        return lap;
    }

    private static string BuildApp(string root)
    {
        var info = new ProcessStartInfo("bash") { WorkingDirectory = root, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("source scripts/setup.sh && velmora_build_app");
        using var process = Process.Start(info)!;
        var path = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return process.ExitCode == 0 && path.Length > 0
            ? path
            : throw new InvalidOperationException("The program could not be built (scripts/setup.sh velmora_build_app).");
    }

    [GeneratedRegex(@"Función lista en (\d+\.\d+) segundos")]
    private static partial Regex LapSeconds();

    private static ProcessStartInfo Start(string dll, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    private static void RunToExit(string dll, IEnumerable<string> args)
    {
        using var process = Process.Start(Start(dll, args))!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} ended with {process.ExitCode}: {errors.Result}");
        }
    }

    // Reads the program's warnings (where the laps go) until the line, then ends it; the lap's own seconds are returned.
    private static double RunUntil(string dll, IEnumerable<string> args, string line)
    {
        using var process = Process.Start(Start(dll, args))!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        try
        {
            while (process.StandardError.ReadLine() is { } text)
            {
                if (text.Contains(line, StringComparison.Ordinal))
                {
                    var lap = LapSeconds().Match(text);
                    return lap.Success ? double.Parse(lap.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
                }
            }
            throw new InvalidOperationException("The program ended before writing: " + line);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.WaitForExit();
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository (Velmora.sln) was not found above " + AppContext.BaseDirectory);
    }
}
