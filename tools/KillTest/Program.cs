/*
 * Picks a command by the first argument, hands it the rest, and returns its result as the process
 * exit code; a missing or unknown command prints the usage and returns 2. KillHarness starts its
 * writer processes through the child command, with the data folder as the last argument.
 */
using Skyhook.KillTest;

// skyhook kill test: see README ("Crash safety of the game's files").
return args.Length > 0 ? args[0] switch
{
    "run" => KillHarness.Command(args[1..]),
    "child" => Writer.Command(args[1..]),
    "full-disk" => FullDisk.Command(args[1..]),
    "signals" => SignalRounds.Command(args[1..]),
    _ => Usage(),
} : Usage();

static int Usage()
{
    Console.Error.WriteLine("""
        usage: Skyhook.KillTest run [--kills N] [--dir DIR] [--seed N]   kill writers N times (default 1000) and check every restart
               Skyhook.KillTest full-disk [--seconds N]                 count save attempts a minute on a full disk (needs root for a tmpfs)
               Skyhook.KillTest signals [--rounds N] [--signal TERM|INT|HUP|all] [--seed N]
                                                                        end the game with a signal on a disk just filled, N times (default 100), and check its quit
        """);
    return 2;
}
