using Mossling.Engine;
using Mossling.Engine.Animation;

namespace Mossling.Content.Building;

/// <summary>
/// Tells a popup's builder each time the popup opens (its animator's "Activo" turns on), so what it
/// says can follow the state of the game at that moment rather than at build time.
/// </summary>
public sealed class PopupOpened : Component
{
    public Animator? Look;
    public Action? Opened;

    private bool wasOpen;

    protected override void Update()
    {
        bool open = Look is not null && Look.GetBool("Activo");
        if (open && !wasOpen)
        {
            Opened?.Invoke();
        }
        wasOpen = open;
    }

    protected override void OnDisable() => wasOpen = false;
}
