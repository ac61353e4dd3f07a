using System.Reflection;

namespace Moonrun.Engine.Services;

/// <summary>
/// The build's version, as the project's one setting of it stamped it into every assembly, so the
/// window, the log, the credits and the packages never disagree.
/// </summary>
public static class BuildInfo
{
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
}
