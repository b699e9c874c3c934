using Mossling.Desktop.Tests.Audio;

/// <summary>
/// Startup hook for the audio check child (see <c>RaylibAudioBackendTests</c>). The runtime looks for
/// exactly this type name outside any namespace; it does nothing unless the variable is set.
/// </summary>
internal static class StartupHook
{
    public const string CheckVariable = "MOSSLING_AUDIO_CHECK";

    public static void Initialize()
    {
        string? check = Environment.GetEnvironmentVariable(CheckVariable);
        if (!string.IsNullOrEmpty(check))
        {
            Environment.Exit(AudioDeviceChecks.Run(check));
        }
    }
}
