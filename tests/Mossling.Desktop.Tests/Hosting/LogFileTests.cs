/*
 * Exercises LogFile on real files: lines readable while the log is open, an oversized log moved
 * aside, and a path that cannot be opened. xUnit builds a new instance for each test, so each one
 * works under a fresh folder name, which Dispose removes afterwards.
 */
using Mossling.Desktop.Hosting;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mossling-log-" + Guid.NewGuid().ToString("N"));

    private string PathOf(string name) => Path.Combine(folder, "state", name);

    private static string Read(string path)
    {
        // Sharing for writing lets this open succeed while the log still holds the file.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Lines_are_on_disk_while_the_log_is_still_open()
    {
        using LogFile log = LogFile.Open(PathOf("mossling.log"), out string? problem);
        Assert.Null(problem);

        log.Write("starting up");
        // With flushing of every line off, only the urgent flag can bring the next line to disk
        // before the log closes.
        log.FlushEveryLine = false;
        log.Write("an error", urgent: true);

        string text = Read(PathOf("mossling.log"));
        Assert.Contains(" starting up\n", text);
        Assert.Contains(" an error\n", text);
    }

    [Fact]
    public void A_big_log_from_earlier_nights_is_moved_aside()
    {
        Directory.CreateDirectory(Path.Combine(folder, "state"));
        File.WriteAllText(PathOf("mossling.log"), new string('x', 5 * 1024 * 1024));

        using (LogFile log = LogFile.Open(PathOf("mossling.log"), out _))
        {
            log.Write("fresh");
        }

        Assert.True(new FileInfo(PathOf("mossling.log.old")).Length >= 5 * 1024 * 1024);
        Assert.EndsWith(" fresh\n", Read(PathOf("mossling.log")));
    }

    [Fact]
    public void A_log_that_cannot_be_opened_drops_lines_without_failing()
    {
        Directory.CreateDirectory(folder);
        // A regular file standing where a folder is needed makes the open fail whatever rights the
        // user has.
        string blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");

        using LogFile log = LogFile.Open(Path.Combine(blocker, "mossling.log"), out string? problem);
        log.Write("nobody hears this", urgent: true);

        Assert.NotNull(problem);
        Assert.False(log.IsOpen);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
