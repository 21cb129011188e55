/*
 * Runs one xdotool command without a shell and waits for it; taking over ten seconds or a non-zero
 * exit code fails the calling test.
 */
using System.Diagnostics;
using Xunit;

namespace Gubbo.Desktop.Tests;

/// <summary>Real X input for window tests.</summary>
internal static class XInput
{
    public static void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(10_000));
        Assert.Equal(0, p.ExitCode);
    }
}
