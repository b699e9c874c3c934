using Mossling.Engine;

namespace Mossling.Game;

/// <summary>Lets an animation switch its own object off when it ends.</summary>
public sealed class DesactiveObject : Component
{
    public void Desactive() => GameObject.SetActive(false);
}
