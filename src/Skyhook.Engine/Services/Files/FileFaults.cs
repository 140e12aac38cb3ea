namespace Skyhook.Engine.Services.Files;

/// <summary>What the disk can throw at a read or a write: the game survives these and says so, anything else is a bug.</summary>
internal static class FileFaults
{
    public static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
