/*
 * Checks how the data folder is chosen and created, and how a lock file keeps a second copy of the
 * game out of it. DataFolder.Resolve is given a command-line value, an environment value and a
 * local base, and either returns a folder that exists or throws an IOException naming the path.
 * DataFolderLock.TryAcquire reports trouble differently: it returns null and a one-line problem
 * text. The tests work under a temporary folder, apart from the system paths that must be refused.
 */
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Tests.Services;

/// <summary>
/// Environment variables belong to the whole process, and xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Read before each test, as xUnit makes a new instance for each. If it was unset, restoring
    /// null removes the variable again.
    /// </summary>
    private readonly string? savedEnvironment = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, savedEnvironment);
        temp.Dispose();
    }

    [Theory]
    [InlineData("arg", "env", "arg")]
    [InlineData(null, "env", "env")]
    [InlineData("", "env", "env")]
    [InlineData("  ", null, "local/skyhook")]
    [InlineData(null, null, "local/skyhook")]
    [InlineData(null, "", "local/skyhook")]
    public void The_command_line_wins_then_the_environment_then_local_data(string? arg, string? env, string expected)
    {
        // Blank names pass through unchanged, so Resolve itself must treat null, empty and spaces
        // as not given; real names are placed in the temporary folder.
        string? Under(string? name) => string.IsNullOrWhiteSpace(name) ? name : Path.Combine(temp.Path, name);

        string resolved = DataFolder.Resolve(Under(arg), Under(env), Path.Combine(temp.Path, "local"));

        Assert.Equal(Path.Combine(temp.Path, expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void The_public_entry_reads_the_environment_and_returns_a_full_path()
    {
        string fromEnvironment = Path.Combine(temp.Path, "from-env");
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, fromEnvironment);
        Assert.Equal(fromEnvironment, DataFolder.Resolve(null));

        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(temp.Path, "from-arg"));
        // The environment variable is still set here, so this also shows the argument winning over
        // it.
        Assert.Equal(Path.Combine(temp.Path, "from-arg"), DataFolder.Resolve(relative));
        Assert.True(Directory.Exists(Path.Combine(temp.Path, "from-arg")));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_fails_with_its_path_in_the_message()
    {
        // A file in the middle of the path makes creation fail whatever rights the user running
        // the tests has.
        string blocker = Path.Combine(temp.Path, "a-file");
        File.WriteAllText(blocker, "");
        string wanted = Path.Combine(blocker, "data");

        var error = Assert.Throws<IOException>(() => DataFolder.Resolve(wanted));
        Assert.Contains(wanted, error.Message);
    }

    [Fact]
    public void The_folder_lock_is_held_by_one_holder_at_a_time_and_freed_on_dispose()
    {
        var first = DataFolderLock.TryAcquire(temp.Path, out string? none);
        Assert.NotNull(first);
        Assert.Null(none);

        Assert.Null(DataFolderLock.TryAcquire(temp.Path, out string? problem));
        Assert.Contains(temp.Path, problem);
        Assert.Contains("in use", problem);

        // Disposed by hand, because the lock has to be free before the next attempt.
        first!.Dispose();
        using var second = DataFolderLock.TryAcquire(temp.Path, out _);
        Assert.NotNull(second);
    }

    public enum LockOddity { Folder, DanglingLink, LinkLoop, LinkToAFile }

    [Theory]
    [InlineData(LockOddity.Folder, "is a folder")]
    [InlineData(LockOddity.DanglingLink, "is a symbolic link")]
    [InlineData(LockOddity.LinkLoop, "is a symbolic link")]
    [InlineData(LockOddity.LinkToAFile, "is a symbolic link")]
    public void A_lock_file_that_is_not_a_plain_file_stops_the_game_instead_of_letting_a_second_copy_in(LockOddity oddity, string expected)
    {
        // On Windows the test returns at once and counts as passed, with nothing checked.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(temp.Path, DataFolderLock.FileName);
        switch (oddity)
        {
            case LockOddity.Folder: Directory.CreateDirectory(path); break;
            // The link's target lies in a folder that does not exist, so following the link finds
            // nothing.
            case LockOddity.DanglingLink: File.CreateSymbolicLink(path, Path.Combine(temp.Path, "gone", "lock")); break;
            case LockOddity.LinkLoop:
                // Two links that point at each other, so following them never reaches a file.
                File.CreateSymbolicLink(path, Path.Combine(temp.Path, "other"));
                File.CreateSymbolicLink(Path.Combine(temp.Path, "other"), path);
                break;
            case LockOddity.LinkToAFile:
                File.WriteAllText(Path.Combine(temp.Path, "elsewhere"), "");
                File.CreateSymbolicLink(path, Path.Combine(temp.Path, "elsewhere"));
                break;
        }

        var first = DataFolderLock.TryAcquire(temp.Path, out string? problem);

        Assert.Null(first);
        Assert.Contains(path, problem);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem!);
    }

    [Theory]
    [InlineData("/dev", "lies in /dev")]
    [InlineData("/proc", "lies in /proc")]
    [InlineData("/sys/kernel", "lies in /sys")]
    [InlineData("/dev/shm/skyhook-data", "lies in /dev")]
    [InlineData("link-to-dev", "lies in /dev")]
    [InlineData("a-file", "is a file, not a folder")]
    public void A_data_folder_among_the_systems_devices_or_processes_or_not_a_folder_is_refused(string folder, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Paths that start with a slash are used as they are; the other names are made in the
        // temporary folder.
        string wanted = folder.StartsWith('/') ? folder : Path.Combine(temp.Path, folder);
        // The path itself looks harmless; only following the link shows that it leads into /dev.
        // The message must still quote the path as it was given.
        if (folder == "link-to-dev") Directory.CreateSymbolicLink(wanted, "/dev");
        if (folder == "a-file") File.WriteAllText(wanted, "");

        var error = Assert.Throws<IOException>(() => DataFolder.Resolve(wanted, null, null));

        Assert.Contains($"'{wanted}'", error.Message);
        Assert.Contains(expected, error.Message);
        // /dev/shm is normally writable on Linux, so the refusal has to come before any attempt to
        // create the folder.
        Assert.False(Directory.Exists("/dev/shm/skyhook-data"));
    }
}
