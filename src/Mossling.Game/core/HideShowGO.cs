using Mossling.Engine;
using Mossling.Engine.Input;

namespace Mossling.Game;

/// <summary>Hides a panel on the device's back key (Escape on the desktop), and shows or hides objects for buttons.</summary>
public sealed class HideShowGO : Component
{
    public GameObject? goToHideOnEscape;

    protected override void Update()
    {
        if (goToHideOnEscape is not null && Engine.Input.GetKeyDown(Key.Escape) && GameObject.ActiveInHierarchy)
        {
            goToHideOnEscape.SetActive(false);
        }
    }

    public void HideObject(GameObject? go) => go?.SetActive(false);

    public void ShowObject(GameObject? go) => go?.SetActive(true);

    public void ShowGO() => goToHideOnEscape?.SetActive(true);

    public void HideGo() => goToHideOnEscape?.SetActive(false);
}
