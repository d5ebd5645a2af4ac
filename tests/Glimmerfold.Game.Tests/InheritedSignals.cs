using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glimmerfold.Game.Tests;

/// <summary>
/// A test run started in the background by a shell without job control ignores Ctrl+C, and every program the tests
/// start would inherit that: the interrupt tests would then wait on a game that was told to ignore the very signal
/// they send. The programs start with the default a terminal gives them instead; a run that handles Ctrl+C itself
/// is left alone.
/// </summary>
internal static class InheritedSignals
{
    private const int SigInt = 2;
    private static readonly nint DefaultAction = 0;

    [ModuleInitializer]
    internal static void RestoreInterrupt()
    {
        if (OperatingSystem.IsLinux() && IgnoresInterrupt())
        {
            _ = Signal(SigInt, DefaultAction);
        }
    }

    private static bool IgnoresInterrupt()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line is not null
                && ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask)
                && (mask & (1UL << (SigInt - 1))) != 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint Signal(int signum, nint handler);
}
