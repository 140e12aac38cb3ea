/*
 * Checks that OutputFile.Problem tells before a run whether a path can take an output file,
 * returning null when it can and a message when it cannot. Make builds one obstacle at a time in a
 * temporary folder or names a path that cannot be written, and the tests compare what stands there
 * before and after the check. For obstacles at the path itself, AtomicFile.Write must refuse as
 * well. No test may find a leftover .probe file.
 */
using System.Diagnostics;
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Engine.Tests.Services;

/// <summary>A file to be written at the end of a run is checked before it, and a write never puts a file in place of anything but a file.</summary>
public sealed class OutputFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public enum Target { Folder, NamedPipe, Device, LinkLoop, UnderAFile, InProc }

    private string Make(Target target)
    {
        string path = folder.File("out.bin");
        switch (target)
        {
            case Target.Folder: Directory.CreateDirectory(path); break;
            case Target.NamedPipe: Run("mkfifo", path); break;
            // The same device as /dev/full, made here so nothing outside the test is at stake.
            case Target.Device: Run("mknod", path, "c", "1", "7"); break;
            // Two links point at each other, so following either never reaches a file.
            case Target.LinkLoop:
                File.CreateSymbolicLink(path, folder.File("other"));
                File.CreateSymbolicLink(folder.File("other"), path);
                break;
            case Target.UnderAFile:
                File.WriteAllText(folder.File("taken"), "a file where a folder should be");
                return folder.File(Path.Combine("taken", "out.bin"));
            // Ordinary files cannot be created in /proc, even by root, and the random name keeps
            // the path from matching an existing entry.
            case Target.InProc: return "/proc/skyhook-test-" + Guid.NewGuid().ToString("N") + ".bin";
        }
        return path;
    }

    [SkippableTheory]
    [InlineData(Target.Folder, "is a folder, not a file")]
    [InlineData(Target.NamedPipe, "is a named pipe, not a file")]
    [InlineData(Target.Device, "is a device, not a file")]
    [InlineData(Target.LinkLoop, "is a loop of symbolic links")]
    [InlineData(Target.UnderAFile, "cannot be written")]
    [InlineData(Target.InProc, "cannot be written")]
    public async Task What_cannot_take_a_file_is_named_before_the_run_and_left_as_it_is(Target target, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes, devices and /proc as Linux has them");
        Skip.If(target == Target.Device && Environment.UserName != "root", "making a device needs root");
        string path = Make(target);
        // Links are not followed, so for the loop this records the link itself and would notice
        // its being replaced.
        var before = UnixFiles.KindOf(path, followLinks: false);

        // Opening a named pipe can block until the other end is opened. The worker task and the
        // deadline turn such a hang into a failed test.
        var problem = await Task.Run(() => OutputFile.Problem(path)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Equal(before, UnixFiles.KindOf(path, followLinks: false));
        // The other two targets have nothing at the path itself. Here something does, and a rename
        // could silently replace a pipe, a device or a link, so the write has to fail and leave
        // the same kind in place.
        if (target is not (Target.UnderAFile or Target.InProc))
        {
            var write = await Task.Run(() => Record.Exception(() => AtomicFile.Write(path, [1, 2, 3]))).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.IsAssignableFrom<IOException>(write);
            Assert.Equal(before, UnixFiles.KindOf(path, followLinks: false));
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*.probe"));
    }

    [Fact]
    public void A_file_or_a_place_for_one_passes_and_its_folder_is_made()
    {
        string existing = folder.File("old.bin");
        File.WriteAllText(existing, "old");
        // Neither parent folder exists yet; the check creates both. The search for probes below is
        // recursive because one would lie beside this path, not in the top folder.
        string fresh = folder.File(Path.Combine("new", "deeper", "out.bin"));

        Assert.Null(OutputFile.Problem(existing));
        Assert.Null(OutputFile.Problem(fresh));

        Assert.True(Directory.Exists(Path.GetDirectoryName(fresh)));
        Assert.Equal("old", File.ReadAllText(existing));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.probe", SearchOption.AllDirectories));
    }

    [SkippableFact]
    public void A_full_disk_is_named_before_the_run()
    {
        using var disk = SmallDisk.Mount(256);
        // Filling comes first, so the folder exists but has no room. The check must notice that
        // without leaving its own trial file behind.
        disk.Fill();

        var problem = OutputFile.Problem(disk.File("play.replay.json"));

        Assert.NotNull(problem);
        Assert.Contains("cannot be written", problem);
        Assert.Empty(Directory.GetFiles(disk.Path, "*.probe"));
    }

    /// <summary>
    /// A failing command fails the test here, so a pipe or device that was never made cannot be
    /// mistaken for a result of the check.
    /// </summary>
    private static void Run(string file, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
