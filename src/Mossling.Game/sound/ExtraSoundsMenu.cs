using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The animal scene's quick menu of extra sounds: three buttons that slide up out of a toggle and
/// switch the sounds on and off. It holds each sound's on and off pictures.
/// </summary>
public sealed class ExtraSoundsMenu : Component
{
    public const string SpriteFolder = "ExtraSFXSprites/";
    public const float SlideSeconds = 0.3f;

    /// <summary>The three sound buttons.</summary>
    public GameObject?[] extraSoundsBtnsGrp = new GameObject?[SubSounds.SoundCount];

    /// <summary>One gem button per sound, shown while it is locked.</summary>
    public GameObject?[] gemsButton = new GameObject?[SubSounds.SoundCount];

    /// <summary>The buttons' on/off icons.</summary>
    public Image?[] state = new Image?[SubSounds.SoundCount];

    public Sprite?[] stateOn = new Sprite?[SubSounds.SoundCount];
    public Sprite?[] stateOff = new Sprite?[SubSounds.SoundCount];

    /// <summary>Width of a sound button, measured at start.</summary>
    public float buttonSize;

    /// <summary>Gap between the slid-out buttons.</summary>
    public float offsetButton = 20f;

    public bool isOpen;
    public string loadedAnimal = "";

    /// <summary>The sprite of sound <paramref name="sound"/> (0 to 2) of <paramref name="animal"/>.</summary>
    public static string SpritePath(string animal, int sound, bool on) =>
        SpriteFolder + animal + "/" + (sound + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + (on ? "_On" : "_Off");

    protected override void Start()
    {
        loadedAnimal = Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");
        if (At(extraSoundsBtnsGrp, 0)?.Transform is RectTransform first)
        {
            buttonSize = first.Rect.Width;
        }
        for (int i = 0; i < state.Length; i++)
        {
            if (state[i] is Image icon)
            {
                icon.Sprite = Engine.Prefs.GetInt(PrefKeys.ExtraSfx(loadedAnimal, i), 1) == 1 ? At(stateOn, i) : At(stateOff, i);
            }
        }
    }

    /// <summary>Loads the animal's pictures. Icons show "on" only for sounds whose saved state is on, so the order against start-up does not matter.</summary>
    public void SetUi(string animal)
    {
        for (int i = 0; i < SubSounds.SoundCount; i++)
        {
            if (i < stateOn.Length)
            {
                stateOn[i] = Engine.Resources.Load<Sprite>(SpritePath(animal, i, on: true));
            }
            if (i < stateOff.Length)
            {
                stateOff[i] = Engine.Resources.Load<Sprite>(SpritePath(animal, i, on: false));
            }
            if (At(state, i) is Image icon)
            {
                icon.Sprite = Engine.Prefs.GetInt(PrefKeys.ExtraSfx(animal, i), 1) == 1 ? At(stateOn, i) : At(stateOff, i);
            }
        }
    }

    /// <summary>Slides the sound buttons out above the toggle, or back into it.</summary>
    public void OpenCloseMenu()
    {
        for (int i = 0; i < extraSoundsBtnsGrp.Length; i++)
        {
            if (extraSoundsBtnsGrp[i]?.Transform is not Transform button)
            {
                continue;
            }
            float height = isOpen ? 0f : (i + 1) * (buttonSize + offsetButton);
            Vector3 at = button.LocalPosition;
            button.TweenLocalMove(new Vector3(at.X, height, at.Z), SlideSeconds);
        }
        isOpen = !isOpen;
    }

    private static T? At<T>(T?[] items, int index) where T : class => index >= 0 && index < items.Length ? items[index] : null;
}
