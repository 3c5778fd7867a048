using System.Globalization;
using System.Reflection;

namespace Framework;

/// <summary>The application's version as the build reports it, and its three numbers.</summary>
public static class BuildSettings
{
    static string? bundleVersion;

    /// <summary>The version text ("major.minor.patch"), read once at first use.</summary>
    public static string BUNDLE_VER => bundleVersion ??= ReadApplicationVersion();

    public static int VersionMajor => ParsePiece(0);
    public static int VersionMinor => ParsePiece(1);
    public static int VersionPatch => ParsePiece(2);

    /// <summary>"v" and the three numbers, as shown in the credits and privacy dialogs.</summary>
    public static string VersionString =>
        string.Format(CultureInfo.InvariantCulture, "v{0}.{1}.{2}", VersionMajor, VersionMinor, VersionPatch);

    static int ParsePiece(int index) =>
        int.Parse(BUNDLE_VER.Split('.')[index], NumberStyles.Integer, CultureInfo.InvariantCulture);

    static string ReadApplicationVersion()
    {
        var assembly = typeof(BuildSettings).Assembly;
        return VersionFromAssembly(
            assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
            assembly.GetName().Version);
    }

    /// <summary>The informational version without any "+commit" suffix, else the assembly version's three numbers.</summary>
    internal static string VersionFromAssembly(string? informational, Version? assemblyVersion)
    {
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        var v = assemblyVersion ?? new Version(0, 0, 0);
        return string.Create(CultureInfo.InvariantCulture, $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}");
    }

    /// <summary>Forgets the cached version; a given text stands in for the build's own.</summary>
    internal static void ResetForTests(string? bundleVersionText = null) => bundleVersion = bundleVersionText;
}
