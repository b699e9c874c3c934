using Mossling.Engine;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// Scene wiring for the unlock screen: whenever it is shown, and after each unlock, its lock
/// overlays, portraits and preview follow the record's unlock flags (the Panda is always awake).
/// </summary>
public sealed class UnlockScreenLocks : Component
{
    public LockManager? Locks;

    protected override void OnEnable() => Sync();

    public void Sync()
    {
        if (Locks?.SaveScript is not SaveLoad save)
        {
            return;
        }
        bool[] flags = save.Progreso.Locks;
        for (int i = 0; i < LockManager.AnimalCount; i++)
        {
            bool awake = IsAwake(flags, i);
            At(Locks.BotonesLocked, i)?.SetActive(!awake);
            At(Locks.ImagenesUnlocked, i)?.SetActive(awake);
        }
        int shown = Locks.ValorDesbloqueo;
        if (shown is < 0 or >= LockManager.AnimalCount)
        {
            return;
        }
        bool open = IsAwake(flags, shown);
        for (int i = 0; i < LockManager.AnimalCount; i++)
        {
            At(Locks.ImagenPreviewBloqueado, i)?.SetActive(!open && i == shown);
            At(Locks.ImagenPreviewDesbloqueado, i)?.SetActive(open && i == shown);
        }
        Locks.BotonDesbloquear?.SetActive(!open);
    }

    private static bool IsAwake(bool[] flags, int i) => i == 0 || (i < flags.Length && flags[i]);

    private static GameObject? At(GameObject?[] items, int i) => i < items.Length ? items[i] : null;
}
