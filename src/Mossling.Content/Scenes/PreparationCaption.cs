using System.Globalization;
using Mossling.Content.Sounds;
using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Content.Scenes;

/// <summary>
/// On a first start (or after the cache was emptied) the scene sounds are made in the background;
/// this caption says how far that is, so a parent knows the wait is work, not a hang. When the
/// cache already holds them it stays empty.
/// </summary>
public sealed class PreparationCaption : Component
{
    public Text? Caption;

    private int shown = -1;

    protected override void Update()
    {
        if (Caption is null || string.IsNullOrEmpty(Engine.Application.CachePath))
        {
            return;
        }
        PrepareProgress? progress = SoundCache.For(Engine.Application.CachePath).Preparation?.Progress;
        if (progress is null || progress.Missing == 0 || progress.Total == 0)
        {
            return;
        }
        int percent = 100 * progress.Done / progress.Total;
        if (percent != shown)
        {
            shown = percent;
            Caption.Value = percent >= 100
                ? "Tonight's sounds are ready"
                : "Making tonight's sounds… " + percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
