namespace Mossling.Game;

/// <summary>One subtitle cue of a story: shown when the narration reaches <see cref="segundosActivacion"/>.</summary>
public sealed class Transicion
{
    /// <summary>The cue's label; never shown.</summary>
    public string Nombre = "";

    public string texto = "";

    /// <summary>Narration position in seconds; a story's cues rise.</summary>
    public float segundosActivacion;

    /// <summary>The text's bytes for the subtitle, made when the story starts rather than while it plays.</summary>
    internal byte[]? Prepared;

    public Transicion()
    {
    }

    public Transicion(string nombre, string texto, float segundosActivacion)
    {
        Nombre = nombre;
        this.texto = texto;
        this.segundosActivacion = segundosActivacion;
    }
}
