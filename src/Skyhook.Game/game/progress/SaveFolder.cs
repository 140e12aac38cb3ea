using Skyhook.Engine.Core;

namespace DataSaveSystem;

internal static class SaveFolder
{
    /// <summary>The runtime's persistent data folder, where save files live.</summary>
    public static string Of(Runtime runtime) =>
        runtime.Options.DataDirectory
        ?? throw new InvalidOperationException("The save system needs a data folder, and this runtime was started without one.");
}
