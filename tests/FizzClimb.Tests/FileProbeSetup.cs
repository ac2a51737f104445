using System.Runtime.CompilerServices;
using FizzClimb.Desktop.files;
using FizzClimb.platform;

namespace FizzClimb.Tests;

internal static class FileProbeSetup
{
    /// <summary>Every test meets files as the program does: through this system's probe, set before anything runs.</summary>
    [ModuleInitializer]
    internal static void UseThisSystemsProbe() => RegularFileReader.probe = FileProbes.ForThisPlatform();
}
