using Skyhook.Engine.Content;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Art;

namespace Skyhook.Game;

/// <summary>The content library the game runs on: the engine's and the game's types may be named in content, and the generated primitive and game meshes by id.</summary>
public static class GameContent
{
    public static ContentLibrary Open(string contentRoot) =>
        new ContentLibrary(contentRoot).RegisterAssembly(typeof(GameContent).Assembly).RegisterPrimitives().RegisterGeneratedArt();

    /// <summary>The content folder of the checkout or installation the code runs from.</summary>
    public static string FindRoot() => ContentRoot.Find(AppContext.BaseDirectory);
}
