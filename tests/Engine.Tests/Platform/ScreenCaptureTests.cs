/*
 * Checks how screenshot paths are resolved and how a request is queued and taken. Only path text
 * is worked on, so the folders need not exist.
 */
namespace Cityborne.Engine.Tests.Platform;

public class ScreenCaptureTests
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "cityborne-root");

    /// <summary>
    /// The cityborne-rootX row begins with the same text as the root but is a sibling folder, so
    /// comparing prefixes without the separator would let it in. A lone dot names the root itself,
    /// which is no file.
    /// </summary>
    [Theory]
    [InlineData("shot.png", "shot.png")]
    [InlineData("shots/a.png", "shots/a.png")]
    [InlineData("shots/../b.png", "b.png")]
    [InlineData("../shot.png", null)]
    [InlineData("shots/../../shot.png", null)]
    [InlineData("../cityborne-rootX/shot.png", null)]
    [InlineData(".", null)]
    public void Relative_paths_resolve_inside_the_data_folder_only(string relative, string? expected)
    {
        var resolved = ScreenCapture.ResolveUnder(Root + Path.DirectorySeparatorChar, relative);
        Assert.Equal(expected is null ? null : Path.GetFullPath(Path.Combine(Root, expected)), resolved);
    }

    [Fact]
    public void Absolute_paths_are_queued_as_given_with_super_size_at_least_one()
    {
        var target = Path.GetFullPath(Path.Combine(Root, "..", "elsewhere", "shot.png"));
        ScreenCapture.CaptureScreenshot(target, 0);
        Assert.True(ScreenCapture.TryTakeRequest(out var r));
        Assert.Equal(new ScreenshotRequest(target, 1), r);
        // The second take fails because the first one removed the request.
        Assert.False(ScreenCapture.TryTakeRequest(out _));
    }
}
