using System.Runtime.InteropServices;

namespace Brevalon.Framework.Analytics;

/// <summary>The name of the operating system the program runs on, for messages.</summary>
internal static class KorRunningPlatform
{
    public static string Name { get; } =
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsIOS() ? "iOS"
        : RuntimeInformation.OSDescription;
}
