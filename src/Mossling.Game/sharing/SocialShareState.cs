using System.Numerics;
using System.Runtime.CompilerServices;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>How a share sheet closed. Nothing that follows depends on it.</summary>
public enum ShareResult
{
    Shared,
    Cancelled,
    Failed,
}

/// <summary>
/// The share sheet of a scene: shows a message and a picture, offers what can be done with them and
/// reports its completion once. The scene's sheet is the one registered last.
/// </summary>
public abstract class ShareSheet : Component
{
    private static readonly ConditionalWeakTable<GameEngine, ShareSheet> instances = new();

    /// <summary>The sheet of the running game, or null where no scene has one.</summary>
    public static ShareSheet? instance
    {
        get
        {
            if (!GameEngine.HasCurrent || !instances.TryGetValue(GameEngine.Current, out ShareSheet? live))
            {
                return null;
            }
            return live.IsDestroyed ? null : live;
        }
    }

    /// <summary>Makes <paramref name="sheet"/> the running game's sheet; done as its scene is built, since a closed sheet never starts.</summary>
    public static void Register(ShareSheet sheet) => instances.AddOrUpdate(GameEngine.Current, sheet);

    protected override void OnDestroy()
    {
        if (instances.TryGetValue(Engine, out ShareSheet? live) && live == this)
        {
            instances.Remove(Engine);
        }
    }

    /// <summary>
    /// Opens the sheet with <paramref name="message"/> and <paramref name="picture"/>, near
    /// <paramref name="anchor"/> (the last touch, in stage units) where the sheet is a popover.
    /// <paramref name="finished"/> is called once, when the sheet closes.
    /// </summary>
    public abstract void Show(string message, Picture picture, Vector2 anchor, Action<ShareResult> finished);

    /// <summary>The picture on show, while the sheet is open.</summary>
    public abstract Picture? Shown { get; }
}

/// <summary>
/// The share flow's class-wide state: the stored on/off setting and the interface group to hide
/// when the current share completes. Kept per running game.
/// </summary>
public static class SocialShareState
{
    public const string SOCIAL_SHARE_ENABLED_KEY = "SOCIAL_SHARE_ENABLED";

    private static readonly ConditionalWeakTable<GameEngine, State> states = new();

    private static State Current => states.GetValue(GameEngine.Current, static _ => new State());

    /// <summary>Hidden when the current share completes; a later share replaces it.</summary>
    public static CanvasGroup? canvasToDisable
    {
        get => Current.CanvasToDisable;
        set => Current.CanvasToDisable = value;
    }

    /// <summary>The stored setting: the first read of a fresh install stores 0 and gives false.</summary>
    public static bool socialShareEnabled
    {
        get
        {
            State state = Current;
            if (state.Enabled is bool known)
            {
                return known;
            }
            var prefs = GameEngine.Current.Prefs;
            if (!prefs.HasKey(SOCIAL_SHARE_ENABLED_KEY))
            {
                prefs.SetInt(SOCIAL_SHARE_ENABLED_KEY, 0);
            }
            bool enabled = prefs.GetInt(SOCIAL_SHARE_ENABLED_KEY) == 1;
            state.Enabled = enabled;
            return enabled;
        }
        set
        {
            Current.Enabled = value;
            GameEngine.Current.Prefs.SetInt(SOCIAL_SHARE_ENABLED_KEY, value ? 1 : 0);
        }
    }

    /// <summary>
    /// Opens the share sheet with the message and the picture; its completion hides
    /// <paramref name="toDisable"/>. <paramref name="endCallback"/> is accepted and not used.
    /// </summary>
    public static void ShareMedia(string message, Picture? texture, CanvasGroup? toDisable, Action? endCallback)
    {
        GameEngine engine = GameEngine.Current;
        engine.Log.Log("ShareMedia");
        canvasToDisable = toDisable;
        if (ShareSheet.instance is not ShareSheet sheet || texture is null)
        {
            engine.Log.Log("No share sheet here to show the picture in");
            FinishedShare(ShareResult.Failed);
            return;
        }
        sheet.Show(message, texture, engine.Input.PointerPosition, FinishedShare);
    }

    /// <summary>The sheet closed: whatever the result, the remembered group is hidden. No reward here.</summary>
    public static void FinishedShare(ShareResult result)
    {
        if (canvasToDisable is CanvasGroup group && !group.IsDestroyed)
        {
            group.Alpha = 0f;
            group.Interactable = false;
        }
    }

    private sealed class State
    {
        public bool? Enabled;
        public CanvasGroup? CanvasToDisable;
    }
}
