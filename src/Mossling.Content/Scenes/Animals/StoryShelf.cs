using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Sounds;
using Mossling.Content.Stories;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The story shelf of the animal scene: its button on the right above the clothes, the shelf of
/// six covers (the first two open, the others for a price in coins), and one panel per story with
/// its cover, its subtitles and the skip and restart controls, which fade away after a while and
/// come back on a tap anywhere on the panel.
/// </summary>
public static class StoryShelf
{
    public const int Price = 150;
    public const int FreeStories = 2;

    // Under the sheep, clear of the dishes' row and of the basket on the right.
    public static readonly Vector2 ButtonPlace = new(-410, -60);

    public static ControladorCuentos Build(SceneKit kit, GameObject canvas, GameObject popups, SaveLoad save, Hearth hearth, UIAnimalManager ui)
    {
        Popup shelfPopup = kit.Popup("StoryShelf", popups, "Stories", deactivateWhenHidden: true);
        var shelf = shelfPopup.Root.AddComponent(new ControladorCuentos
        {
            hearthScript = hearth,
            saveLoadScript = save,
            costoCuento = Price,
            OnCoinsShort = ui.OpenNoCoinsPop,
        });
        IReadOnlyList<Story> stories = GameEngine.Current.Resources.Load<IReadOnlyList<Story>>(StoryBook.Path) ?? StoryBook.All;
        kit.Icon("StoriesButton", canvas, Ui.Art("Stories/shelf"), ButtonPlace, 150, () =>
        {
            shelfPopup.Root.SetActive(true);
            shelfPopup.Animator.SetBool("Activo", true);
            shelf.ComprobarBotones();
            // Not before: a game that never opens the shelf spends nothing on voices.
            GameEngine engine = GameEngine.Current;
            StoryNarrations.For(engine.Application.CachePath).PrepareAll(stories, engine.Application.Speech);
        }, caption: "Stories");

        for (int i = 0; i < stories.Count; i++)
        {
            int id = i;
            Vector2 place = new(i % 2 == 0 ? -200 : 200, 228 - 262 * (i / 2));
            (Button cover, GameObject lockGroup) = Cover(kit, shelfPopup.Frame, stories[i], id, place, () => shelf.SeleccionarCuento(id), () => shelf.ComprarCuento(id));
            shelf.botones.Add(cover);
            shelf.candados.Add(lockGroup);
            shelf.comprobadorDesbloqueos.Add(i < FreeStories);
            shelf.CuentosAnims.Add(Panel(kit, popups, stories[i], id, shelf));
        }
        return shelf;
    }

    /// <summary>One cover on the shelf: its picture and title, and over a story not yet open a soft veil, a lock and its price.</summary>
    private static (Button Cover, GameObject Lock) Cover(SceneKit kit, GameObject frame, Story story, int id, Vector2 place, Action open, Action buy)
    {
        GameObject cell = Ui.Node("Story" + id, frame, place, new Vector2(372, 244));
        Image picture = cell.AddComponent(new Image { Color = Color.White.WithAlpha(0f) });
        SceneKit.Picture("Cover", cell, Ui.Art(story.Cover), new Vector2(0, 30), new Vector2(300, 188));
        SceneKit.Label("Title", cell, story.Title, new Vector2(0, -94), new Vector2(372, 64), 28, Palette.Cream);
        Button button = kit.Wire(cell, open);
        button.TargetGraphic = picture;
        button.Interactable = false;

        GameObject locked = Ui.Node("Locked", cell, new Vector2(0, 30), new Vector2(300, 188));
        locked.AddComponent(new Image { Sprite = Veil, RaycastTarget = false });
        SceneKit.Picture("Lock", locked, Ui.Art("Hub/lock"), new Vector2(0, 28), new Vector2(80, 80));
        GameObject buyPill = Ui.Node("BuyStory" + id, locked, new Vector2(0, -52), new Vector2(200, 74));
        buyPill.AddComponent(new Image { Sprite = Ui.Art("UI/button") });
        SceneKit.Picture("Coin", buyPill, Ui.Art("UI/coin"), new Vector2(-58, 2), new Vector2(52, 52));
        SceneKit.Label("Price", buyPill, Price.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(26, 3), new Vector2(120, 64), 40);
        kit.Wire(buyPill, buy);
        return (button, locked);
    }

