/*
 * Loads a one-scene build list holding a MoveBtnsIphoneX and checks how far it moves two
 * transforms for a given screen size and direction. The size is set before the scene loads, so the
 * component starts on it.
 */
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Scenes;

namespace Mossling.Game.Tests.core;

public class MoveBtnsIphoneXTests
{
    [Theory]
    [InlineData(1080, 2340, true, 0f, 30f)]   // quotient 2: shifts up
    [InlineData(1125, 2436, true, 0f, 30f)]
    [InlineData(1080, 1920, true, 0f, 0f)]    // quotient 1
    [InlineData(1920, 1080, true, 0f, 0f)]    // landscape: quotient 0
    [InlineData(0, 1920, true, 0f, 0f)]       // no width
    [InlineData(1080, 2340, false, 30f, 0f)]  // sideways shift
    public void Shifts_controls_once_on_tall_screens(int width, int height, bool vertical, float dx, float dy)
    {
        using var host = new HeadlessHost();
        Transform? a = null;
        Transform? b = null;
        host.Engine.Scenes.SetBuildList([new SceneDefinition("S", _ =>
        {
            // One transform starts at (5, 5) and the other at zero: a shift of 30 must give 35 and
            // 30, so the offset is added and not assigned.
            a = new GameObject("A").Transform;
            a.LocalPosition = new Vector3(5, 5, 0);
            b = new GameObject("B").Transform;
            new GameObject("Mover").AddComponent(new MoveBtnsIphoneX { offsetVale = 30f, vertical = vertical, allTransforms = [a, b] });
        })]);
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        host.Engine.Scenes.LoadScene(0);
        // Many frames pass here; a shift repeated per frame would go far beyond 30.
        host.Advance(0.5f);

        Assert.Equal(new Vector3(5 + dx, 5 + dy, 0), a!.LocalPosition);
        Assert.Equal(new Vector3(dx, dy, 0), b!.LocalPosition);
    }
}
