/*
 * Checks the log file on a real temporary folder: rotation by size, appending after a reopen, the
 * line format and the file's permissions. Each LogFile is disposed before its files are read, and
 * the folder is deleted even when an assertion fails.
 */
using Coaster.Engine;

namespace Coaster.Tests.Services;

public class LogFileTests
{
    [Fact]
    public void TheFileRotatesPastItsSizeAndKeepsOnlyItsOlderGenerations()
    {
        var dir = Directory.CreateTempSubdirectory("coaster-log-");
        try
        {
            // The logs folder does not exist yet; LogFile has to create it.
            string path = Path.Combine(dir.FullName, "logs", "coaster.log");
            using (var log = new LogFile(path, maxBytes: 4096, keep: 2))
            {
                // Each message has 50 characters, so 400 of them exceed 20,000 bytes. The current
                // file and two older ones hold at most 3 * 4096 = 12,288, so the earliest lines
                // must be dropped.
                for (int i = 0; i < 400; i++) log.Write(new LogEntry(LogType.Log, $"line {i:D4} " + new string('x', 40), ""));
                log.Write(new LogEntry(LogType.Warning, "last warning", ""));
            }
            var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)!).Order().ToArray();
            Assert.Equal(["coaster.1.log", "coaster.2.log", "coaster.log"], files);
            // The lower bound of 1 also rules out an empty generation.
            Assert.All(Directory.GetFiles(Path.GetDirectoryName(path)!), f => Assert.InRange(new FileInfo(f).Length, 1, 4096));
            // The newest lines are in the current file, the oldest are gone.
            var current = File.ReadAllLines(path);
            // A Warning is written as warn and a plain Log as debug.
            Assert.EndsWith(" warn last warning", current[^1]);
            Assert.Contains(" debug line 0399 ", current[^2]);
            Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(path)!).SelectMany(File.ReadAllLines), l => l.Contains("line 0000 ", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void AReopenedFileAppendsAndAnExceptionKeepsItsStack()
    {
        var dir = Directory.CreateTempSubdirectory("coaster-log-");
        try
        {
            using (var log = LogFile.InDataFolder(dir.FullName)) log.Write(new LogEntry(LogType.Log, "first run", ""));
            // The first log is already closed, as after an earlier run, so this one must add to
            // its file.
            using (var log = LogFile.InDataFolder(dir.FullName)) log.Write(new LogEntry(LogType.Exception, "IOException: disk", "   at Somewhere()"));
            var lines = File.ReadAllLines(Path.Combine(dir.FullName, "logs", "coaster.log"));
            // One line for the first run and two for the exception, whose stack follows on a line
            // of its own.
            Assert.Equal(3, lines.Length);
            Assert.EndsWith(" debug first run", lines[0]);
            Assert.EndsWith(" error IOException: disk", lines[1]);
            Assert.Equal("   at Somewhere()", lines[2]);
            // Unix file modes cannot be read on Windows. Elsewhere only the owner may read or
            // write the log.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir.FullName, "logs", "coaster.log")));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
