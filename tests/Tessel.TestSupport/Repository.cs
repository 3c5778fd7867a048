namespace Tessel.TestSupport;

/// <summary>The checkout the tests run from: the folder holding Tessel.sln above the test assembly.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    /// <summary>A path below the checkout, e.g. <c>Repository.Path("content", "Text", "Localization.txt")</c>.</summary>
    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    /// <summary>The C# files below a folder of the checkout, build output aside.</summary>
    public static IEnumerable<string> CSharpFiles(params string[] folder) =>
        Directory.EnumerateFiles(Path(folder), "*.cs", SearchOption.AllDirectories)
            .Where(p => !System.IO.Path.GetRelativePath(Root, p).Split(System.IO.Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Tessel.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No Tessel.sln above {AppContext.BaseDirectory}.");
    }
}
