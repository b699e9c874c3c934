using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;

namespace Mossling.Game;

/// <summary>
/// Keeps a spot of the interface over a thing in the world, through the scene's main camera: found
/// once and looked for again only when it goes, as finding it walks every object.
/// </summary>
public sealed class StagePlacement
{
    private Camera? mainCamera;

    /// <summary>Puts <paramref name="spot"/> over <paramref name="world"/> on the stage; nothing without a main camera.</summary>
    public void Place(Mossling.Engine.Engine engine, Transform spot, Vector3 world)
    {
        if (mainCamera is null || mainCamera.IsDestroyed || !mainCamera.IsActiveAndEnabled)
        {
            mainCamera = Camera.Main(engine);
        }
        if (mainCamera is null)
        {
            return;
        }
        var at = new Vector3(mainCamera.WorldToStage(world), 0f);
        if (spot.Position != at)
        {
            spot.Position = at;
        }
    }
}
