using System.Diagnostics;
using Mossling.Content;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Json;
using Mossling.Engine.Hosting;
using Mossling.Game;

// Headless frame benchmark: frames per second and bytes allocated per frame in steady state
// for a loaded scene. Usage: dotnet run -c Release --project bench/Mossling.Bench [scene] [frames] [animal] [--short] [--wheel] [--bounty] [--mystery] [--food] [--story] [--sheep]
// (or -- --sounds: a first start's sound render, see SoundBench; or -- --night [animal] [--from HH:MM]
// [--tsv FILE]: a whole night in the animal scene, see NightBench).
// With --short the frames are measured while a calm short plays over the scene (at most its length);
// with --wheel while the prize wheel spins (from just after the press until it stands); with --bounty
// while a x5 coin bounty runs, between two of its badge's minutes (at most 55 s), the one frame that
// writes the next minute reported on its own; with --mystery in "AnimalScene" while a food waits on
// its dish and its countdown window is open; with --food a treat waits (and shakes) on the animal's
// dish 2 and the next one sits in the basket. With --net the frames run at a window's pace while
// a request to a stalled server and a 5 MB answer trickling in are on their way (the local stand-in
// of the maker's services): the longest frame and the loop thread's bytes per frame, the frames
// whose callbacks ran counted apart. With --story in "AnimalScene" while the first story is read
// (its music and subtitles, as without a voice), from a second into it to at most 200 s.
// With --sheep in "AnimalScene" inside the sheep game, a tap on
// its meadow every 2.5 s making the sheep leap.
if (args.Contains("--night"))
{
    string? Option(string name) => Array.IndexOf(args, name) is int at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    string? fromText = Option("--from");
    TimeSpan from = new(19, 45, 0);
    if (fromText is not null && !TimeSpan.TryParseExact(fromText, @"hh\:mm", System.Globalization.CultureInfo.InvariantCulture, out from))
    {
        Console.Error.WriteLine($"--from takes HH:MM, not {fromText}");
        return 2;
    }
    string? tsv = Option("--tsv");
    string animal = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i - 1] is not ("--from" or "--tsv"))).FirstOrDefault() ?? "Panda";
    return NightBench.Run(animal, from, tsv);
}
if (args.Contains("--sounds"))
{
    return SoundBench.Run();
}
bool net = args.Contains("--net");
bool sheepGame = args.Contains("--sheep");
bool playShort = args.Contains("--short");
bool spinWheel = args.Contains("--wheel");
bool withBounty = args.Contains("--bounty");
bool mystery = args.Contains("--mystery");
bool foodWaiting = args.Contains("--food");
bool story = args.Contains("--story");
args = args.Where(a => a != "--short" && a != "--wheel" && a != "--bounty" && a != "--mystery" && a != "--food" && a != "--net" && a != "--story" && a != "--sheep").ToArray();
string scene = args.Length > 0 ? args[0] : "Selection";
int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20_000;

using var host = new HeadlessHost();
GameContent.Install(host.Engine);
// The animal scene opens the animal named in the store, as the hub leaves it.
host.Engine.Prefs.SetString("LoadedAnimal", args.Length > 2 ? args[2] : "Panda");
if (scene == "Cocina")
{
    // At the tutorial's purchase step, so the tour's hand taps at the first treat every frame.
    host.Engine.Prefs.SetInt("StepTutorial", 4);
}
if (mystery)
{
    // Laid as a drop lays it, two hours from its creature: the countdown runs all through the
    // measure. The tips were closed on an earlier visit, so nothing covers the food.
    host.Engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { MenuTip = true }));
    string animal = host.Engine.Prefs.GetString("LoadedAnimal", "Panda");
    host.Engine.Prefs.SetInt(PrefKeys.SetFood(animal, 2), 1);
    host.Engine.Prefs.SetString(PrefKeys.FoodTime(animal, 2), FoodTimes.Format(host.Engine.SecureClock.Now.AddHours(2)));
}
if (foodWaiting)
{
    // Laid as a drop lays it, with the longest wait, so no creature comes during the run.
    string animal = host.Engine.Prefs.GetString("LoadedAnimal");
    host.Engine.Prefs.SetInt(PrefKeys.SetFood(animal, 2), 1);
    host.Engine.Prefs.SetString(PrefKeys.FoodTime(animal, 2), FoodTimes.Format(host.Engine.SecureClock.Now.AddMinutes(FoodTimes.WaitingMinutes[^1])));
    host.Engine.Prefs.SetInt(PrefKeys.Basket(animal), 4);
}
if (story || sheepGame)
{
    // The tips were closed on an earlier visit, so nothing covers the shelf's or the sheep's button.
    host.Engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { MenuTip = true }));
}
host.Engine.Scenes.LoadScene(scene);
// Let the scene open, start and settle (routines, fades, first-visit work) before measuring.
host.Advance(5f);
if (host.ActiveSceneName != scene)
{
    Console.Error.WriteLine($"Scene \"{scene}\" did not open; active is \"{host.ActiveSceneName}\".");
    return 1;
}

