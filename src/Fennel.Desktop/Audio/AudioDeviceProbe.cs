namespace Fennel.Desktop.Audio;

/// <summary>
/// Tells whether opening the sound device is worth trying. On Linux sound reaches a speaker either
/// through the kernel's devices (/dev/snd) or through a sound server's socket; a machine with
/// neither (a container, a build server) has no device, and trying anyway only fills the console
/// with the sound library's complaints. Other systems are always tried.
/// </summary>
public static class AudioDeviceProbe
{
    public static bool MightHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return MightHaveDevice(Directory.Exists, File.Exists, Environment.GetEnvironmentVariable);
    }

    /// <summary>The same decision over given file-system and environment look-ups.</summary>
    public static bool MightHaveDevice(Func<string, bool> directoryExists, Func<string, bool> fileExists, Func<string, string?> environment)
    {
        if (directoryExists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        string? runtime = environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"));
    }
}
