/*
 * Tests how the hub's animal carousel moves, which titles and previews it shows, and how unlocked
 * animals get their slots and music. The first tests use the real hub through HubSession and click
 * its arrows and dots. The last two load a small probe scene holding only the components under
 * test. A probe's build function runs when its scene loads, so the captured variables are filled
 * only after RunUntilScene returns.
 */
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;

namespace Mossling.Game.Tests.core;

public class CarouselTests
{
    /// <summary>
    /// Every lock is set, so all six animals are there to browse. Tests that need fewer change the
    /// record before the hub starts.
    /// </summary>
    private static SaveData AllAwake()
    {
        var save = new SaveData { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay };
        Array.Fill(save.Locks, true);
        return save;
    }

    /// <summary>
    /// Returns each active title, so two showing at once would fail a comparison with a single
    /// name.
    /// </summary>
    private static string[] ShownTitles(HubSession hub) =>
        hub.Carousel.TextosBackground.Where(t => t!.GameObject.ActiveSelf).Select(t => t!.Value).ToArray();

    [Fact]
    public void The_carousel_stops_at_both_ends()
    {
        // Step 4 brings the arrows out; without it there would be nothing to click here.
        using var hub = new HubSession(AllAwake(), setup: e => e.Prefs.SetInt(PrefKeys.StepTutorial, 4));
        hub.Go(7);

        // Already at position 0, so this click must change nothing.
        hub.Click("ArrowLeft");
        Assert.Equal((0, "Panda"), (hub.Carousel.Position, hub.Manager.CurrentAnimal));
        Assert.Equal(["Sunny Day"], ShownTitles(hub));

        // Five clicks reach the last animal from position 0. The sixth would show a wrap to the
        // start or a step past the end.
        for (int i = 0; i < 6; i++)
        {
            hub.Click("ArrowRight");
        }
        Assert.Equal((5, "Erizo"), (hub.Carousel.Position, hub.Manager.CurrentAnimal));
        Assert.Equal(["Quiet Beach"], ShownTitles(hub));
        Assert.True(hub.Object("PreviewErizo").ActiveSelf);
        Assert.Single(hub.Manager.ImagenPreview, p => p!.ActiveSelf);
        // The shown animal's button is lit, the others dimmed.
        Assert.Equal(Color.White, hub.Locks.BotonesEnScena[5]!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), hub.Locks.BotonesEnScena[0]!.Color);

