namespace Skyhook.Fuzz;

/// <summary>
/// One reader under fuzzing. <see cref="Run"/> feeds it one input and returns normally for every
/// outcome the reader documents (accepted, or refused with its own error); anything else escapes
/// and is, to the fuzzer, a crash.
/// </summary>
internal interface IFuzzTarget : IDisposable
{
    /// <summary>The name on the command line.</summary>
    string Name { get; }

    /// <summary>What the input was read as, for a replay's summary: "accepted" or the documented error's message.</summary>
    string Run(byte[] input);
}
