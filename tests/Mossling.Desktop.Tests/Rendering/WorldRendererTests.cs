using System.Numerics;
using Mossling.Desktop.Rendering;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Hosting;
using Xunit;

namespace Mossling.Desktop.Tests.Rendering;

public class WorldRendererTests
{
    [Theory]
    // The camera's centre is the stage's centre; its edges are the stage's edges.
    [InlineData(0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData(0f, 0f, -5.4f, -9.6f, 0f, 0f)]
    [InlineData(0f, 0f, 5.4f, 9.6f, 1080f, 1920f)]
    // A moved camera shifts the world the other way.
    [InlineData(2f, -1f, 2f, -1f, 540f, 960f)]
    public void World_points_land_where_the_camera_shows_them(float camX, float camY, float x, float y, float stageX, float stageY)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.LocalPosition = new Vector3(camX, camY, -10f);
        Camera camera = go.AddComponent(new Camera());

        Vector3 stage = Vector3.Transform(new Vector3(x, y, 0f), WorldRenderer.WorldToStage(camera));

        Assert.Equal(stageX, stage.X, 2);
        Assert.Equal(stageY, stage.Y, 2);
        // The same place the engine's own conversion (used for taps) gives.
        Vector2 tap = camera.WorldToStage(new Vector3(x, y, 0f));
        Assert.Equal(tap.X, stage.X, 2);
        Assert.Equal(tap.Y, stage.Y, 2);
    }
}
