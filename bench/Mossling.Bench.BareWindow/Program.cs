using System.Diagnostics;
using Raylib_cs;

// The CPU floor for the game's window: a bare Raylib window of the same size that only clears
// the screen, paced the same way (sleep, never spin) at the same rate. Usage: [seconds] [hz]
double seconds = args.Length > 0 && double.TryParse(args[0], out double s) ? s : 60;
double hz = args.Length > 1 && double.TryParse(args[1], out double h) ? h : 60;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(540, 960, "Mossling floor");
// The game opens the audio device too; an ALSA null device pulls samples without pacing, so the
// floor must pay the same audio-thread cost for the comparison to be fair.
Raylib.InitAudioDevice();
var clock = Stopwatch.StartNew();
long period = (long)(Stopwatch.Frequency / hz);
long next = clock.ElapsedTicks;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(16, 19, 38, 255));
    Raylib.EndDrawing();
    next += period;
    long wait = next - clock.ElapsedTicks;
    if (wait > 0)
    {
        Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
    }
    else
    {
        next = clock.ElapsedTicks;
    }
}
Raylib.CloseAudioDevice();
Raylib.CloseWindow();
