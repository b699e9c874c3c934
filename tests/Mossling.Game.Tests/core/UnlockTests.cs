/*
 * Checks how friends are unlocked with gems on the hub, both from the carousel and from the
 * friends page, and what happens when the gems fall short. Each test opens a HubSession on a
 * prepared record, mostly clicks controls by name as a player would, and compares the hub's live
 * values with the stored record. An unlock costs 20 gems and the welcome gift holds 40, and the
 * expected balances follow from these. Animals are addressed by their index in Locks, with the
 * Panda at 0 and Zorro at 1.
 */
using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game.Tests.core;

public class UnlockTests
{
    /// <summary>
    /// Builds a record of a player past the first visit with the gift already taken, so neither the
    /// guidance nor the gift gets in the way. The numbers in unlocked are indices into Locks.
    /// </summary>
    private static SaveData Record(int gems, params int[] unlocked)
    {
        var save = new SaveData { Estrellas = gems, PrimeraVez = true, Regalo = true, Day = HubSession.StartDay };
        foreach (int i in unlocked)
        {
            save.Locks[i] = true;
        }
        return save;
    }

    /// <summary>
    /// Gives the position in the clip list of the clip the interface's audio source holds, so a
    /// test can tell which sound was chosen last without listening for it.
    /// </summary>
    private static int LastSound(HubSession hub)
    {
        SoundUIManager sounds = hub.Manager.soundScript!;
        return sounds.Clips.IndexOf(sounds.AudioUI!.Clip);
    }

