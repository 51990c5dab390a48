/*
 * Runs a FileLogSink against real files in a temporary directory to check that a start with
 * keepPrevious moves the last log to cityborne.1.log and begins a fresh cityborne.log.
 */
namespace Cityborne.Engine.Tests.Core;

public class LogFileTests
{
    [Fact]
    public void Each_start_keeps_the_previous_runs_log()
    {
        var dir = Directory.CreateTempSubdirectory("cityborne-log-");
        try
        {
            var path = Path.Combine(dir.FullName, "logs", "cityborne.log");
            // One call stands for one run: the sink is disposed on return, so the file can be read
            // and opened again.
            void Run(string line)
            {
                using var sink = new FileLogSink(path, keepPrevious: true);
                sink.Write(new LogEntry(LogType.Error, line, null));
            }
            Run("first run ended here");
            Run("second run");
            Assert.Contains("second run", File.ReadAllText(path));
            Assert.Contains("first run ended here", File.ReadAllText(Path.Combine(dir.FullName, "logs", "cityborne.1.log")));
            // The third start puts the second run in the backup's place.
            Run("third run");
            Assert.Contains("second run", File.ReadAllText(Path.Combine(dir.FullName, "logs", "cityborne.1.log")));
            Assert.DoesNotContain("first run", File.ReadAllText(path));
        }
        finally { dir.Delete(true); }
    }
}
