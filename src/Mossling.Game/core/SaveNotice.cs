using Mossling.Engine;

namespace Mossling.Game;

/// <summary>
/// Shows its card while the store holds changes it could not write (a full disk, a file it may not
/// change), so a parent knows progress is not being kept; hides it once a write gets through again.
/// The store retries with every change, and once more at quit.
/// </summary>
public sealed class SaveNotice : Component
{
    public GameObject? Card;

    private bool shown;

    public bool Shown => shown;

    protected override void Start()
    {
        Card?.SetActive(false);
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        bool unsaved = !Engine.Prefs.IsSaved;
        if (unsaved == shown)
        {
            return;
        }
        shown = unsaved;
        Card?.SetActive(unsaved);
        Log(unsaved
            ? "Progress cannot be saved right now: " + (Engine.Prefs.SaveProblem ?? "the settings file cannot be written")
            : "Progress is being saved again");
    }
}