    /// <summary>
    /// The rows sit on either side of the price. With 19 gems nothing is charged and the note
    /// offering more gems opens; with 20 the balance drops to 0 and the count goes from 1, the free
    /// Panda, to 2.
    /// </summary>
    [Theory]
    [InlineData(19, false, 19, "1 / 6", 5)]
    [InlineData(20, true, 0, "2 / 6", 3)]
    public void Unlocking_on_the_friends_page_costs_twenty_gems_or_offers_more(int gems, bool unlocks, int gemsLeft, string count, int sound)
    {
        using var hub = new HubSession(Record(gems));
        hub.Go(8);

        hub.Click("FriendZorro");
        Assert.True(hub.Object("LockedZorro").ActiveSelf);
        hub.Click("BotonDesbloquear");

        Assert.Equal(unlocks, hub.Stored.Locks[1]);
        Assert.Equal((gemsLeft, gemsLeft), (hub.Manager.Estrellas, hub.Stored.Estrellas));
        Assert.Equal(gemsLeft.ToString(), hub.Manager.EstrellasText!.Value);
        Assert.Equal(count, hub.Locks.personaesesDesbloqueadosUI!.Value);
        Assert.Equal(!unlocks, HubSession.IsOpen(hub.Manager.MenuMasEstrellas));
        Assert.Equal(sound, LastSound(hub));
        // The friends page follows at once: the fox wakes, its lock and the unlock button go.
        Assert.Equal(unlocks, hub.Object("UnlockedZorro").ActiveSelf);
        Assert.Equal(!unlocks, hub.Object("BotonDesbloquear").ActiveSelf);
        Assert.Equal(!unlocks, hub.Locks.BotonesLocked[1]!.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the screen to start from, the record, and the words the note must end with.
    /// What decides the words is Regalo, which is false in the first two rows and true in the last.
    /// </summary>
    public static TheoryData<string, SaveData, string> ShortOfGems => new()
    {
        // The first visit, after the free twenty went on one friend before the gift was opened.
        { "the carousel", new SaveData { Estrellas = 0 }, "Your welcome gift of 40 gems is still waiting!" },
        { "the friends page", new SaveData { Estrellas = 5, PrimeraVez = true, Day = HubSession.StartDay }, "Your welcome gift of 40 gems is still waiting!" },
        { "the friends page", Record(5), "A new gem comes every day, so come back tomorrow!" },
    };

    [Theory]
    [MemberData(nameof(ShortOfGems))]
    public void The_more_gems_note_points_to_a_waiting_gift_before_it_asks_to_come_back_tomorrow(string screen, SaveData save, string says)
    {
        using var hub = new HubSession(save);
        // The note can be reached by two routes, so each has its own clicks; both try to unlock
        // Zorro without enough gems.
        if (screen == "the carousel")
        {
            hub.Go(7);
            hub.Click("DotZorro");
            hub.Click("BotonComprarPersonaje");
        }
        else
        {
            hub.Go(8);
            hub.Click("FriendZorro");
            hub.Click("BotonDesbloquear");
        }

        Assert.True(HubSession.IsOpen(hub.Manager.MenuMasEstrellas));
        Transform note = hub.Manager.MenuMasEstrellas!.GameObject.Transform;
        Assert.EndsWith(says, note.Find("Frame/Message")!.GameObject.GetComponent<Text>()!.Value);
        // The gift button and the plain OK button exclude each other, so exactly one of them may
        // be active.
        bool waiting = !save.Regalo;
        Assert.Equal(waiting, note.Find("Frame/MoreGemsToGift")!.GameObject.ActiveSelf);
        Assert.Equal(!waiting, note.Find("Frame/OkMoreGems")!.GameObject.ActiveSelf);
        if (!waiting)
        {
            return;
        }

        // The note leads straight to the gift, and the gems it holds wake the friend.
        hub.Click("MoreGemsToGift");
        Assert.False(HubSession.IsOpen(hub.Manager.MenuMasEstrellas));
        Assert.True(HubSession.IsOpen(hub.Manager.MenuRegalo));
        hub.Click("OpenGift");
        // The failed unlock must have cost nothing: 0 gems become 40 and 5 become 45.
        Assert.Equal(save.Estrellas + 40, hub.Stored.Estrellas);
    }

    [Fact]
    public void After_a_fresh_start_with_the_panda_and_one_more_unlocked_the_count_reads_two_of_six()
    {
        // The Panda's own flag is still false in the record: it is free whatever the record says.
        using var hub = new HubSession(Record(0, 3));

        Assert.Equal("2 / 6", hub.Locks.personaesesDesbloqueadosUI!.Value);
        Assert.True(hub.Record.Locks[0]);
        // The dots follow the order of Locks, so 0 and 3 show portraits while 1, still locked,
        // shows the lock.
        Image[] dots = hub.Locks.BotonesEnScena.Select(d => d!).ToArray();
        Assert.Equal("Art/Hub/portrait-Panda", dots[0].Sprite!.Key);
        Assert.Equal("Art/Hub/portrait-Conejos", dots[3].Sprite!.Key);
        Assert.Equal("Art/Hub/lock", dots[1].Sprite!.Key);
    }

    [Fact]
    public void A_locked_animal_on_the_carousel_offers_its_own_unlock_and_moving_on_rewires_without_stacking()
    {
        using var hub = new HubSession(Record(50, 0), setup: e => e.Prefs.SetInt(PrefKeys.StepTutorial, 4));
        hub.Go(7);
        Button buy = hub.Manager.BotonComprarPersonaje!.GetComponent<Button>()!;
        Assert.True(hub.Manager.BotonSeleccion!.ActiveSelf);
        Assert.False(buy.GameObject.ActiveSelf);

        // From the Panda this goes 0, 1, 2 and back to 1, so the buy button is wired for several
        // locked animals and twice for Zorro. Listeners that were added without removing the old
        // ones would show in the count below.
        hub.Click("ArrowRight");
        hub.Click("ArrowRight");
        hub.Click("ArrowLeft");

        Assert.Equal("Zorro", hub.Manager.CurrentAnimal);
        Assert.False(hub.Manager.BotonSeleccion.ActiveSelf);
        Assert.True(buy.GameObject.ActiveSelf);
        Assert.Equal(1, buy.OnClick.ListenerCount);

        hub.Click("BotonComprarPersonaje");

        // Charged once, for the fox alone, and the carousel now offers to enter it.
        Assert.Equal(30, hub.Stored.Estrellas);
        Assert.Equal([true, true, false, false, false, false], hub.Stored.Locks);
        Assert.True(hub.Manager.BotonSeleccion.ActiveSelf);
        Assert.False(buy.GameObject.ActiveSelf);
        Assert.Equal(1, hub.Manager.NumeroDeMenu);
    }

    [Fact]
    public void Unlocking_an_animal_that_is_already_unlocked_charges_again()
    {
        using var hub = new HubSession(Record(45, 0, 2));

        hub.Locks.PresionDesbloqueo(2);

        // 45 less 20 leaves 25, and the shown count goes from 2 to 3.
        Assert.Equal(25, hub.Stored.Estrellas);
        Assert.Equal("3 / 6", hub.Locks.personaesesDesbloqueadosUI!.Value);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void An_unlock_outside_the_six_animals_does_nothing(int animal)
    {
        // With 40 gems the price is covered, so an unchanged balance shows that the index was
        // refused and not that gems were lacking. The valid indices are 0 to 5, and the rows test
        // the first one beyond each end.
        using var hub = new HubSession(Record(40));

        hub.Locks.PresionDesbloqueo(animal);
        hub.Locks.PresionPreview(animal);
        hub.Manager.SeleccionPreview(animal);

        Assert.Equal(40, hub.Stored.Estrellas);
        Assert.Equal("Panda", hub.Manager.CurrentAnimal);
    }

    [Fact]
    public void The_first_visit_guidance_moves_from_the_gift_to_a_friend_to_the_unlock_and_ends_with_it()
    {
        using var hub = new HubSession(new SaveData { Estrellas = 20 });
        var guide = (Content.Scenes.Selection.GuideLook)hub.Manager.TutoAnim!.Look!;
        hub.Go(7);
        Assert.Equal(0, guide.Step);

        hub.Click("GiftButton");
        hub.Click("OpenGift");
        Assert.Equal(1, guide.Step);
        Assert.True(HubSession.IsOpen(hub.Manager.MenuNuevoPersonaje));

        hub.Click("SeeFriend");
        Assert.False(hub.Manager.MenuNuevoPersonaje!.GetBool("Activo"));
        hub.Click("MeetFriends");
        hub.Game.Advance(1f);
        hub.Click("FriendZorro");
        Assert.Equal(2, guide.Step);
        hub.Click("BotonDesbloquear");

        Assert.Equal(3, guide.Step);
        Assert.True(hub.Stored.PrimeraVez);
        // The 20 gems at the start plus 40 from the gift, less 20 for Zorro, leave 40.
        Assert.Equal(40, hub.Stored.Estrellas);
    }
}
