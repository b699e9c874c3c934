using Mossling.Engine.Graphics;
using Mossling.Engine.Routines;

namespace Mossling.Engine.Platform;

/// <summary>
/// What the desktop does with a shared picture: keeps it in the user's pictures folder, puts it on
/// the clipboard where a clipboard tool exists, and opens the folder in the file manager. Saving
/// and copying run off the main loop and are watched through their <see cref="PictureJob"/>.
/// </summary>
public interface IPictureServices
{
    /// <summary>A clipboard tool exists, so <see cref="Copy"/> can work.</summary>
    bool CanCopy { get; }

    /// <summary>
    /// Saves the picture as a PNG in the pictures folder under a name with <paramref name="taken"/>,
    /// never over a file already there.
    /// </summary>
    PictureJob Save(Picture picture, DateTime taken);

    /// <summary>Puts the picture on the clipboard as a PNG.</summary>
    PictureJob Copy(Picture picture);

    /// <summary>Opens the folder pictures are saved in (made first if missing); false when it could not be started.</summary>
    bool OpenFolder();
}

/// <summary>One save or copy on its way. Finished once, from any thread; read on the main loop.</summary>
public sealed class PictureJob : IWaitable
{
    private volatile bool done;

    public bool IsDone => done;

    public bool Succeeded { get; private set; }

    /// <summary>The file written, for a save that worked.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>What went wrong, in a few plain words, for one that did not.</summary>
    public string? Problem { get; private set; }

    /// <summary>Ends the job; later calls change nothing, so the outcome is told once.</summary>
    public bool Finish(bool succeeded, string? savedPath = null, string? problem = null)
    {
        lock (this)
        {
            if (done)
            {
                return false;
            }
            Succeeded = succeeded;
            SavedPath = savedPath;
            Problem = problem;
            done = true;
            return true;
        }
    }
}

/// <summary>Keeps what was asked, for tests and headless runs; nothing leaves the process.</summary>
public sealed class RecordingPictureServices : IPictureServices
{
    private readonly List<(Picture Picture, DateTime Taken, PictureJob Job)> saves = new();
    private readonly List<PictureJob> copies = new();

    public bool CanCopy { get; set; }

    /// <summary>While true, jobs stay on their way until the test finishes them, as a slow disk does.</summary>
    public bool Slow { get; set; }

    public IReadOnlyList<(Picture Picture, DateTime Taken, PictureJob Job)> Saves => saves;

    public IReadOnlyList<PictureJob> Copies => copies;

    public int FoldersOpened { get; private set; }

    public PictureJob Save(Picture picture, DateTime taken)
    {
        var job = new PictureJob();
        saves.Add((picture, taken, job));
        if (!Slow)
        {
            job.Finish(true, "Pictures/saved-" + saves.Count + ".png");
        }
        return job;
    }

    public PictureJob Copy(Picture picture)
    {
        var job = new PictureJob();
        copies.Add(job);
        if (!Slow)
        {
            job.Finish(CanCopy, problem: CanCopy ? null : "no clipboard tool");
        }
        return job;
    }

    public bool OpenFolder()
    {
        FoldersOpened++;
        return true;
    }
}
