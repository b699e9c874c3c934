using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// A gem counter for a scene with no interface manager of its own to keep it (the kitchen): it
/// shows the scene's <see cref="Purse"/> balance at start and after every change, as the hub's and
/// the animal scene's counters do.
/// </summary>
public sealed class GemCounter : Component
{
    /// <summary>The counter's number.</summary>
    public Text? text;

    private Purse? purse;
    private Action<Purse>? follow;

    protected override void Start()
    {
        if (Engine.FindWithTag(Hearth.GameControllerTag)?.GetComponent<SaveLoad>() is not SaveLoad save)
        {
            return;
        }
        purse = Purse.Of(save);
        purse.Changed += follow ??= Show;
        Show(purse);
    }

    protected override void OnDestroy()
    {
        if (purse is not null && follow is not null)
        {
            purse.Changed -= follow;
        }
    }

    private void Show(Purse changed) => text?.WriteNumber(changed.Gems);
}
