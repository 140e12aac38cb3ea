namespace Skyhook.Tools.Tests;

/// <summary>The checkout the tests run from: the folder that holds Skyhook.sln.</summary>
internal static class RepositoryRoot
{
    public static readonly string Path = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Skyhook.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Skyhook.sln above " + AppContext.BaseDirectory);
    }
}
