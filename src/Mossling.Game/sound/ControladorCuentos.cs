using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The story shelf: one button per story, one panel per story opened through its animator's
/// "Activo", and a price in coins for the stories that are not open yet. A story bought here is
/// paid through the scene's <see cref="Purse"/> and kept under its own key in the same change, so
/// a child never pays twice for it and never loses it on leaving the scene.
/// </summary>
public sealed class ControladorCuentos : Component
{
    public const float OpenDelay = 0.5f;
    public const string Activo = "Activo";

    /// <summary>Source of the coin balance.</summary>
    public Hearth? hearthScript;

    /// <summary>The scene's save holder, whose purse pays for a story.</summary>
    public SaveLoad? saveLoadScript;

    public int costoCuento;

    /// <summary>Which stories are open, one per button; the scene sets the free ones, bought ones are added at start.</summary>
    public List<bool> comprobadorDesbloqueos = new();

    public List<Button?> botones = new();

    public List<Animator?> CuentosAnims = new();

    /// <summary>The lock and price shown on each story not open yet; hidden once it is.</summary>
    public List<GameObject?> candados = new();

    /// <summary>The open story; 0 when none.</summary>
    public int cuentoSeleccionado;

    /// <summary>Called when the coins are short of the price (the scene's not-enough-coins card).</summary>
    public Action? OnCoinsShort;

    private readonly Action open;

    public ControladorCuentos() => open = OpenSelected;

    /// <summary>Makes the button of every open story usable; buttons of closed stories are left as they are.</summary>
    public void ComprobarBotones()
    {
        for (int i = 0; i < botones.Count && i < comprobadorDesbloqueos.Count; i++)
        {
            if (comprobadorDesbloqueos[i])
            {
                Unlock(i);
            }
        }
    }

    /// <summary>The buy control of story <paramref name="id"/>: takes the price and opens the story for good.</summary>
    public void ComprarCuento(int id)
    {
        if (id < 0 || id >= botones.Count || IsOpen(id))
        {
            return;
        }
        Purse? purse = saveLoadScript is null ? null : Purse.Of(saveLoadScript);
        int balance = hearthScript?.diamons ?? purse?.Coins ?? 0;
        string key = PrefKeys.StoryBought(id);
        if (purse is null || balance < costoCuento || !purse.SpendCoins(costoCuento, _ => Engine.Prefs.SetInt(key, 1)))
        {
            OnCoinsShort?.Invoke();
            return;
        }
        MarkOpen(id);
        Unlock(id);
    }

    public void SeleccionarCuento(int id)
    {
        if (id < 0 || id >= CuentosAnims.Count || !IsOpen(id))
        {
            return;
        }
        cuentoSeleccionado = id;
        CancelInvoke(nameof(OpenSelected));
        Invoke(nameof(OpenSelected), open, OpenDelay);
    }

    public void CerrarCuentoSeleccionado()
    {
        CancelInvoke(nameof(OpenSelected));
        if (cuentoSeleccionado >= 0 && cuentoSeleccionado < CuentosAnims.Count)
        {
            CuentosAnims[cuentoSeleccionado]?.SetBool(Activo, false);
        }
        cuentoSeleccionado = 0;
    }

    protected override void Start()
    {
        for (int i = 0; i < botones.Count; i++)
        {
            if (Engine.Prefs.GetInt(PrefKeys.StoryBought(i), 0) == 1)
            {
                MarkOpen(i);
            }
        }
        ComprobarBotones();
    }

    private void MarkOpen(int id)
    {
        while (comprobadorDesbloqueos.Count <= id)
        {
            comprobadorDesbloqueos.Add(false);
        }
        comprobadorDesbloqueos[id] = true;
    }

    private bool IsOpen(int id) => id < comprobadorDesbloqueos.Count && comprobadorDesbloqueos[id];

    private void Unlock(int id)
    {
        if (botones[id] is Button button)
        {
            button.Interactable = true;
        }
        if (id < candados.Count)
        {
            candados[id]?.SetActive(false);
        }
    }

    private void OpenSelected()
    {
        Animator? panel = CuentosAnims[cuentoSeleccionado];
        if (panel is null)
        {
            return;
        }
        panel.GameObject.SetActive(true);
        panel.SetBool(Activo, true);
    }
}