Hearth? hearth = null;
if (withBounty)
{
    hearth = host.Engine.FindObjectOfType<Hearth>();
    if (hearth?.bountyText is null)
    {
        Console.Error.WriteLine($"Scene \"{scene}\" has no coin counter with a bounty badge.");
        return 1;
    }
    hearth.StartCoinsBounty(5, "5x 30m");
}

int warmUp = 20_000;
if (mystery)
{
    // A tap on the waiting food, as a finger gives it.
    if (host.Engine.Find("Food") is not GameObject food || Camera.Main(host.Engine) is not Camera camera)
    {
        Console.Error.WriteLine($"No food waits in \"{scene}\".");
        return 1;
    }
    host.TapAt(camera.WorldToStage(food.Transform.Position));
    host.Advance(1f);
    if (host.Engine.FindObjectOfType<MysteryCreature>() is not { IsActiveAndEnabled: true })
    {
        Console.Error.WriteLine("The mystery window did not open.");
        return 1;
    }
}
System.Numerics.Vector2? jumpPad = null;
if (sheepGame)
{
    if (!host.Click("SheepButton"))
    {
        Console.Error.WriteLine($"No sheep game in \"{scene}\".");
        return 1;
    }
    host.Advance(3f);
    if (host.Engine.Find("JumpPad")?.Transform is not Mossling.Engine.UI.RectTransform pad)
    {
        Console.Error.WriteLine("The sheep game did not open.");
        return 1;
    }
    jumpPad = System.Numerics.Vector2.Transform(pad.Rect.Center, pad.LocalToWorld);
}
if (playShort)
{
    Wisp.Ads!.ShowVideoAd(static () => { });
    // A second into it, then no further than the short lasts.
    warmUp = 60;
    frames = Math.Min(frames, 780);
}
Bounty? wheel = null;
if (spinWheel)
{
    OpenWheel();
    wheel = host.Engine.FindObjectOfType<Bounty>();
    // A first spin to the end and its claim, so what a spin makes once is made; the second is measured.
    if (wheel is null || !host.Click("SpinButton") || !host.RunUntil(() => wheel.Standing, 30f))
    {
        Console.Error.WriteLine($"No wheel to spin in \"{scene}\".");
        return 1;
    }
    if (wheel.claimButtonObj!.ActiveSelf)
    {
        host.Click("ClaimButton");
        host.Advance(1f);
        OpenWheel();
    }
    if (!host.Click("SpinButton"))
    {
        Console.Error.WriteLine("The wheel did not offer a second spin.");
        return 1;
    }
    // Past the press and the first steps; the spin lasts about ten seconds.
    warmUp = 30;
}
using Mossling.StandIn.ServicesStandIn? standIn = net ? Mossling.StandIn.ServicesStandIn.Start(options: new Mossling.StandIn.StandInOptions
{
    Stall = TimeSpan.FromSeconds(60),
    HugeBytes = 5 * 1024 * 1024,
    HugePause = TimeSpan.FromMilliseconds(8),
}) : null;
int netAnswers = 0;
if (standIn is not null)
{
    // Long enough a deadline and a large enough limit that both stay in flight and the body is read whole.
    host.Engine.Web.Timeout = TimeSpan.FromSeconds(120);
    host.Engine.Web.MaxTextBytes = 8 * 1024 * 1024;
    if (Tallowfen.Http.HttpRequestCore.Instance is null)
    {
        Console.Error.WriteLine("No HTTP core in the scene.");
        return 1;
    }
    frames = Math.Min(frames, 600);
}
if (story)
{
    // The scene's own first events (its first random sounds, the fairy) come in the usual warm-up,
    // then the story is opened from the shelf as a finger opens it; its render runs in the background, in real time.
    for (int i = 0; i < warmUp; i++)
    {
        host.Frame();
    }
    host.Click("StoriesButton");
    host.Advance(1f);
    host.Click("Story0");
    var waited = Stopwatch.StartNew();
    while (host.Engine.FindObjectOfType<Cuento>() is not { narracionAudio.IsPlaying: true } && waited.Elapsed < TimeSpan.FromSeconds(60))
    {
        host.Frame();
        Thread.Sleep(5);
    }
    if (host.Engine.FindObjectOfType<Cuento>() is null)
    {
        Console.Error.WriteLine($"No story is read in \"{scene}\".");
        return 1;
    }
    warmUp = 60;
    frames = Math.Min(frames, 12_000);
}
for (int i = 0; i < warmUp; i++)
{
    host.Frame();
}
if (standIn is not null)
{
    // Sent once the scene has settled as in every other measure (its first minutes have one-off
    // work of their own), so the frames measured are the ones with the requests on their way.
    Tallowfen.Http.HttpRequestCore core = Tallowfen.Http.HttpRequestCore.Instance!;
    core.HTTPGET(standIn.Fault("stall") + "/api/game/", _ => netAnswers++);
    core.HTTPGET(standIn.Fault("huge") + "/api/game/", _ => netAnswers++);
}
if (hearth?.bountyText is { } badge)
{
    // Start just after a minute was written, so the measured frames hold none.
    string minute = badge.Value;
    while (badge.Value == minute)
    {
        host.Frame();
    }
    frames = Math.Min(frames, 3_300);
}