    /// <summary>
    /// One story's panel. The reader (the story component and the narration's source) waits
    /// switched off until the narration is ready, so the story starts with its clip's length known.
    /// </summary>
    private static Animator Panel(SceneKit kit, GameObject popups, Story story, int id, ControladorCuentos shelf)
    {
        Popup popup = kit.Popup("StoryPanel" + id, popups, "Story time", shelf.CerrarCuentoSeleccionado, deactivateWhenHidden: true);
        GameObject frame = popup.Frame;

        // A tap anywhere on the panel brings the controls back; the controls and the close lie over it.
        GameObject tap = Ui.Node("StoryTap", frame, new Vector2(0, -20), new Vector2(820, 860));
        tap.AddComponent(new Image { Color = Color.White.WithAlpha(0f) });
        Button tapButton = tap.AddComponent(new Button());
        tap.Transform.SetAsFirstSibling();

        SceneKit.Picture("StoryCover", frame, Ui.Art(story.Cover), new Vector2(0, 160), new Vector2(608, 380));
        SceneKit.Label("StoryTitle", frame, story.Title, new Vector2(0, -64), new Vector2(760, 60), 40, Palette.Moon);

        GameObject plate = Ui.Node("SubtitlePlate", frame, new Vector2(0, -172), new Vector2(780, 150));
        plate.AddComponent(new Image { Sprite = SubtitleBack, RaycastTarget = false });
        // Three soft stars rest on the plate while no words are spoken (the music before the first line, or after a skip back to it).
        GameObject rest = Ui.Node("SubtitleRest", plate, Vector2.Zero, new Vector2(180, 40));
        rest.AddComponent(new Image { Sprite = RestStars, RaycastTarget = false });
        Text subtitle = SceneKit.Label("Subtitle", plate, "", Vector2.Zero, new Vector2(750, 136), 40, Palette.Cream);

        GameObject ready = Ui.Node("GettingReady", plate, Vector2.Zero, new Vector2(730, 140));
        SceneKit.Label("GettingReadyText", ready, "Getting the story ready…", new Vector2(0, 26), new Vector2(700, 70), 42, Palette.Moon);
        GameObject track = Ui.Node("ReadyTrack", ready, new Vector2(0, -38), new Vector2(520, 26));
        track.AddComponent(new Image { Sprite = ReadyTrack, RaycastTarget = false });
        GameObject fillNode = Ui.Node("ReadyFill", track, Vector2.Zero, new Vector2(512, 18));
        Image fill = fillNode.AddComponent(new Image { Sprite = ReadyFill, Filled = true, FillMethod = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false });

        // Low enough to leave the subtitles room, high enough that the captions stay inside the panel's rim.
        GameObject controls = Ui.Node("StoryControls", frame, new Vector2(0, -331), new Vector2(780, 180));
        Animator controlsAnim = controls.AddComponent(new Animator { Look = new PopupLook { SlideDistance = 16f, HiddenScale = 1f, Duration = 0.4f } });

        GameObject reader = Ui.Node("Reader", frame, Vector2.Zero, Vector2.Zero);
        reader.SetActive(false);
        AudioSource narration = reader.AddComponent(new AudioSource());
        var cuento = reader.AddComponent(new Cuento { narracionAudio = narration, textoSubtitulo = subtitle, botonesAnim = controlsAnim });
        var player = popup.Root.AddComponent(new StoryPlayer(story, cuento, reader, ready, fill, subtitle, controls, rest));

        Button back = kit.Icon("StoryBack", controls, Ui.Art("Stories/back-20"), new Vector2(-250, 22), 116, cuento.Atrasar20Seg, caption: "Back");
        Button restart = kit.Icon("StoryRestart", controls, Ui.Art("Stories/restart"), new Vector2(0, 22), 116, cuento.Reiniciar, caption: "Again");
        Button forward = kit.Icon("StoryForward", controls, Ui.Art("Stories/forward-20"), new Vector2(250, 22), 116, cuento.Adelantar20Seg, caption: "On");
        // After the end, going back or starting again reads on from there.
        back.OnClick.AddListener(player.ReadOnIfEnded);
        restart.OnClick.AddListener(player.ReadOnIfEnded);
        foreach (Button b in (Button[])[tapButton, back, restart, forward])
        {
            b.OnClick.AddListener(cuento.ActivarBotones);
        }
        return popup.Animator;
    }

    private static readonly Sprite Veil = ArtLibrary.Inline("Stories/generated/veil", 330, 206,
        "<rect width='330' height='206' rx='24' fill='#1d2147' fill-opacity='0.55'/>");

    private static readonly Sprite SubtitleBack = ArtLibrary.Inline("Stories/generated/subtitle", 780, 150,
        "<rect x='3' y='9' width='774' height='138' rx='40' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='3' y='3' width='774' height='138' rx='40' fill='#272a5c' fill-opacity='0.95'/>" +
        "<rect x='6' y='6' width='768' height='132' rx='37' fill='none' stroke='#ffe7a3' stroke-opacity='0.45' stroke-width='4'/>");

    private static readonly Sprite RestStars = ArtLibrary.Inline("Stories/generated/rest", 180, 40,
        "<g fill='#ffe7a3' fill-opacity='0.55'>" +
        "<path d='M30 8 l4 8 l8 4 l-8 4 l-4 8 l-4 -8 l-8 -4 l8 -4 Z'/>" +
        "<path d='M90 4 l5 10 l10 5 l-10 5 l-5 10 l-5 -10 l-10 -5 l10 -5 Z'/>" +
        "<path d='M150 8 l4 8 l8 4 l-8 4 l-4 8 l-4 -8 l-8 -4 l8 -4 Z'/></g>");