        // One click back from 5 gives 4, so the extra click at the end was not stored up.
        hub.Click("ArrowLeft");
        Assert.Equal((4, "Mapache"), (hub.Carousel.Position, hub.Manager.CurrentAnimal));
        Assert.Equal(["Stormy Night"], ShownTitles(hub));
        Assert.Equal(4, hub.Manager.NumeroDeMenu);
    }

    [Fact]
    public void Without_arrows_the_row_of_animal_buttons_still_browses_the_carousel()
    {
        using var hub = new HubSession(AllAwake());
        hub.Go(7);
        Assert.False(hub.Carousel.arrows[0]!.ActiveSelf);

        // A dot goes directly to its animal, here from 0 to 3 and below back to 1, without passing
        // through the ones between.
        hub.Click("DotConejos");
        Assert.Equal((3, "Conejos"), (hub.Carousel.Position, hub.Manager.CurrentAnimal));
        Assert.Equal(["Snowy Forest"], ShownTitles(hub));

        hub.Click("DotZorro");
        Assert.Equal((1, "Zorro"), (hub.Carousel.Position, hub.Manager.CurrentAnimal));
        Assert.Equal(["Magic Bamboos"], ShownTitles(hub));
    }

    /// <summary>
    /// The null row stores no step, while 3 and 4 lie on either side of the point where the arrows
    /// appear.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_arrows_wait_until_the_tutorial_has_left_the_hub(int? step, bool shown)
    {
        using var hub = new HubSession(AllAwake(), setup: e =>
        {
            if (step is int s)
            {
                e.Prefs.SetInt(PrefKeys.StepTutorial, s);
            }
        });
        hub.Go(7);

        Assert.Equal(shown, hub.Carousel.arrows[0]!.ActiveSelf);
        Assert.Equal(shown, hub.Carousel.arrows[1]!.ActiveSelf);
    }

    [Fact]
    public void Slots_name_their_titles_in_start_order_and_a_slot_past_the_six_animals_names_none()
    {
        MenuSelection? carousel = null;
        var probe = new SceneDefinition("SlotProbe", _ =>
        {
            var root = new GameObject("Carousel", null, ui: true);
            var texts = Enumerable.Range(0, 6).Select(i => new GameObject("T" + i, root.Transform, ui: true).AddComponent(new Text())).ToArray();
            carousel = root.AddComponent(new MenuSelection { TextosBackground = texts });
            // Grupo picks the slot and Valor the animal. Valor 6 is one past the last animal, so
            // this slot gets an empty title.
            root.AddComponent(new AsignacionPreview { MenuSeleccionScript = carousel, Grupo = 0, Valor = 6 });
            root.AddComponent(new AsignacionPreview { MenuSeleccionScript = carousel, Grupo = 1, Valor = 2 });
        });
        using var hub = new HubSession(AllAwake(), extraScenes: [probe]);
        hub.Engine.Scenes.LoadScene("SlotProbe");
        hub.Game.RunUntilScene("SlotProbe", 1f);

        Assert.Equal(["", "Campfire Tales"], carousel!.TextosBackground.Take(2).Select(t => t!.Value));
        // The slot without a name still used up a title. Had it been skipped, "Campfire Tales"
        // would be in the first text, not the second.
        Assert.Equal(2, carousel.NextTitle);
        // The out-of-range 6 is kept as given, so code reading ImagenesPreview has to cope with
        // it.
        Assert.Equal([6, 2], carousel.ImagenesPreview.Take(2));
        Assert.True(carousel.TextosBackground[0]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Cargar_gives_each_unlocked_animal_the_next_slot_and_the_carousel_then_picks_its_music()
    {
        LockManager? locks = null;
        MenuSelection? carousel = null;
        SonidoManager? music = null;
        GameObject?[][] slots = [];
        var probe = new SceneDefinition("CargarProbe", _ =>
        {
            SaveLoad save = new GameObject("GameController") { Tag = "GameController" }.AddComponent(new SaveLoad());
            var root = new GameObject("Hub");
            // The first index is the slot and the second the animal. Every entry starts inactive,
            // so one found active later was switched on by Cargar.
            slots = Enumerable.Range(0, 6).Select(s => Enumerable.Range(0, 6).Select(a =>
            {
                var entry = new GameObject($"Slot{s}Animal{a}", root.Transform, ui: true);
                entry.AddComponent(new Image());
                entry.SetActive(false);
                return (GameObject?)entry;
            }).ToArray()).ToArray();
            // The names carry the index, which lets a test see which clip was chosen. Each clip
            // lasts only 10 ms, so the sources loop to keep playing.
            var clips = Enumerable.Range(0, 6).Select(i => (AudioClip?)AudioClip.FromSamples("Music" + i, new float[441], 44100, 1)).ToList();
            music = root.AddComponent(new SonidoManager
            {
                ClipsMusica = clips,
                ClipsAmbiente = clips.ToList(),
                Musica = root.AddComponent(new AudioSource { Loop = true }),
                Ambiente = root.AddComponent(new AudioSource { Loop = true }),
            });
            carousel = root.AddComponent(new MenuSelection { SeleccionMaxima = -1, SonidoManagerScript = music });
            locks = root.AddComponent(new LockManager
            {
                SaveScript = save,
                MenuSeleccionScript = carousel,
                personaesesDesbloqueadosUI = new GameObject("Count", root.Transform, ui: true).AddComponent(new Text()),
                GrupoMenuSeleccion00 = slots[0], GrupoMenuSeleccion01 = slots[1], GrupoMenuSeleccion02 = slots[2],
                GrupoMenuSeleccion03 = slots[3], GrupoMenuSeleccion04 = slots[4], GrupoMenuSeleccion05 = slots[5],
            });
            // The two components refer to each other, so this link can be made only once both
            // exist.
            carousel.LockScript = locks;
        });
        SaveData record = AllAwake();
        // Clears the locks AllAwake set, leaving only animals 2 and 4 open.
        Array.Fill(record.Locks, false);
        record.Locks[2] = true;
        record.Locks[4] = true;
        using var hub = new HubSession(record, extraScenes: [probe]);
        hub.Engine.Scenes.LoadScene("CargarProbe");
        hub.Game.RunUntilScene("CargarProbe", 1f);

        locks!.Cargar();

        // Slots are filled without gaps in animal order: animal 2 takes slot 0 and animal 4 takes
        // slot 1.
        Assert.True(slots[0][2]!.ActiveSelf);
        Assert.True(slots[1][4]!.ActiveSelf);
        Assert.Equal(2, locks.NextSlot);
        // It started at -1 and two animals were placed, which leaves it at 1, the index of the
        // last slot in use.
        Assert.Equal(1, carousel!.SeleccionMaxima);
        Assert.Equal("2 / 6", locks.personaesesDesbloqueadosUI!.Value);
        // BotonesEnScena is indexed by animal, not by slot, so the button in slot 1 is found at 4.
        Assert.Same(slots[1][4]!.GetComponent<Image>(), locks.BotonesEnScena[4]);

        // This probe has no AsignacionPreview to fill the entry, so the test writes it before the
        // carousel picks the clip of that index.
        carousel.ImagenesPreview[0] = 2;
        carousel.AsignacionComienzo();
        Assert.Equal("Music2", music!.ClipMusicaObjetivo!.Name);
        music.JugarMusicas();
        Assert.True(music.Musica!.IsPlaying && music.Ambiente!.IsPlaying);

        // A preview index past the clip lists chooses nothing, and nothing then plays.
        music.CambioMusicas(6);
        // The source is still looping from before. Unless it is stopped first, the last check
        // could not show that JugarMusicas started nothing.
        music.Musica.Stop();
        music.JugarMusicas();
        Assert.Null(music.ClipMusicaObjetivo);
        Assert.False(music.Musica.IsPlaying);
    }
}
