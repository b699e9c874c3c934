using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// Keeps the button on its object pressable only while a rewarded video is ready, so a press on a
/// "watch a video" button always plays one instead of doing nothing.
/// </summary>
public sealed class VideoReadyButton : Component
{
    private Button? button;

    protected override void Update()
    {
        button ??= GetComponent<Button>();
        if (button is not null)
        {
            button.Interactable = Wisp.Ads?.IsAdAvaible() ?? false;
        }
    }
}
