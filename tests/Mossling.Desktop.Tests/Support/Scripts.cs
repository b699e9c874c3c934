namespace Mossling.Desktop.Tests.Support;

/// <summary>Script openings several window tests share.</summary>
public static class Scripts
{
    /// <summary>From the title through the hub's Play and the carousel's choice into the Panda's scene.</summary>
    public static readonly string[] IntoThePandasScene =
    [
        "wait-scene Selection 15",
        "wait 1.5",
        "click Play",
        "wait 1.2",
        "click BotonSeleccion",
        "wait-scene AnimalScene 10",
    ];
}