    private static readonly Sprite ReadyTrack = ArtLibrary.Inline("Stories/generated/ready-track", 520, 26,
        "<rect x='1' y='1' width='518' height='24' rx='12' fill='#0c0e2a' fill-opacity='0.55' stroke='#fff6e6' stroke-opacity='0.6' stroke-width='2'/>");

    private static readonly Sprite ReadyFill = ArtLibrary.Inline("Stories/generated/ready-fill", 512, 18,
        "<rect width='512' height='18' rx='9' fill='#ffe7a3'/>");
}

/// <summary>
/// Starts a story's narration once it is ready: asks for its render when the panel first opens,
/// shows the "getting ready" bar meanwhile, then gives the reader its clip and cues and plays it,
/// with the scene's lullaby paused under it. Closing the panel stops the reading and brings the
/// lullaby back; opening it again reads from the start.
/// </summary>
public sealed class StoryPlayer : Component
{
    public const string EndText = "The end. Sleep tight.";
    public const string NotReadyText = "This story is resting tonight. Try another one.";

    private readonly Story story;
    private readonly Cuento cuento;
    private readonly GameObject reader;
    private readonly GameObject ready;
    private readonly Image progress;
    private readonly Text subtitle;
    private readonly GameObject controls;
    private readonly GameObject rest;
    private NarrationJob? job;
    private AudioClip? clip;
    private AudioSource? pausedMusic;
    private bool reading;
    private bool ended;

    public StoryPlayer(Story story, Cuento cuento, GameObject reader, GameObject ready, Image progress, Text subtitle, GameObject controls, GameObject rest)
    {
        this.controls = controls;
        this.rest = rest;
        this.story = story;
        this.cuento = cuento;
        this.reader = reader;
        this.ready = ready;
        this.progress = progress;
        this.subtitle = subtitle;
    }

    /// <summary>The narration as it will play, once ready.</summary>
    public Narration? Narration { get; private set; }

    public AudioSource? Source => cuento.narracionAudio;

    /// <summary>After the end, a skip back or a restart plays on from where it put the position.</summary>
    public void ReadOnIfEnded()
    {
        if (reading && ended && Source is AudioSource source)
        {
            ended = false;
            source.Play();
        }
    }

    protected override void OnEnable()
    {
        if (job is null)
        {
            ISpeechSynthesizer voice = Engine.Application.Speech;
            StoryNarrations narrations = StoryNarrations.For(Engine.Application.CachePath);
            if (voice.Unavailable is string why && narrations.FirstNoVoiceNotice())
            {
                Log($"Stories are read without a voice: {why}; their music and subtitles still play.");
            }
            job = narrations.Job(story, voice);
        }
        ready.SetActive(Narration is null);
        // Nothing to skip while the story is getting ready.
        controls.SetActive(Narration is not null);
        subtitle.Value = "";
        cuento.ActivarBotones();
    }

    protected override void Update()
    {
        if (Narration is null && job is not null)
        {
            if (!job.IsCompleted)
            {
                progress.FillAmount = job.Progress;
                return;
            }
            if (job.Task.Result is not Narration made)
            {
                FailCalmly();
                return;
            }
            if (job.Problem is string problem)
            {
                Log(problem);
            }
            Take(made);
        }
        if (Narration is not null && !reading)
        {
            StartReading();
        }
    }

    protected override void LateUpdate()
    {
        bool quiet = Narration is not null && subtitle.Value.Length == 0;
        if (rest.ActiveSelf != quiet)
        {
            rest.SetActive(quiet);
        }
        // The reader's own frame has run by now: a narration that stopped by itself has ended.
        if (reading && !ended && Source is { IsPlaying: false, IsPaused: false })
        {
            ended = true;
            subtitle.Value = EndText;
        }
    }

    protected override void OnDisable()
    {
        if (reading)
        {
            Source?.Stop();
            reader.SetActive(false);
            reading = false;
            ended = false;
        }
        pausedMusic?.UnPause();
        pausedMusic = null;
    }

    private void Take(Narration made)
    {
        Narration = made;
        clip = made.Clip();
        // Read now, so the story takes the clip's length when it starts.
        Engine.Audio.Load(clip);
        cuento.narracionAudio!.Clip = clip;
        foreach (NarrationCue cue in made.Cues)
        {
            cuento.transicion.Add(new Transicion(story.Id, cue.Text, cue.Seconds));
        }
        ready.SetActive(false);
    }

    private void StartReading()
    {
        controls.SetActive(true);
        cuento.ActivarBotones();
        reader.SetActive(true);
        cuento.narracionAudio!.Play();
        reading = true;
        ended = false;
        if (Engine.FindObjectOfType<SonidoManager>()?.Musica is { IsPlaying: true } music)
        {
            music.Pause();
            pausedMusic = music;
        }
    }

    private void FailCalmly()
    {
        if (job?.Problem is string problem)
        {
            Log(problem);
        }
        job = null;
        ready.SetActive(false);
        subtitle.Value = NotReadyText;
    }
}
