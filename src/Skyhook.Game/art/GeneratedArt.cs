using Skyhook.Engine.Content;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Art;

/// <summary>The game's generated meshes, named in content by id like the primitives ("meshes/passenger").</summary>
public static class GeneratedArt
{
    /// <summary>Every generated mesh by id, with the code that makes it.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Mesh>> Meshes = new Dictionary<string, Func<Mesh>>
    {
        [PassengerMesh.Id] = PassengerMesh.Create,
        [CanopyMesh.Id] = CanopyMesh.Create,
        [IslandMesh.SmallId] = IslandMesh.Small,
        [IslandMesh.LargeId] = IslandMesh.Large,
        [IslandMesh.RunwayId] = IslandMesh.Runway,
        [RockMesh.Id] = RockMesh.Create,
        [PalmMesh.Id] = PalmMesh.Create,
        [RingMesh.Id] = RingMesh.Create,
    };

    public static ContentLibrary RegisterGeneratedArt(this ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var (id, create) in Meshes)
        {
            var make = create;
            library.RegisterGenerated(id, () => make());
        }
        return library;
    }
}
