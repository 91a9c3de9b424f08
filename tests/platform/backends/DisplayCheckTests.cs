using System.Diagnostics;
using ShadowMatch.Platform.Backends.Raylib;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Backends;

/// <summary>
/// The display check against a real X server that starts over when its last client leaves: the check must not be
/// that last client, or the window library, connecting a moment later, is turned away while the server starts over.
/// </summary>
public sealed class DisplayCheckTests
{
    [Fact]
    public void TheCheckedServerKeepsAClientUntilTheWindowLibraryHasConnected()
    {
        if (VirtualDisplay.MissingTools() is { } reason)
        {
            Assert.Skip(reason);
        }
        if (VirtualDisplay.Which("xprop") is null)
        {
            Assert.Skip("xprop is not installed");
        }
        using var server = VirtualDisplay.StartResettingWhenEmpty();
        try
        {
            Assert.Null(DisplayCheck.Problem(name => name == "DISPLAY" ? server.Name : null));

            // a property set by a client that then leaves survives only while another client stays: a server that
            // starts over forgets every property
            Assert.Equal(0, XProp(server.Name, "-root", "-f", "SHADOW_MATCH_MARK", "8s", "-set", "SHADOW_MATCH_MARK", "kept").Code);
            var read = XProp(server.Name, "-root", "SHADOW_MATCH_MARK");
            Assert.Contains("\"kept\"", read.Output, StringComparison.Ordinal);
        }
        finally
        {
            DisplayCheck.LetGo();
        }
    }

    private static (int Code, string Output) XProp(string display, params string[] arguments)
    {
        var info = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using var xprop = Process.Start(info)!;
        var output = xprop.StandardOutput.ReadToEndAsync();
        var errors = xprop.StandardError.ReadToEndAsync();
        if (!xprop.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            xprop.Kill();
            xprop.WaitForExit();
        }
        return (xprop.ExitCode, output.Result + errors.Result);
    }
}
