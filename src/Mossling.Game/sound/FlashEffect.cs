using System.Collections;
using System.Runtime.CompilerServices;
using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The white camera-shutter flash: a full-screen image shown for two frames. The share flow
/// waits on <see cref="MakeFlashCo"/> before it captures, so the picture is taken after the flash.
/// </summary>
public sealed class FlashEffect : Component
{
    // The last one that started, per running game, so engines side by side each have their own.
    private static readonly ConditionalWeakTable<GameEngine, FlashEffect> instances = new();

    /// <summary>The full-screen flash image; when not set, the image on the same object.</summary>
    public Image? spriteIMG;

    /// <summary>The flash of the running game that started last, or null.</summary>
    public static FlashEffect? instance
    {
        get
        {
            if (!GameEngine.HasCurrent || !instances.TryGetValue(GameEngine.Current, out FlashEffect? live))
            {
                return null;
            }
            return live.IsDestroyed ? null : live;
        }
    }

    protected override void Start()
    {
        instances.AddOrUpdate(Engine, this);
        spriteIMG ??= GetComponent<Image>();
    }

    protected override void OnDestroy()
    {
        if (instances.TryGetValue(Engine, out FlashEffect? live) && live == this)
        {
            instances.Remove(Engine);
        }
    }

    /// <summary>Shows the flash and hides it two frames later.</summary>
    public void MakeFlash()
    {
        Show();
        StartCoroutine(Hide());
    }

    /// <summary>Shows the flash and hides it two frames later; a caller can wait for it to end.</summary>
    public IEnumerator MakeFlashCo()
    {
        Show();
        yield return Hide();
    }

    private void Show()
    {
        if (spriteIMG is not null)
        {
            spriteIMG.Enabled = true;
        }
    }

    private IEnumerator Hide()
    {
        Log("FLASHING SOUND");
        yield return null;
        yield return null;
        if (spriteIMG is not null)
        {
            spriteIMG.Enabled = false;
        }
    }
}
