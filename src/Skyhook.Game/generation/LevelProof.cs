using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Game.Play;

namespace Skyhook.Game.Generation;

/// <summary>
/// Flies a generated level before anyone is offered it: once with the pilot, which must win it
/// with points, and once hands off, which must lose. Each flight runs on a runtime of its own
/// (headless, settings in memory, its own content library), so a proof can run on any thread
/// beside the game without touching the player's state or files.
/// </summary>
public static class LevelProof
{
    /// <summary>The mount prefix generated level files are loaded under: "generated/level-0013".</summary>
    public const string MountPrefix = "generated";

    /// <summary>The seed proof flights run with; any fixed one would do.</summary>
    public const int FlightSeed = 1;

    /// <summary>
    /// Proves <paramref name="level"/>, whose template file lies in <paramref name="folder"/>
    /// (see <see cref="GeneratedLevelFiles"/>); <paramref name="contentRoot"/> holds the scene and
    /// the shipped pieces.
    /// </summary>
    public static ProofResult Prove(string contentRoot, string folder, GeneratedLevel level)
    {
        // The proof's own lines (level reports, the pilot's runtime) stay out of the player's log.
        var heard = new MemoryLogSink();
        using var quiet = Log.Isolate(heard, LogLevel.Warning);
        try
        {
            var pilot = Fly(contentRoot, folder, level, handsOff: false);
            if (pilot is not { } won) return Failed(level, "the pilot saw no outcome", heard);
            var idle = Fly(contentRoot, folder, level, handsOff: true);
            return new ProofResult(won.Won, won.Points, won.Caught, won.Capacity, won.Frames, idle is { Won: false }, null);
        }
        catch (ContentException e)
        {
            return Failed(level, $"refused: {e.Message}", heard);
        }
    }

    private static ProofResult Failed(GeneratedLevel level, string problem, MemoryLogSink heard)
    {
        var first = heard.Entries.FirstOrDefault(e => e.Level >= LogLevel.Error).Message;
        return new ProofResult(false, 0, 0, level.Capacity, 0, false, first is null ? problem : $"{problem} ({first})");
    }

    private static LevelResult? Fly(string contentRoot, string folder, GeneratedLevel level, bool handsOff)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = FlightSeed });
        var library = GameContent.Open(contentRoot).Mount(MountPrefix, folder);
        library.RegisterAsset(GeneratedLevelFiles.ListOf(library, [level]));
        runtime.Settings.SetInt(LevelManager.LevelKey, 0);
        runtime.LoadScene(library.SceneSource(Path.Combine(contentRoot, "scenes", "game.scene.json")));
        var pilot = new Autopilot(runtime) { LastLevel = 0, HandsOff = handsOff };
        var flown = PilotFlight.Run(runtime, pilot, Autopilot.MaxLevelFrames * 2);
        return flown.Count > 0 ? flown[0] : null;
    }
}
