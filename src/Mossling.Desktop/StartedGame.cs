using Mossling.Content;
using Mossling.Desktop.Audio;
using Mossling.Desktop.Hosting;
using Mossling.Desktop.Net;
using Mossling.Engine;
using Mossling.Engine.Clocks;
using Mossling.Engine.Storage;

namespace Mossling.Desktop;

/// <summary>
/// The game without its window: the store, the clocks, the engine with the game's content and its
/// first scene asked for, and the sounds on their way into the cache. Made on a thread of its own
/// while the window opens; disposed in the reverse order of making.
/// </summary>
internal sealed class StartedGame : IDisposable
{
    private readonly List<IDisposable> owned = new();

    private StartedGame()
    {
    }

    public SqlitePreferenceStore Store { get; private set; } = null!;

    public GameEngine Engine { get; private set; } = null!;

    public Mossling.Content.Sounds.SoundPreparation Sounds { get; private set; } = null!;

    public static StartedGame Begin(HostOptions options, XdgFolders folders, Action<string> log, RaylibAudioBackend audio)
    {
        var game = new StartedGame();
        try
        {
            game.Make(options, folders, log, audio);
            return game;
        }
        catch
        {
            // What was made before the failure is closed: the store writes what it holds.
            game.Dispose();
            throw;
        }
    }

    private void Make(HostOptions options, XdgFolders folders, Action<string> log, RaylibAudioBackend audio)
    {
        Store = Own(new SqlitePreferenceStore(folders.Data, log));
        var deviceClock = new DeviceClock();
        var secureClock = Own(new TamperResistantClock(
            Path.Combine(folders.Data, TamperResistantClock.StateFileName), deviceClock, boot: new LinuxBootClock(), copy: new PreferenceClockMark(Store), log: log));
        // The mark rides with every saved change, so the store never holds progress newer than its mark.
        Store.Accompany(PreferenceClockMark.Key, secureClock.TryFormatCurrentMark);
        var engine = new GameEngine(new EngineOptions
        {
            Prefs = Store,
            DeviceClock = deviceClock,
            SecureClock = secureClock,
            AudioBackend = audio,
        });
        Engine = engine;
        engine.Log.Sink = log;
        engine.Application.DataPath = folders.Data;
        engine.Application.CachePath = folders.Cache;
        engine.Application.Platform = new XdgOpenPlatformServices(engine.Log.Log, post: engine.Application.Post);
        engine.Application.Social = new Social.DesktopSocialNetwork(
            engine.Application.Platform, Mossling.Content.Settings.Links.Current.SocialPage, engine.Log.Log, engine.Application.Post);
        engine.Application.Pictures = new DesktopPictures(engine.Log.Log);
        engine.Application.Analytics = Own(new EventLogAnalytics(folders.State, log));
        engine.Web.Pictures = new SkiaPictureDecoder();
        // The maker's services are settings; without them the game stays offline and never tries.
        var services = Tallowfen.Http.ServiceAddresses.For(engine);
        services.CatalogueBase = options.CatalogueUrl ?? "";
        services.RewardBase = options.RewardsUrl ?? "";
        services.PasswordRewardBase = options.RewardsUrl ?? "";
        log(options.CatalogueUrl is null && options.RewardsUrl is null
            ? "The maker's services are not set; staying offline"
            : $"The maker's services: catalogue {options.CatalogueUrl ?? "(none)"}, rewards {options.RewardsUrl ?? "(none)"}");
        engine.Application.DeveloperMode = options.Developer;
        if (options.Developer)
        {
            log("Started with --developer: the cheat window and the kit's test scene can be reached");
        }

        GameContent.Install(engine);
        // Renders the synthesised sounds into the cache on background threads (a second start only
        // finds them), so start-up stays quick; the log file's writer is thread-safe. One thread until
        // the first game scene takes input, so a first start's renders leave start-up its cores.
        Sounds = Mossling.Content.Sounds.SoundLibrary.Prepare(engine.Application.CachePath, log, narrow: true);
        // A load is done once built: progress that crawls for show would only hold the hub back.
        engine.Scenes.SimulatedLoadSeconds = 0f;
        // The stories' voice; a story is rendered in the background once the shelf is first opened.
        engine.Application.Speech = new FliteSpeech();
        engine.Scenes.LoadScene(0);
    }

    private T Own<T>(T disposable)
        where T : IDisposable
    {
        owned.Add(disposable);
        return disposable;
    }

    public void Dispose()
    {
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            owned[i].Dispose();
        }
        owned.Clear();
    }
}
