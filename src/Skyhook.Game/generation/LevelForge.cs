using Skyhook.Engine.Services;

namespace Skyhook.Game.Generation;

/// <summary>
/// Makes a level that may be offered: generates it, writes its file, proves it, and on a failed
/// proof tries the next attempt of the same seed and number, up to a bound. Pure in what it
/// offers: the same seed and number always end on the same attempt, so a proven level can be
/// made again anywhere (a restart, another machine) and comes out the same.
/// </summary>
public static class LevelForge
{
    /// <summary>Attempts before giving up on a level number; each is a different level, so this is rarely reached.</summary>
    public const int MaxAttempts = 12;

    /// <summary>
    /// The first attempt for (<paramref name="seed"/>, <paramref name="number"/>) that proves, its
    /// file left in <paramref name="folder"/>; null when none of <paramref name="maxAttempts"/> does.
    /// </summary>
    public static ProvenLevel? Make(string contentRoot, string folder, long seed, int number, int maxAttempts = MaxAttempts)
    {
        var rejections = new List<string>();
        for (var attempt = 0; attempt < maxAttempts; attempt++)
        {
            var level = LevelGenerator.Generate(seed, number, attempt);
            GeneratedLevelFiles.WriteTemplate(folder, level);
            var proof = LevelProof.Prove(contentRoot, folder, level);
            if (proof.Proven)
            {
                if (rejections.Count > 0)
                    Log.Info($"Generated level {number} (seed {seed}): {rejections.Count} attempts turned down before attempt {attempt} proved ({string.Join("; ", rejections)}).");
                return new ProvenLevel(level, proof, rejections.Count);
            }
            rejections.Add($"attempt {attempt}: {proof.Describe()}");
        }
        Log.Warning($"Generated level {number} (seed {seed}): no attempt of {maxAttempts} proved ({string.Join("; ", rejections)}).");
        try { File.Delete(GeneratedLevelFiles.TemplatePath(folder, number)); }
        catch (IOException) { }
        return null;
    }
}
