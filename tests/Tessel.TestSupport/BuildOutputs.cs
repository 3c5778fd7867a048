using System.Reflection;

namespace Tessel.TestSupport;

/// <summary>
/// Programs the tests start, found where the build put them: a project reference marked
/// <c>RecordOutputPath="true"</c> records its output in the referencing assembly (Directory.Build.targets).
/// </summary>
public static class BuildOutputs
{
    /// <summary>The training service's program (Tessel.Server.dll) of this configuration's build.</summary>
    public static string Service => Of(typeof(BuildOutputs).Assembly, "Tessel.Server");

    /// <summary>The output that <paramref name="assembly"/>'s build recorded for the project named <paramref name="project"/>.</summary>
    public static string Of(Assembly assembly, string project)
    {
        var path = assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "BuildOutput:" + project)?.Value;
        if (string.IsNullOrEmpty(path))
            throw new InvalidOperationException($"{assembly.GetName().Name} has no recorded output of {project}: mark its project reference RecordOutputPath=\"true\".");
        if (!File.Exists(path))
            throw new FileNotFoundException($"{project} is not built at {path}: build first (dotnet build Tessel.sln).", path);
        return path;
    }
}
