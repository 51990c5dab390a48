/*
 * Checks which addresses Application.OpenURL passes on and in what form, without starting a
 * program. Open swaps in a recording opener and a log sink for the length of one call, then
 * returns both for the tests to inspect.
 */
using System.Diagnostics;

namespace Cityborne.Engine.Tests.Platform;

public class ApplicationTests
{
    /// <summary>
    /// When a test passes its own opener, nothing fills the list, so only the log is of use then.
    /// </summary>
    private static (List<ProcessStartInfo> Started, CaptureLogSink Log) Open(string url, Action<ProcessStartInfo>? opener = null)
    {
        var started = new List<ProcessStartInfo>();
        var log = new CaptureLogSink();
        using (Debug.CaptureOnThisThread(log))
        using (Application.UseUrlOpenerOnThisThread(opener ?? started.Add))
            Application.OpenURL(url);
        return (started, log);
    }

    /// <summary>
    /// Covers other schemes, addresses without a scheme, empty text, and text with a leading dash,
    /// which a command-line opener could take for an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("-https://example.com")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    public void OpenURL_refuses_anything_but_absolute_web_addresses(string url)
    {
        var (started, log) = Open(url);
        Assert.Empty(started);
        Assert.True(log.Contains(LogType.Warning, "OpenURL refused"));
    }

    [Fact]
    public void OpenURL_hands_the_normalised_address_as_one_argument()
    {
        var (started, log) = Open("https://example.com/a b?x=1");
        var start = Assert.Single(started);
        const string expected = "https://example.com/a%20b?x=1";
        if (OperatingSystem.IsWindows())
        {
            Assert.True(start.UseShellExecute);
            Assert.Equal(expected, start.FileName);
        }
        else
        {
            // The address must be a single ArgumentList entry, so that no characters in it can
            // split it into several arguments. Arguments stays empty because Process.Start rejects
            // a start info that uses both.
            Assert.False(start.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
            Assert.Equal(new[] { expected }, start.ArgumentList);
            Assert.Equal("", start.Arguments);
        }
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Win32Exception is what Process.Start throws when the program is not found.
    /// </summary>
    [Fact]
    public void OpenURL_logs_a_failing_opener_instead_of_throwing()
    {
        var (_, log) = Open("http://example.com", _ => throw new System.ComponentModel.Win32Exception("no opener"));
        Assert.True(log.Contains(LogType.Warning, "no opener"));
    }
}
