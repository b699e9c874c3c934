using System.Runtime.CompilerServices;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// Share actions a scene binds to its controls: share a caption, message and picture, share the
/// remembered one again, and swap the share controls once a picture is taken.
/// </summary>
public sealed class SocialShareActions : Component
{
    private static readonly ConditionalWeakTable<GameEngine, SocialShareActions> instances = new();

    public RectTransform? bfdShareArea;
    public bool askingPermission;
    public GameObject?[] ShareObjects = [];
    public GameObject?[] DisableShareObjects = [];
    public bool rewarded = true;

    public string? captionHolder;
    public string? messageHolder;
    public Picture? textureHolder;

    /// <summary>The first that woke in the running game, or null.</summary>
    public static SocialShareActions? instance =>
        GameEngine.HasCurrent && instances.TryGetValue(GameEngine.Current, out SocialShareActions? live) && !live.IsDestroyed ? live : null;

    protected override void Awake()
    {
        if (instance is null)
        {
            instances.AddOrUpdate(Engine, this);
        }
    }

    public void TryShareMedia(string caption, string message, Picture? texture)
    {
        Log("TryShareMedia");
        captionHolder = caption;
        messageHolder = message;
        textureHolder = texture;
        SocialShareState.ShareMedia(message, texture, null, null);
    }

    public void ShareMedia() => SocialShareState.ShareMedia(messageHolder ?? "", textureHolder, null, null);

    /// <summary>A picture was taken: the controls for after it show, the share controls hide. The picture is not used.</summary>
    public void BFDScreenCallBack(Picture? screen)
    {
        foreach (GameObject? go in DisableShareObjects)
        {
            go?.SetActive(true);
        }
        foreach (GameObject? go in ShareObjects)
        {
            go?.SetActive(false);
        }
    }
}
