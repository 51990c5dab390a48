/*
 * Reports facts about the host machine. Memory size and device model are probed on first read by
 * the two private readers, then kept for the life of the process; both readers turn an unreadable
 * system file into a fallback value.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Cityborne.Engine;

/// <summary>What the game may ask about the machine it runs on.</summary>
public static class SystemInfo
{
    private static readonly Lazy<int> memoryMb = new(ReadMemoryMb);
    private static readonly Lazy<string> model = new(ReadDeviceModel);

    /// <summary>Memory available to the process, in megabytes.</summary>
    public static int systemMemorySize => memoryMb.Value;
    public static int processorCount => Environment.ProcessorCount;
    public static string deviceModel => model.Value;
    public static string operatingSystem => RuntimeInformation.OSDescription;
    /// <summary>Set by the graphics backend once it has a device.</summary>
    public static string graphicsDeviceName { get; set; } = "Null Device";
    public static bool supportsImageEffects => true;

    private static int ReadMemoryMb()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        // Clamping before the cast keeps a huge byte count from wrapping to a negative int.
        if (bytes > 0) return (int)Math.Min(bytes / (1024 * 1024), int.MaxValue);
        // Reached only when the runtime reports no positive total; where /proc is absent, the open
        // throws an IOException and the result is 0.
        try
        {
            // "MemTotal:       16318412 kB"
            var line = File.ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
            var parts = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A missing line leaves parts null and fails the pattern. The sample above gives
            // 16318412 / 1024 = 15935.
            if (parts is { Length: >= 2 } && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                return (int)Math.Min(kb / 1024, int.MaxValue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    private static string ReadDeviceModel()
    {
        try
        {
            const string dmi = "/sys/class/dmi/id/product_name";
            // Trim drops the trailing newline, so a blank name falls through to the architecture,
            // such as "X64 PC".
            if (OperatingSystem.IsLinux() && File.Exists(dmi) && File.ReadAllText(dmi).Trim() is { Length: > 0 } name)
                return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return RuntimeInformation.OSArchitecture + " PC";
    }
}
