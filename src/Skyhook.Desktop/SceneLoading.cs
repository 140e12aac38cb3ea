using Skyhook.Engine;

namespace Skyhook.Desktop;

/// <summary>Loads the scene file the app was started with, from the content folder that holds it.</summary>
public static class SceneLoading
{
    /// <summary>
    /// Loads <paramref name="scenePath"/> as the game scene (build index 0). Content that does not
    /// fit is reported with its file, object and field, and the app goes on with an empty scene.
    /// </summary>
    public static ContentLibrary? Load(Runtime runtime, string scenePath)
    {
        ContentLibrary library;
        try
        {
            library = new ContentLibrary(ContentLibrary.FindContentRoot(Path.GetDirectoryName(Path.GetFullPath(scenePath))!))
                .RegisterAssembly(typeof(InputPanel).Assembly)
                .RegisterPrimitives();
        }
        catch (DirectoryNotFoundException e)
        {
            Log.Error($"{scenePath}: {e.Message}");
            return null;
        }
        try
        {
            runtime.LoadScene(library.SceneSource(scenePath));
            Log.Info($"Loaded scene {runtime.Scene.Name} from {scenePath}");
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }
        return library;
    }
}
