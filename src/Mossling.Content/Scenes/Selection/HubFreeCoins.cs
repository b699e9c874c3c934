using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The free-coins button of the main screen: coins for a short video, then a rest of thirty
/// minutes by the clock. It keeps to the strip under the menu bar, where nothing else sits but the
/// first visit's guidance: while its bubble shows the button fades out of its way.
/// </summary>
public static class HubFreeCoins
{
    private const float ButtonY = -815f;

    /// <summary>After the main screen, the counters and the guidance.</summary>
    public static void Build(Hub hub)
    {
        Manager manager = hub.Manager;
        GameObject controls = Ui.FullScreen("FreeCoins", manager.GrupoMainScreenCanvas!);
        controls.AddComponent(new MakeWayForGuide { Group = controls.AddComponent(new CanvasGroup()), Bubble = hub.GuideBubble });

        Button free = hub.Kit.Pill("FreeCoinsButton", controls, "", new Vector2(0, ButtonY), new Vector2(560, 140), () => { }, 50);
        // The label leaves room for the coin at its left.
        var label = free.Transform.Find("FreeCoinsButtonLabel")!;
        ((RectTransform)label).AnchoredPosition = new Vector2(40, 4);
        ((RectTransform)label).SizeDelta = new Vector2(420, 110);
        label.GameObject.GetComponent<Text>()!.Value = AdsManager.RewardCoins + " free coins";
        SceneKit.Picture("Coin", free.GameObject, Ui.Art("UI/coin"), new Vector2(-205, 4), new Vector2(84, 84));
        var ads = controls.AddComponent(new AdsManager { managerScript = manager, soundScript = hub.Sounds, adButton = free.GameObject });
        free.OnClick.AddListener(ads.ShowAd);
        free.GameObject.SetActive(false);
    }
}

/// <summary>Fades the button out while the guidance's bubble shows and back in after; faded, it takes no presses.</summary>
internal sealed class MakeWayForGuide : Component
{
    private const float FadePerSecond = 2f;

    public CanvasGroup? Group;
    public GameObject? Bubble;

    protected override void Update()
    {
        if (Group is null)
        {
            return;
        }
        bool guiding = Bubble is not null && Bubble.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(Bubble) > 0.01f;
        float step = FadePerSecond * Time.DeltaTime;
        Group.Alpha = guiding ? MathF.Max(0f, Group.Alpha - step) : MathF.Min(1f, Group.Alpha + step);
        Group.BlocksRaycasts = !guiding && Group.Alpha > 0.5f;
        Group.Interactable = Group.BlocksRaycasts;
    }
}
