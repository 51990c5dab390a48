/*
 * Checks that the configuration documents in the source tree load without warnings and serialize
 * back to exactly the same text. For each config type the host is pointed at the real Resources
 * folder, the component is added, which loads its document, and the result is compared with the
 * JSON file named after the type.
 */
using Cityborne.Engine;
using Game.Character.Configuration;

namespace Cityborne.Game.Tests.camera_ui.Camera;

public class ShippedConfigTests
{
    private static string ConfigFolder()
    {
        // Climbs from the test binaries until a folder holds the solution file, so the path does
        // not depend on the build's output depth.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Cityborne.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "Content", "Resources", "Config");
    }

    [Theory]
    [InlineData(typeof(ThirdPersonConfigBIG))]
    [InlineData(typeof(FlyConfig))]
    [InlineData(typeof(CarConfig))]
    [InlineData(typeof(CollisionConfig))]
    [InlineData(typeof(DeadConfig))]
    [InlineData(typeof(EmptyConfig))]
    public void The_shipped_document_reads_without_a_warning_and_writes_back_the_same(Type type)
    {
        var sink = new CaptureLogSink();
        using var _ = Debug.CaptureOnThisThread(sink);
        using var host = new EngineHost { RethrowExceptions = true };
        // The folders must be replaced before the component is added, because its document is
        // expected to be loaded right after AddComponent.
        host.Resources.Folders.Clear();
        host.Resources.Folders.Add(Path.GetDirectoryName(ConfigFolder())!);
        var c = (Config)new GameObject("C").AddComponent(type);
        Assert.NotNull(c.ResourceAsset);
        Assert.DoesNotContain(sink.Entries, e => e.Type >= LogType.Warning);
        // The comparison is on raw text, so key order, number format and whitespace count too.
        Assert.Equal(File.ReadAllText(Path.Combine(ConfigFolder(), type.Name + ".json")), c.SerializeToText());
    }
}
