using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>The pictures of the audio-settings panel: one icon per extra sound.</summary>
public sealed class AudioSettings : Component
{
    public Image?[] state = new Image?[SubSounds.SoundCount];

    /// <summary>Shows each sound's "on" picture of <paramref name="animal"/>.</summary>
    public void SetUi(string animal)
    {
        for (int i = 0; i < state.Length; i++)
        {
            if (state[i] is Image icon && Engine.Resources.Load<Sprite>(ExtraSoundsMenu.SpritePath(animal, i, on: true)) is Sprite sprite)
            {
                icon.Sprite = sprite;
            }
        }
    }
}