// Made before the count starts, so the figure is the frames' own.
var watch = new Stopwatch();
GC.Collect();
GC.WaitForPendingFinalizers();
long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
int gen0Before = GC.CollectionCount(0);
// Which frames allocate tells what did: a store write, a new text, or something that should not.
int allocatingFrames = 0;
long largestFrame = 0;
long longestFrameTicks = 0;
int answerFrames = 0;
long answerBytes = 0;
watch.Start();
for (int i = 0; i < frames; i++)
{
    if (wheel is { decreasing: true, speed: < 0.15f })
    {
        // The last step stops the wheel and writes its prize; the spin itself is what is measured.
        frames = i;
        break;
    }
    long frameStart = GC.GetAllocatedBytesForCurrentThread();
    long frameTicks = Stopwatch.GetTimestamp();
    int answersBefore = netAnswers;
    if (jumpPad is { } at && i % 150 == 0)
    {
        host.Engine.Input.Tap(at);
    }
    host.Frame();
    frameTicks = Stopwatch.GetTimestamp() - frameTicks;
    longestFrameTicks = Math.Max(longestFrameTicks, frameTicks);
    long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
    if (netAnswers != answersBefore)
    {
        // A callback's own work (reading 5 MB of text) is the caller's, not the loop's.
        answerFrames++;
        answerBytes += frameBytes;
        frameBytes = 0;
    }
    if (net)
    {
        // A window's pace, so the requests have real time to be on their way.
        Thread.Sleep(Math.Max(0, 16 - (int)(frameTicks * 1000 / Stopwatch.Frequency)));
    }
    if (frameBytes > 0)
    {
        allocatingFrames++;
        largestFrame = Math.Max(largestFrame, frameBytes);
    }
}
watch.Stop();
long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore - answerBytes;

Console.WriteLine($"scene: {scene}{(playShort ? " with a calm short playing" : "")}{(spinWheel ? " with the prize wheel spinning" : "")}{(withBounty ? " with a x5 coin bounty running" : "")}{(mystery ? " with a food waiting and its countdown open" : "")}{(foodWaiting ? " with a treat waiting on its dish" : "")}{(net ? " with requests in flight" : "")}{(story ? " with a story read" : "")}{(sheepGame ? " in the sheep game, leaping" : "")}");
Console.WriteLine($"frames: {frames}");
if (net)
{
    Console.WriteLine($"network: a stalled request and a 5 MB answer in flight; {host.Engine.Web.InFlight} still in flight at the end, {netAnswers} answered in {answerFrames} frames ({answerBytes} bytes in those callbacks, not counted below)");
    Console.WriteLine($"longest frame: {longestFrameTicks * 1000.0 / Stopwatch.Frequency:F2} ms");
}
Console.WriteLine($"frames per second (headless): {frames / watch.Elapsed.TotalSeconds:F0}");
Console.WriteLine($"microseconds per frame: {watch.Elapsed.TotalMicroseconds / frames:F2}");
Console.WriteLine($"bytes allocated per frame: {bytes / (double)frames:F2} ({bytes} in total)");
Console.WriteLine($"frames that allocated: {allocatingFrames} of {frames}, the largest {largestFrame} bytes");
if (hearth?.bountyText is { } shown)
{
    string minute = shown.Value;
    long before;
    do
    {
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame();
    }
    while (shown.Value == minute);
    Console.WriteLine($"bounty badge: {shown.Value}, the frame that wrote its minute allocated {GC.GetAllocatedBytesForCurrentThread() - before} bytes (once a minute)");
}
Console.WriteLine($"gen0 collections during the run: {GC.CollectionCount(0) - gen0Before}");
Console.WriteLine($"live components: {host.Engine.AllObjects(activeOnly: false).Sum(o => o.Components.Count)}");
return bytes == 0 ? 0 : 2;

// The hub opens the wheel through its manager, the animal scene through its interface.
void OpenWheel()
{
    if (Manager.Instance is Manager hub)
    {
        hub.CargarMenuBotin();
    }
    else
    {
        host.Engine.FindObjectOfType<UIAnimalManager>()?.OpenSpinPop();
    }
    host.Advance(1f);
}
