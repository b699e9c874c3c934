using Mossling.Engine;
using Mossling.Engine.Animation;

namespace Mossling.Game;

/// <summary>
/// A food button's own little animation: a press fires the trigger named by the food id on the
/// animator of its object, at most once a second, so quick taps do not stack.
/// </summary>
public sealed class Kitchen : Component
{
    public Animator? itemsAnim;

    public bool coolDown;

    protected override void Start() => itemsAnim = GetComponent<Animator>();

    public void PurchaseFood(int value)
    {
        if (coolDown || (uint)value >= (uint)KitchenManager.FoodTriggers.Length)
        {
            return;
        }
        itemsAnim?.SetTrigger(KitchenManager.FoodTriggers[value]);
        coolDown = true;
        Invoke(nameof(EndCoolDown), EndCoolDown, KitchenManager.CoolDownSeconds);
    }

    private void EndCoolDown() => coolDown = false;
}
