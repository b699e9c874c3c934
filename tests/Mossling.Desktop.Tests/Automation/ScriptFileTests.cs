/*
 * Runs ScriptFile.Read on real paths: ones it must refuse, with an error that names the path and
 * the reason, and a file of just the permitted size that it must parse. Each test instance makes
 * its own temporary folder and deletes it in Dispose, so cases share no files. The static case
 * table cannot know that folder, so it holds short names which Prepare turns into paths.
 */
using System.Diagnostics;
using Mossling.Desktop.Automation;
using Xunit;

namespace Mossling.Desktop.Tests.Automation;

public sealed class ScriptFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mossling-script-" + Guid.NewGuid().ToString("N"));

    public ScriptFileTests() => Directory.CreateDirectory(folder);

    /// <summary>A named pipe with no writer: opening it for reading would wait for one forever.</summary>
    public static string MakeFifo(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", [path]) ?? throw new InvalidOperationException("mkfifo did not start");
        // ExitCode can be read only once the process has ended.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    public static TheoryData<string, string> RefusedPaths => new()
    {
        { "fifo", "is not a regular file" },
        { "folder", "is a folder" },
        { "/dev/zero", "is not a regular file" },
        { "large", "a script may be at most 1048576 bytes" },
        { "missing", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public async Task A_path_that_is_not_a_small_regular_file_is_refused_before_it_is_read(string name, string reason)
    {
        string path = Prepare(name);

        // On a worker so that a read that blocks fails the test instead of hanging the run.
        Task<(string?, IReadOnlyList<ScriptStep>?)> read = Task.Run(() => (ScriptFile.Read(path, out var steps), steps));
        // WhenAny returns whichever task ends first, so a read still blocked after 20 seconds
        // gives the delay task and fails here.
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, $"reading \"{path}\" blocked");

        (string? error, IReadOnlyList<ScriptStep>? steps) = await read;
        Assert.NotNull(error);
        Assert.Contains(reason, error);
        Assert.Contains(path, error);
        Assert.Null(steps);
    }

    [Fact]
    public void A_script_of_exactly_the_limit_is_read()
    {
        string path = Path.Combine(folder, "full.txt");
        string head = "wait 1\nquit\n";
        // The text is ASCII and written without a byte order mark, so characters equal bytes. The
        // 12 of the head plus the filler make exactly MaxBytes, and the filler is one comment line
        // that adds no step.
        File.WriteAllText(path, head + new string('#', ScriptFile.MaxBytes - head.Length));

        Assert.Null(ScriptFile.Read(path, out IReadOnlyList<ScriptStep>? steps));
        Assert.Equal([StepKind.Wait, StepKind.Quit], steps!.Select(s => s.Kind));
    }

    private string Prepare(string name)
    {
        string path = Path.Combine(folder, name);
        switch (name)
        {
            case "fifo":
                return MakeFifo(path);
            case "folder":
                Directory.CreateDirectory(path);
                return path;
            case "large":
                // The first line puts this file 7 bytes over the limit.
                File.WriteAllText(path, "wait 1\n" + new string('#', ScriptFile.MaxBytes));
                return path;
            default:
                // A relative name such as "missing" gets a path where nothing is created.
                return name.StartsWith('/') ? name : path;
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
