using Mossling.Engine;

namespace Mossling.Game;

/// <summary>One carousel slot: tells the carousel which animal (menu index) the slot shows.</summary>
public sealed class AsignacionPreview : Component
{
    public MenuSelection? MenuSeleccionScript;

    /// <summary>The carousel slot.</summary>
    public int Grupo;

    /// <summary>The menu index shown in the slot.</summary>
    public int Valor;

    protected override void Start() => MenuSeleccionScript?.AsignacionPreview(Grupo, Valor);
}
