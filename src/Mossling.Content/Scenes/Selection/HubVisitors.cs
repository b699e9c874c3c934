using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Kit;
using Mossling.Content.Sounds;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// What comes back with the clock on the main screen: the fairy, who drifts across below the menu
/// bar once an hour and offers coins for a short video, and the free-coins button beneath her path.
/// Both keep to the strip under the bar, where nothing else sits but the first visit's guidance:
/// while its bubble shows they fade out of its way.
/// </summary>
public static class HubVisitors
{
    private const float FairyY = -655f;
    private const float ButtonY = -815f;
    private static readonly Vector2 FairySize = new(160, 145);

    /// <summary>After the main screen, the counters (the fairy is the counter's to wake) and the guidance.</summary>
    public static void Build(Hub hub)
    {
        Manager manager = hub.Manager;
        GameObject controls = Ui.FullScreen("Visitors", manager.GrupoMainScreenCanvas!);
        controls.AddComponent(new MakeWayForGuide { Group = controls.AddComponent(new CanvasGroup()), Bubble = hub.GuideBubble });

        GameObject fairy = Ui.Node("Fairy", controls, new Vector2(-700, FairyY), FairySize);
        fairy.AddComponent(new Image { Sprite = CalmShortArt.Fairy, PreserveAspect = true });
        hub.Kit.Wire(fairy, manager.CargarMenuHada);
        var chime = fairy.AddComponent(new AudioSource { Clip = Ui.Sound(UiSounds.Path(0)), Volume = 0.5f });
        fairy.AddComponent(new Fairy
        {
            speed = 80f,
            limit = 700f,
            restingPosition = new Vector2(-700f, FairyY),
            bobHeight = 10f,
            managerScript = manager,
            soundScript = hub.Sounds,
            audioSource = chime,
        });
        fairy.SetActive(false);
        manager.hearthScript!.fairyObj = fairy;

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

    /// <summary>The fairy's menu: her offer for a short video, then her coins to collect.</summary>
    public static Animator BuildMenu(Hub hub, GameObject canvas)
    {
        Manager m = hub.Manager;
        Popup popup = hub.Kit.Popup("MenuHada", canvas, "The fairy", m.CerrarMenuHada);
        SceneKit.Picture("Picture", popup.Frame, CalmShortArt.Fairy, new Vector2(0, 170), new Vector2(330, 300));
        Text message = SceneKit.Label("Message", popup.Frame, "", new Vector2(0, -50), new Vector2(720, 200), 50);
        GameObject watch = hub.Kit.Pill("WatchFairyVideo", popup.Frame, "Watch", new Vector2(0, -300), new Vector2(460, 160), m.ShowAdFairy, 62).GameObject;
        GameObject collect = hub.Kit.Pill("ClaimFairyCoins", popup.Frame, "Collect " + Manager.FairyCoins, new Vector2(0, -300), new Vector2(480, 160), m.ClaimFairyAd, 60).GameObject;
        popup.Root.AddComponent(new FairyOffer { Manager = m, Message = message, Watch = watch, Collect = collect });
        return popup.Animator;
    }
}

/// <summary>Keeps the fairy's menu on her offer until her video was watched, then on her coins.</summary>
internal sealed class FairyOffer : Component
{
    public const string Offer = "Watch a short video with the fairy\nand she brings you {0} coins.";
    public const string Thanks = "Thank you for watching!\nHere are your coins.";

    public Manager? Manager;
    public Text? Message;
    public GameObject? Watch;
    public GameObject? Collect;

    private bool? shownDue;

    protected override void Update()
    {
        bool due = Manager?.FairyRewardDue ?? false;
        if (shownDue == due)
        {
            return;
        }
        shownDue = due;
        Message!.Value = due ? Thanks : string.Format(System.Globalization.CultureInfo.InvariantCulture, Offer, Game.Manager.FairyCoins);
        Watch!.SetActive(!due);
        Collect!.SetActive(due);
    }
}

/// <summary>Fades the visitors out while the guidance's bubble shows and back in after; faded, they take no presses.</summary>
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
