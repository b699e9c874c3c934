using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;

namespace Mossling.Content.Building;

/// <summary>
/// Not enough coins, the same wherever coins are spent: no dead end, the piggy bank is already
/// filling, and gems can be changed for coins on the coins panel.
/// </summary>
public static class NotEnoughCoinsCard
{
    public static Animator Build(SceneKit kit, GameObject popups, Action close, Action openCoinShop, bool deactivateWhenHidden = true)
    {
        Popup popup = kit.Popup("NotEnoughCoins", popups, "More coins soon", close, deactivateWhenHidden: deactivateWhenHidden);
        SceneKit.Picture("Piggy", popup.Frame, BankArt.Piggy, new Vector2(0, 170), new Vector2(300, 266));
        SceneKit.Label("NotEnoughText", popup.Frame, "Not quite enough coins yet.\nYour piggy bank fills up\nwhile you sleep!", new Vector2(0, -106), new Vector2(760, 200), 46);
        kit.Pill("NotEnoughOk", popup.Frame, "OK", new Vector2(-190, -318), new Vector2(320, 130), close, sound: SceneKit.BackSound);
        kit.Pill("NotEnoughUseGems", popup.Frame, "Use gems", new Vector2(190, -318), new Vector2(320, 130), () =>
        {
            close();
            openCoinShop();
        }, fontSize: 52);
        return popup.Animator;
    }
}
