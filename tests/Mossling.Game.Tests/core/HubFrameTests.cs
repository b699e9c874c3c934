namespace Mossling.Game.Tests.core;

public class HubFrameTests
{
    [Fact]
    public void The_hub_allocates_nothing_per_frame_while_the_guidance_bobs_and_a_popup_shows()
    {
        // A first visit on the carousel: the guidance bubble moves every frame; the gift menu fades in and out.
        using var hub = new HubSession(new SaveData { Estrellas = 20 });
        hub.Go(7);
        hub.Manager.CargarMenuRegalo();
        hub.Game.Advance(1f);
        hub.Manager.CerrarMenuRegalo();
        hub.Game.Advance(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            hub.Game.Host.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(hub.Object("GuideBubble").ActiveInHierarchy);
    }
}
