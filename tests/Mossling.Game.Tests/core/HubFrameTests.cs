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

        // The runtime may allocate once on this thread while it settles (late type loads, tier-up);
        // a real per-frame allocation shows in every window, so the quietest window must be zero.
        long quietest = long.MaxValue;
        for (int window = 0; window < 3 && quietest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++)
            {
                hub.Game.Host.Frame();
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.True(hub.Object("GuideBubble").ActiveInHierarchy);
    }
}
