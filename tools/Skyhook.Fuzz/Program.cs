using SharpFuzz;
using Skyhook.Fuzz;
using Skyhook.Game;

// Fuzz harnesses for the readers that take files from outside: content, settings, saves, replays and the app config.
//   Skyhook.Fuzz TARGET              under afl-fuzz (see tools/fuzz.sh): one input a run, in process
//   Skyhook.Fuzz TARGET PATH...      replays files or folders of inputs and prints each outcome;
//                                    exit 1 if any input crashed the reader
//   Skyhook.Fuzz content-edits [N [K]]  edits every value of the shipped content in turn (every
//                                    N-th edit from the K-th, so N processes can share the work),
//                                    see EditSweep; exit 1 on a crash
if (args.Length >= 1 && args[0] == "content-edits")
{
    var every = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 1;
    var first = args.Length > 2 && int.TryParse(args[2], out var k) && k >= 0 && k < every ? k : 0;
    return EditSweep.Run(GameContent.FindRoot(), every, first) == 0 ? 0 : 1;
}

var targets = new Dictionary<string, Func<IFuzzTarget>>(StringComparer.Ordinal)
{
    ["content"] = () => new ContentTarget(GameContent.FindRoot()),
    ["settings"] = () => new SettingsTarget(),
    ["save-binary"] = () => new SaveTarget(binary: true),
    ["save-json"] = () => new SaveTarget(binary: false),
    ["replay"] = () => new ReplayTarget(GameContent.FindRoot()),
    ["app-config"] = () => new AppConfigTarget(),
};

//   Skyhook.Fuzz seeds save-binary|save-json DIR   writes save files of a few records to start from
if (args.Length == 3 && args[0] == "seeds" && args[1] is "save-binary" or "save-json")
{
    using var saves = new SaveTarget(binary: args[1] == "save-binary");
    saves.WriteSeeds(args[2]);
    return 0;
}

if (args.Length == 0 || !targets.TryGetValue(args[0], out var make))
{
    Console.Error.WriteLine($"usage: Skyhook.Fuzz TARGET [PATH...]   (targets: {string.Join(", ", targets.Keys)})");
    return 2;
}

if (args.Length == 1)
{
    // Instrumented code may run only once afl-fuzz's shared memory is attached, inside Run, so
    // the target (which loads engine code) is made with the first input.
    IFuzzTarget? fuzzed = null;
    Fuzzer.Run(stream =>
    {
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        (fuzzed ??= make()).Run(buffer.ToArray());
    });
    fuzzed?.Dispose();
    return 0;
}

using var target = make();
var crashed = 0;
var inputs = args.Skip(1).SelectMany(p => Directory.Exists(p) ? Directory.GetFiles(p).Order(StringComparer.Ordinal).ToArray() : new[] { p });
foreach (var input in inputs)
{
    try
    {
        Console.WriteLine($"{input}: {target.Run(File.ReadAllBytes(input))}");
    }
    catch (Exception ex)
    {
        crashed++;
        Console.WriteLine($"{input}: CRASH {ex.GetType().Name}: {ex.Message}");
        Console.Error.WriteLine(ex);
    }
}
return crashed == 0 ? 0 : 1;
