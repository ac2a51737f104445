using FizzClimb.platform;

namespace FizzClimb.Desktop.files;

public static class FileProbes
{
    /// <summary>The probe that asks this system for what .NET alone cannot tell.</summary>
    public static IFileProbe ForThisPlatform() =>
        OperatingSystem.IsLinux() ? new LinuxFileProbe()
        : OperatingSystem.IsMacOS() ? new MacFileProbe()
        : ManagedFileProbe.Instance; // Windows: its attributes tell devices apart, and nothing there blocks an open
}
