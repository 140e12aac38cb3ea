using System.Numerics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

/// <summary>
/// One entry of the level list: the template to place, the aircraft's capacity and the looks the
/// passengers draw from. Records live in the shared level-list asset.
/// </summary>
[Serializable]
[SkipWhenBroken]
public class Level : IContentChecked
{
    public SceneObject levelTemplate = null!;
    public int planeCapacity = 10;
    public Material[] humanMaterials = Array.Empty<Material>();

    /// <summary>The live instance of the last <see cref="Deploy"/>; never cleared, so after <see cref="Destruct"/> it is destroyed and tests as absent.</summary>
    [NonSerialized] public SceneObject levelCache = null!;

    public static bool operator !(Level level) => level is null;

    IEnumerable<(string Field, string Problem)> IContentChecked.ContentProblems() => [];

    // Such a level still plays (nobody can board it), and leaving it out would shift which record
    // every later saved index plays; the author hears of it instead.
    IEnumerable<(string Field, string Warning)> IContentChecked.ContentWarnings()
    {
        if (planeCapacity <= 0) yield return (nameof(planeCapacity), $"is {planeCapacity}: no passenger can board in this level");
    }

    /// <summary>Removes every passenger, then places a fresh instance of the template at the world origin.</summary>
    public void Deploy()
    {
        AircraftController.CleanUp();
        if (!levelTemplate.IsAlive())
            throw new NullReferenceException("The level template has not been assigned.");
        levelCache = SceneObject.Instantiate(levelTemplate);
        levelCache.Transform.SetPosition(Vector3.Zero);
        levelCache.Transform.SetRotation(Vector3.Zero);
    }

    public void Destruct()
    {
        AircraftController.CleanUp();
        if (levelCache.IsAlive()) SceneObject.Destroy(levelCache);
    }
}
