using System.Text.Json;
using System.Text.Json.Nodes;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;
using Skyhook.Game.Services;

namespace Skyhook.Game.Play;

/// <summary>
/// A recorded play: what it needs to start the same way (format version, seed, starting level
/// and score, screen size, the content's fingerprint), the pointer samples of every frame that
/// had any, and what came of it (each level's result, the final score and the state hash).
/// The file format is described in docs/replays.md.
/// </summary>
public sealed class PlayRecording
{
    public const string Format = "skyhook-replay";

    /// <summary>The shipped replay of a level, under the content folder: replays/level-07.replay.json for the seventh.</summary>
    public static string ShippedFileName(int level) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level-{level:00}.replay.json");
    public const int FormatVersion = 1;

    public int Seed { get; set; }
    /// <summary>The saved level index ("_Level") the play started from.</summary>
    public int StartLevelIndex { get; set; }
    /// <summary>The saved score ("_Score") the play started from.</summary>
    public int StartScore { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public string Content { get; set; } = "";
    public int FrameCount { get; set; }
    public List<FrameInput> Frames { get; } = new();
    public List<LevelResult> Levels { get; } = new();
    public int FinalScore { get; set; }
    public string FinalState { get; set; } = "";

    /// <summary>
    /// The level generator's version and the player's seed, when the play ran with new levels after
    /// the hand-made list: with the content fingerprint, what the levels it played were made from.
    /// Null for a play of the hand-made list only.
    /// </summary>
    public GeneratorStamp? Generator { get; set; }

    /// <summary>
    /// How presses worked the magnet in the play: the same presses mean other things in the other
    /// mode, so a replay puts it back. Written only for "toggle"; a file without it was played holding.
    /// </summary>
    public MagnetMode MagnetMode { get; set; }

    /// <summary>What generated levels were made with: the generator's version and the seed.</summary>
    public readonly record struct GeneratorStamp(int Version, int Seed);

    /// <summary>The samples the engine took at the start of one frame (0 = the first frame stepped), and the screen size if it changed.</summary>
    public sealed record FrameInput(int Frame, IReadOnlyList<PointerInput> Pointers, int? Width = null, int? Height = null);

    public void Write(string path)
    {
        var frames = new JsonArray();
        foreach (var f in Frames)
        {
            var entry = new JsonObject { ["frame"] = f.Frame };
            if (f.Width is { } w && f.Height is { } h) entry["screen"] = new JsonArray(w, h);
            var pointers = new JsonArray();
            foreach (var p in f.Pointers)
                pointers.Add(new JsonArray(ActionName(p.Action), p.PointerId, p.Position.X, p.Position.Y));
            entry["pointers"] = pointers;
            frames.Add(entry);
        }
        var levels = new JsonArray();
        foreach (var l in Levels)
            levels.Add(new JsonObject { ["level"] = l.Level, ["won"] = l.Won, ["caught"] = l.Caught, ["capacity"] = l.Capacity, ["points"] = l.Points, ["frames"] = l.Frames, ["landed"] = l.Landed });
        var root = new JsonObject
        {
            ["format"] = Format,
            ["version"] = FormatVersion,
            ["seed"] = Seed,
            ["startLevel"] = StartLevelIndex,
            ["startScore"] = StartScore,
            ["screen"] = new JsonArray(ScreenWidth, ScreenHeight),
            ["content"] = Content,
            ["frameCount"] = FrameCount,
            ["result"] = new JsonObject { ["levels"] = levels, ["score"] = FinalScore, ["state"] = FinalState },
            ["frames"] = frames,
        };
        if (Generator is { } stamp) root["generator"] = new JsonObject { ["version"] = stamp.Version, ["seed"] = stamp.Seed };
        if (MagnetMode == MagnetMode.Toggle) root["magnetMode"] = "toggle";
        AtomicFile.Write(Path.GetFullPath(path), stream =>
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false });
            root.WriteTo(writer);
        });
    }

    /// <summary>Far beyond an hour of input on every frame; a larger file is damage and is not read into memory.</summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>Widest or tallest screen a recording may give: past any display, short of sizes the layout's arithmetic would overflow on.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>
    /// How long a play may run on after its last input and its levels: an hour at 60 frames a second.
    /// A frame count beyond that is damage, and playing it would run on for days past what was recorded.
    /// </summary>
    public const int MaxIdleFrames = 60 * 60 * 60;

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    /// <summary>Reads a recording; a file that is missing, damaged or of another format or version throws <see cref="PlayRecordingException"/> with one line saying so.</summary>
    public static PlayRecording Read(string path)
    {
        JsonNode root;
        try
        {
            root = JsonNode.Parse(BoundedFile.ReadAllText(path, MaxFileBytes), documentOptions: ReadOptions) ?? throw new PlayRecordingException($"replay {path} is empty");
        }
        catch (FileRefusedException e)
        {
            throw new PlayRecordingException($"replay {path} cannot be read: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlayRecordingException($"replay {path} cannot be read: {e.Message}");
        }
        catch (JsonException e)
        {
            throw new PlayRecordingException($"replay {path} is damaged (not valid JSON: {e.Message})");
        }
        try
        {
            if (root.GetValueKind() != JsonValueKind.Object || (string?)root["format"] != Format) throw new PlayRecordingException($"replay {path} is not a Skyhook replay");
            var version = (int)Get(root, "version");
            if (version != FormatVersion)
                throw new PlayRecordingException($"replay {path} is of format version {version}; this game reads version {FormatVersion}");
            var recording = new PlayRecording
            {
                Seed = (int)Get(root, "seed"),
                StartLevelIndex = (int)Get(root, "startLevel"),
                StartScore = (int)Get(root, "startScore"),
                ScreenWidth = (int)Get(Get(root, "screen"), 0),
                ScreenHeight = (int)Get(Get(root, "screen"), 1),
                Content = (string?)root["content"] ?? "",
                FrameCount = (int)Get(root, "frameCount"),
                FinalScore = (int)Get(Get(root, "result"), "score"),
                FinalState = (string?)Get(root, "result")["state"] ?? "",
            };
            if (root["magnetMode"] is { } magnet)
            {
                recording.MagnetMode = (string?)magnet switch
                {
                    "toggle" => MagnetMode.Toggle,
                    "hold" => MagnetMode.Hold,
                    var other => throw new PlayRecordingException($"replay {path} has magnetMode \"{other}\"; it takes \"hold\" or \"toggle\""),
                };
            }
            if (root["generator"] is { } generator)
            {
                recording.Generator = new GeneratorStamp((int)Get(generator, "version"), (int)Get(generator, "seed"));
                if (recording.Generator.Value.Version != Generation.LevelGenerator.Version)
                    throw new PlayRecordingException($"replay {path} played levels of level generator version {recording.Generator.Value.Version}; this game makes them with version {Generation.LevelGenerator.Version}");
                if (recording.Generator.Value.Seed <= 0) throw new PlayRecordingException($"replay {path} is damaged (a level seed of {recording.Generator.Value.Seed})");
            }
            if (recording.FrameCount < 0 || !ScreenFits(recording.ScreenWidth, recording.ScreenHeight) || recording.StartLevelIndex < 0)
                throw new PlayRecordingException($"replay {path} is damaged (a frame count, screen size or level out of range)");
            long levelFrames = 0;
            foreach (var l in Get(Get(root, "result"), "levels").AsArray())
            {
                var level = new LevelResult((int)Get(l, "level"), (bool)Get(l, "won"), (int)Get(l, "caught"), (int)Get(l, "capacity"), (int)Get(l, "points"), (int)Get(l, "frames"))
                {
                    // Recordings made before landings were counted have none; a count that is no count reads as none.
                    Landed = l is JsonObject o && o.TryGetPropertyValue("landed", out var landed) && landed is JsonValue v && v.TryGetValue<int>(out var n) && n >= 0 ? n : 0,
                };
                if (level.Frames < 0) throw new PlayRecordingException($"replay {path} is damaged (a level of {level.Frames} frames)");
                levelFrames += level.Frames;
                recording.Levels.Add(level);
            }
            var last = -1;
            foreach (var f in Get(root, "frames").AsArray())
            {
                var frame = (int)Get(f, "frame");
                if (frame <= last || frame >= recording.FrameCount)
                    throw new PlayRecordingException($"replay {path} is damaged (frame {frame} out of order or past the end)");
                last = frame;
                var pointers = new List<PointerInput>();
                foreach (var p in Get(f, "pointers").AsArray())
                {
                    var position = new System.Numerics.Vector2((float)Get(p, 2), (float)Get(p, 3));
                    if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
                        throw new PlayRecordingException($"replay {path} is damaged (a pointer off every screen at frame {frame})");
                    pointers.Add(new PointerInput(ParseAction((string?)Get(p, 0), path), (int)Get(p, 1), position));
                }
                int? width = null, height = null;
                if (f!["screen"] is { } screen)
                {
                    width = (int)Get(screen, 0);
                    height = (int)Get(screen, 1);
                    if (!ScreenFits(width.Value, height.Value))
                        throw new PlayRecordingException($"replay {path} is damaged (a screen of {width}x{height} at frame {frame})");
                }
                recording.Frames.Add(new FrameInput(frame, pointers, width, height));
            }
            // The recorded input and levels account for this many frames; the rest can only be waiting.
            if (recording.FrameCount > last + 1 + levelFrames + MaxIdleFrames)
                throw new PlayRecordingException($"replay {path} is damaged (it claims {recording.FrameCount:N0} frames, far more than its input and levels take)");
            return recording;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or FormatException or IndexOutOfRangeException
                                      or ArgumentException or InvalidCastException or OverflowException or JsonException)
        {
            throw new PlayRecordingException($"replay {path} is damaged (a field is missing or of the wrong kind)");
        }
    }

    // A member or item that is not there is damage, like one of the wrong kind (caught with those in Read).
    private static JsonNode Get(JsonNode? node, string key) => node?[key] ?? throw new FormatException($"no \"{key}\"");

    private static JsonNode Get(JsonNode? node, int index) => node?[index] ?? throw new FormatException($"no item {index}");

    private static bool ScreenFits(int width, int height) => width is >= 1 and <= MaxScreenSide && height is >= 1 and <= MaxScreenSide;

    private static string ActionName(PointerAction action) => action switch
    {
        PointerAction.Down => "down",
        PointerAction.Move => "move",
        _ => "up",
    };

    private static PointerAction ParseAction(string? name, string path) => name switch
    {
        "down" => PointerAction.Down,
        "move" => PointerAction.Move,
        "up" => PointerAction.Up,
        _ => throw new PlayRecordingException($"replay {path} is damaged (unknown pointer action '{name}')"),
    };
}

/// <summary>A replay file that cannot be played; the message is the one line to show.</summary>
public sealed class PlayRecordingException(string message) : Exception(message);
