namespace Skyhook.Engine.Services.Files;

/// <summary>
/// Every sync to the disk the engine asks for goes through here and is counted for the thread that
/// waited on it, so a test can hold the game thread to none while it runs frames.
/// </summary>
internal static class DiskSyncs
{
    [ThreadStatic] private static int onThisThread;

    /// <summary>Syncs this thread has waited on since it started.</summary>
    public static int OnThisThread => onThisThread;

    public static void File(FileStream stream)
    {
        onThisThread++;
        stream.Flush(flushToDisk: true);
    }

    /// <exception cref="IOException">The folder could not be synced.</exception>
    public static void Folder(string folder)
    {
        onThisThread++;
        UnixFiles.SyncFolder(folder);
    }
}
