using SharpFuzz;
using Skyhook.Fuzz;

// Fuzz harnesses for the readers that take files from outside: content, settings and saves.
//   Skyhook.Fuzz TARGET              under afl-fuzz (see tools/fuzz.sh): one input a run, in process
//   Skyhook.Fuzz TARGET PATH...      replays files or folders of inputs and prints each outcome;
//                                    exit 1 if any input crashed the reader
var targets = new Dictionary<string, Func<IFuzzTarget>>(StringComparer.Ordinal)
{
    ["content"] = () => new ContentTarget(GameContent.FindRoot()),
};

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
