using Mossling.Engine;
using Mossling.Engine.Animation;

namespace Mossling.Game;

/// <summary>Turns a scene object's pointer events into its animator's "Clickeando" flag and "Active" trigger.</summary>
public sealed class EventAnim : Component
{
    public const string ClickingFlag = "Clickeando";
    public const string ActiveTrigger = "Active";

    public Animator? anim;

    /// <summary>The pointer went down on the object.</summary>
    public void Clicking() => anim?.SetBool(ClickingFlag, true);

    /// <summary>The pointer came up.</summary>
    public void NoClicking() => anim?.SetBool(ClickingFlag, false);

    public void Trigger() => anim?.SetTrigger(ActiveTrigger);
}
