using BenchmarkDotNet.Running;
using Velmora.Engine.Raylib;

namespace Velmora.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (BenchmarkDotNet's switcher). Two commands serve the
/// cold-start benchmark and scripts: "sign-up DIR EMAIL PASSWORD" prepares a signed-in data folder, and
/// "bare-window" is the baseline program that opens a window and draws one frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [SignedInAccount.SignUpCommand, var folder, var email, var password])
        {
            SignedInAccount.Create(folder, email, password);
            Console.WriteLine($"Signed in as {email} in {Path.GetFullPath(folder)}");
            return 0;
        }
        if (args is [SignedInAccount.BareWindowCommand])
        {
            RaylibBareWindow.DrawOneFrame(540, 960);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
