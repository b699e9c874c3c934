using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Input;
using Mossling.Engine.UI;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The device's back key (Escape on the desktop) closes the open popup drawn on top, by pressing
/// its own close button, so it sounds and saves exactly as a tap on that button does. One per
/// canvas of popups; each panel registers its root and close button.
/// </summary>
public sealed class PopupBackKey : Component
{
    private readonly Dictionary<GameObject, Button> panels = new();

    public static void Register(GameObject canvas, GameObject root, Button close)
    {
        PopupBackKey keys = canvas.GetComponent<PopupBackKey>() ?? canvas.AddComponent(new PopupBackKey());
        keys.panels[root] = close;
    }

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape))
        {
            return;
        }
        // Later siblings draw on top, so the last open one is the one in front.
        Transform canvas = Transform;
        for (int i = canvas.ChildCount - 1; i >= 0; i--)
        {
            GameObject child = canvas.GetChild(i).GameObject;
            if (panels.TryGetValue(child, out Button? close) && IsOpen(child))
            {
                close.Press();
                return;
            }
        }
    }

    /// <summary>Shown and not already on its way out.</summary>
    private static bool IsOpen(GameObject root) =>
        root.ActiveInHierarchy && (root.GetComponent<Animator>() is not Animator look || !look.HasParameter("Activo") || look.GetBool("Activo"));
}
