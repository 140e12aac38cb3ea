using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Game.Play;
using Skyhook.Game;

namespace Skyhook.Fuzz;

/// <summary>
/// The replay reader. The input is a replay file; it is read, or refused with a
/// <see cref="PlayRecordingException"/>. A replay it accepts is then played for its first frames on
/// the shipped game, so a start level, screen size or pointer the reader let through must also be
/// one the game survives.
/// </summary>
internal sealed class ReplayTarget : IFuzzTarget
{
    private const int FramesPlayed = 20;

    private readonly string contentRoot;
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"skyhook-fuzz-replay-{Environment.ProcessId}");
    private readonly string file;

    public ReplayTarget(string contentRoot)
    {
        this.contentRoot = contentRoot;
        Directory.CreateDirectory(folder);
        file = Path.Combine(folder, "input.replay.json");
        Log.ClearSinks();
    }

    public string Name => "replay";

    public string Run(byte[] input)
    {
        File.WriteAllBytes(file, input);
        PlayRecording recording;
        try
        {
            recording = PlayRecording.Read(file);
        }
        catch (PlayRecordingException e)
        {
            return "refused: " + e.Message;
        }
        if (recording.FrameCount > (long)(recording.Frames.Count == 0 ? 0 : recording.Frames[^1].Frame + 1) + recording.Levels.Sum(l => (long)l.Frames) + PlayRecording.MaxIdleFrames)
            throw new InvalidOperationException($"accepted {recording.FrameCount} frames, more than its input and levels take");

        var data = Path.Combine(folder, "data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        using var host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = data, Seed = recording.Seed, ScreenWidth = recording.ScreenWidth, ScreenHeight = recording.ScreenHeight,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        PlayReplayer.Prepare(host.Runtime, recording);
        host.Load(GameContent.Open(contentRoot).SceneSource("scenes/game.scene.json"));
        var replayer = new PlayReplayer(host.Runtime, recording);
        for (int frame = 0; frame < FramesPlayed && !replayer.Done; frame++)
        {
            replayer.BeforeStep();
            host.Runtime.Step();
        }
        return $"accepted: {recording.FrameCount} frames, {recording.Frames.Count} with input";
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
