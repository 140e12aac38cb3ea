using System.Diagnostics;
using DataSaveSystem;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Game.Play;

namespace Skyhook.Game.Tests.Services;

/// <summary>
/// Every reader of a file from outside, handed what is not a file of sane size: a folder, a named
/// pipe, a device that never ends, a file far past the reader's limit. Each must refuse it at
/// once in its own documented way, naming the file, never block or fill the memory.
/// </summary>
public sealed class OddFileTests : IDisposable
{
    public enum Oddity { Folder, NamedPipe, LinkToDevZero, Huge }

    public enum Reader { Template, Asset, Scene, SceneName, AppConfig, Replay, SaveJson, SaveBinary, ContentFingerprint }

    private const long HugeBytes = 128L << 20;

    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();
    private readonly string root;

    public OddFileTests()
    {
        root = folder.File("content");
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>Where the reader looks for its file.</summary>
    private string PathFor(Reader reader) => reader switch
    {
        Reader.Template => Path.Combine(root, "odd.template.json"),
        Reader.Asset => Path.Combine(root, "odd.asset.json"),
        Reader.Scene or Reader.SceneName => Path.Combine(root, "odd.scene.json"),
        Reader.AppConfig => folder.File("app.json"),
        Reader.Replay => folder.File("odd.replay.json"),
        Reader.SaveJson => folder.File(JsonSaver<UserData>.FileName),
        Reader.SaveBinary => folder.File(BinarySaver<UserData>.FileName),
        Reader.ContentFingerprint => Path.Combine(root, "odd.bin"),
        _ => throw new ArgumentOutOfRangeException(nameof(reader)),
    };

    private static void Make(string path, Oddity oddity)
    {
        switch (oddity)
        {
            case Oddity.Folder:
                Directory.CreateDirectory(path);
                break;
            case Oddity.NamedPipe:
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case Oddity.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Oddity.Huge:
                // Sparse: past every reader's limit without taking the disk.
                using (var stream = File.Create(path)) stream.SetLength(HugeBytes);
                break;
        }
    }

    /// <summary>Runs the reader; returns its refusal's message, or "accepted".</summary>
    private string Read(Reader reader)
    {
        try
        {
            switch (reader)
            {
                case Reader.Template:
                    GameContent.Open(root).LoadTemplate("odd");
                    break;
                case Reader.Asset:
                    GameContent.Open(root).GetAsset<Asset>("odd");
                    break;
                case Reader.Scene:
                    using (var host = new HeadlessHost(new RuntimeOptions { Seed = 1 }))
                        host.Load(GameContent.Open(root).SceneSource(PathFor(reader)));
                    break;
                case Reader.SceneName:
                    // The name falls back to the file's when the file cannot be read; building says why.
                    return GameContent.Open(root).SceneSource(PathFor(reader)).Name == "odd" ? "refused: odd" : "accepted";
                case Reader.AppConfig:
                    var values = AppConfig.Load(PathFor(reader), _ => null);
                    var warning = log.At(LogLevel.Warning).SingleOrDefault();
                    return values.Count == 0 && warning is not null ? "refused: " + warning : "accepted";
                case Reader.Replay:
                    PlayRecording.Read(PathFor(reader));
                    break;
                case Reader.SaveJson:
                    new JsonSaver<UserData>(folder.Path).Load();
                    break;
                case Reader.SaveBinary:
                    new BinarySaver<UserData>(folder.Path).Load();
                    break;
                case Reader.ContentFingerprint:
                    ContentFingerprint.Of(root);
                    break;
            }
            return "accepted";
        }
        catch (Exception e) when (e is ContentException or PlayRecordingException or InvalidDataException or IOException)
        {
            return "refused: " + e.Message;
        }
    }

    public static TheoryData<Reader, Oddity> Cases()
    {
        var cases = new TheoryData<Reader, Oddity>();
        foreach (var reader in Enum.GetValues<Reader>())
            foreach (var oddity in Enum.GetValues<Oddity>())
                // The fingerprint walks the files of the content; a folder among them is just a folder.
                if (!(reader == Reader.ContentFingerprint && oddity == Oddity.Folder))
                    cases.Add(reader, oddity);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Every_reader_refuses_what_is_not_a_file_of_sane_size_at_once_and_names_it(Reader reader, Oddity oddity)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = PathFor(reader);
        Make(path, oddity);

        // A pipe used to block for good and a device to read until the memory ran out: a deadline instead of a hung suite.
        var (outcome, allocated) = await Task.Run(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var read = Read(reader);
            return (read, GC.GetAllocatedBytesForCurrentThread() - before);
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.StartsWith("refused: ", outcome);
        Assert.Contains(reader == Reader.SceneName ? "odd" : Path.GetFileName(path), outcome);
        // Reading on past the limit would take at least the huge file's size.
        Assert.True(allocated < HugeBytes / 2, $"{allocated:N0} bytes allocated to refuse it");
    }
}
