namespace Cityborne.Engine;

/// <summary>Where the game keeps what it writes: saves, logs, screenshots.</summary>
public static class UserPaths
{
    public const string AppFolderName = "Cityborne";

    /// <summary>Overrides the data folder (tests, portable runs). Null restores the default.</summary>
    public static string? OverrideDataFolder { get; set; } = Environment.GetEnvironmentVariable("CITYBORNE_DATA_DIR") is { Length: > 0 } d ? d : null;

    /// <summary>$XDG_DATA_HOME/Cityborne (else ~/.local/share/Cityborne); %APPDATA%\Cityborne on Windows.</summary>
    public static string DataFolder
    {
        get
        {
            if (OverrideDataFolder is { } o) return o;
            string root;
            if (OperatingSystem.IsWindows())
                root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            else
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? xdg
                    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            return Path.Combine(root, AppFolderName);
        }
    }

    public static string EnsureDataFolder()
    {
        var d = DataFolder;
        Directory.CreateDirectory(d);
        return d;
    }
}
