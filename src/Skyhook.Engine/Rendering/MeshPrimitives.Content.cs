using Skyhook.Engine.Content;

namespace Skyhook.Engine.Rendering;

public static partial class MeshPrimitives
{
    /// <summary>Lets content name the primitives by id ("primitives/cube"); each is made on first use and shared.</summary>
    public static ContentLibrary RegisterPrimitives(this ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in Names)
        {
            var captured = name;
            library.RegisterGenerated(IdPrefix + captured, () => Get(captured)!);
        }
        return library;
    }
}
