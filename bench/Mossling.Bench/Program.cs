using System.Diagnostics;
using Mossling.Content;
using Mossling.Engine.Hosting;

// Headless frame benchmark: frames per second and bytes allocated per frame in steady state
// for a loaded scene. Usage: dotnet run -c Release --project bench/Mossling.Bench [scene] [frames] [animal] [--short]
// With --short the frames are measured while a calm short plays over the scene (at most its length).
bool playShort = args.Contains("--short");
args = args.Where(a => a != "--short").ToArray();
string scene = args.Length > 0 ? args[0] : "Selection";
int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20_000;

using var host = new HeadlessHost();
GameContent.Install(host.Engine);
// The animal scene opens the animal named in the store, as the hub leaves it.
host.Engine.Prefs.SetString("LoadedAnimal", args.Length > 2 ? args[2] : "Panda");
if (scene == "Cocina")
{
    // At the tutorial's purchase step, so the kitchen's guide bobs and breathes around the first treat every frame.
    host.Engine.Prefs.SetInt("StepTutorial", 4);
}
host.Engine.Scenes.LoadScene(scene);
// Let the scene open, start and settle (routines, fades, first-visit work) before measuring.
host.Advance(5f);
if (host.ActiveSceneName != scene)
{
    Console.Error.WriteLine($"Scene \"{scene}\" did not open; active is \"{host.ActiveSceneName}\".");
    return 1;
}

int warmUp = 20_000;
if (playShort)
{
    Wisp.Ads!.ShowVideoAd(static () => { });
    // A second into it, then no further than the short lasts.
    warmUp = 60;
    frames = Math.Min(frames, 780);
}
for (int i = 0; i < warmUp; i++)
{
    host.Frame();
}

GC.Collect();
GC.WaitForPendingFinalizers();
long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
int gen0Before = GC.CollectionCount(0);
var watch = Stopwatch.StartNew();
for (int i = 0; i < frames; i++)
{
    host.Frame();
}
watch.Stop();
long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

Console.WriteLine($"scene: {scene}{(playShort ? " with a calm short playing" : "")}");
Console.WriteLine($"frames: {frames}");
Console.WriteLine($"frames per second (headless): {frames / watch.Elapsed.TotalSeconds:F0}");
Console.WriteLine($"microseconds per frame: {watch.Elapsed.TotalMicroseconds / frames:F2}");
Console.WriteLine($"bytes allocated per frame: {bytes / (double)frames:F2} ({bytes} in total)");
Console.WriteLine($"gen0 collections during the run: {GC.CollectionCount(0) - gen0Before}");
Console.WriteLine($"live components: {host.Engine.AllObjects(activeOnly: false).Sum(o => o.Components.Count)}");
return bytes == 0 ? 0 : 2;
