using System.Reflection;

namespace Holdem.Platform;

/// <summary>The version of an assembly (the executable's by default): its informational version without build metadata.</summary>
public sealed class AssemblyAppVersion : IAppVersion
{
    public AssemblyAppVersion(Assembly? assembly = null)
    {
        assembly ??= Assembly.GetEntryAssembly() ?? typeof(AssemblyAppVersion).Assembly;
        Version = Read(assembly);
    }

    public string Version { get; }

    internal static string Read(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            // "1.0.0+abc123" carries the commit after the plus; the version is what comes before.
            int plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        var version = assembly.GetName().Version;
        return version == null ? "0.0" : $"{version.Major}.{version.Minor}.{Math.Max(0, version.Build)}";
    }
}
