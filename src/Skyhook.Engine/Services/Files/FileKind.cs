namespace Skyhook.Engine.Services.Files;

/// <summary>What stands at a path. Only <see cref="Regular"/> files are read or replaced by the game.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    /// <summary>A symbolic link itself, seen only when links are not followed.</summary>
    Link,
    /// <summary>Symbolic links that lead round to themselves.</summary>
    LinkLoop,
    Pipe,
    Device,
    Socket,
    Other,
}

public static class FileKinds
{
    /// <summary>"a folder", "a named pipe" …, for "it is X, not a file".</summary>
    public static string Describe(this FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.LinkLoop => "a loop of symbolic links",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };
}
