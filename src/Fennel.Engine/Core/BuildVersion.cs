using System.Reflection;

namespace Fennel.Engine;

/// <summary>The version an executable reports for <c>--version</c>.</summary>
public static class BuildVersion
{
    /// <summary>
    /// The assembly's version, with the commit it was built from when the build knew it:
    /// "1.0.0 (f47dc06)" for an informational version of "1.0.0+f47dc06…".
    /// </summary>
    public static string Of(Assembly assembly)
    {
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "unknown";
        int plus = version.IndexOf('+');
        if (plus < 0) return version;
        string commit = version[(plus + 1)..];
        return $"{version[..plus]} ({(commit.Length > 7 ? commit[..7] : commit)})";
    }
}
