using System.Diagnostics;

namespace Skyhook.Engine.Tests.Services;

/// <summary>
/// A tiny file system of its own (a tmpfs), to fill up or make read-only the way a player's disk can be.
/// Mounting needs root; where it is not allowed the test is skipped with the reason.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk Mount(int kilobytes)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a tmpfs is a Linux file system");
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyhook-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        if (code != 0)
        {
            Directory.Delete(path);
            Skip.If(true, $"cannot mount a small tmpfs here (needs root and mount): {error.Trim()}");
        }
        return new SmallDisk(path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills every free byte with one file; deleting it frees the disk again.</summary>
    public string Fill()
    {
        string filler = File("filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[1024];
        try { while (true) stream.Write(block); }
        catch (IOException) { }
        try { stream.Write(block.AsSpan(0, 1)); } catch (IOException) { }
        return filler;
    }

    public void MakeReadOnly(bool readOnly)
    {
        var (code, error) = Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);
        if (code != 0) throw new InvalidOperationException("remount failed: " + error);
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    private static (int Code, string Error) Run(string file, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, UseShellExecute = false })!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, error);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }
}
