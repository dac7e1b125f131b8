/*
 * Checks the desktop services without a real display or browser. Display receives a lookup
 * function in place of the environment, and DesktopBrowser receives the function that would start
 * a process, so the tests can inspect the start request or make it fail.
 */
using System.Diagnostics;
using Glorantis.Desktop.Host;
using Glorantis.Desktop.Services;

namespace Glorantis.Desktop.Tests;

public class ServiceTests
{
    /// <summary>
    /// One non-blank variable is enough. Blank values count as missing, and where no variable is
    /// needed the answer is true without any.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData("  ", "", true, false)]
    [InlineData(null, null, false, true)] // Windows and macOS always have a desktop
    public void DisplayIsFoundFromTheEnvironment(string? display, string? wayland, bool needsVariable, bool expected)
    {
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        Assert.Equal(expected, Display.IsAvailable(Env, needsVariable));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/path")]
    [InlineData("ftp://example.com/x")]
    [InlineData("")]
    [InlineData("   ")]
    public void BrowserOpensNothingButWebAddresses(string url)
    {
        var started = new List<ProcessStartInfo>();
        // The starter reports success, so a false result can only come from the address being
        // refused before it.
        var browser = new DesktopBrowser(psi => { started.Add(psi); return true; });
        Assert.False(browser.Open(url));
        Assert.Empty(started);
    }

    /// <summary>
    /// Outer spaces are trimmed and inner ones become %20, while the semicolon stays as part of the
    /// one address.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/terms", "https://example.com/terms")]
    [InlineData(" http://example.com/a b?x=1;rm -rf ~ ", "http://example.com/a%20b?x=1;rm%20-rf%20~")]
    public void BrowserPassesTheAddressAsOneArgumentWithoutAShell(string url, string expected)
    {
        ProcessStartInfo? started = null;
        var browser = new DesktopBrowser(psi => { started = psi; return true; });
        Assert.True(browser.Open(url));
        Assert.NotNull(started);
        if (OperatingSystem.IsWindows())
        {
            // On Windows the address itself is the file to start, so there are no arguments.
            Assert.Equal(expected, started!.FileName);
            Assert.Empty(started.ArgumentList);
        }
        else
        {
            Assert.False(started!.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", started.FileName);
            Assert.Equal([expected], started.ArgumentList);
            // .NET refuses to start a process that has both Arguments and ArgumentList filled, so
            // the string form must stay empty.
            Assert.Equal("", started.Arguments);
        }
    }

    [Fact]
    public void BrowserThatFailsToStartReportsFalse()
    {
        // The exception thrown when no opener exists must come back as false, not reach the
        // caller.
        var browser = new DesktopBrowser(_ => throw new System.ComponentModel.Win32Exception("no opener"));
        Assert.False(browser.Open("https://example.com"));
    }
}
