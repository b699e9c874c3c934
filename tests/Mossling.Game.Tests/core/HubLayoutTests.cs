using Mossling.Engine;

namespace Mossling.Game.Tests.core;

public class HubLayoutTests
{
    [Theory]
    [InlineData(7, new[] { "Carousel", "Question" })]
    [InlineData(8, new[] { "UnlockPreview", "FriendsTitle", "FriendsCount" })]
    public void No_two_controls_of_a_screen_overlap(int screen, string[] pictures)
    {
        var save = new SaveData { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = 40 };
        // Every control on screen: the arrows shown, a locked friend previewed so its unlock button shows.
        using var hub = new HubSession(save, setup: e => e.Prefs.SetInt(PrefKeys.StepTutorial, 4));
        hub.Go(7);
        hub.Go(screen);
        if (screen == 8)
        {
            hub.Click("FriendZorro");
        }

        GameObject[] shown = hub.ShownButtons().Concat(pictures.Select(hub.Object)).ToArray();
        var clashes = new List<string>();
        for (int i = 0; i < shown.Length; i++)
        {
            for (int j = i + 1; j < shown.Length; j++)
            {
                if (!Related(shown[i], shown[j]) && HubSession.Overlap(HubSession.OnStage(shown[i]), HubSession.OnStage(shown[j])))
                {
                    clashes.Add(shown[i].Name + " / " + shown[j].Name);
                }
            }
        }
        Assert.Empty(clashes);
    }

    private static bool Related(GameObject a, GameObject b) => Contains(a, b) || Contains(b, a);

    private static bool Contains(GameObject outer, GameObject inner)
    {
        for (Transform? t = inner.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject == outer)
            {
                return true;
            }
        }
        return false;
    }
}
