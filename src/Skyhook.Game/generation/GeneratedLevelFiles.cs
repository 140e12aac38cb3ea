using System.Text;
using Skyhook.Engine.Content;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Generation;

/// <summary>
/// Generated levels on disk: one template file each and a level list, in a folder that a
/// content library mounts as <see cref="LevelProof.MountPrefix"/>. The list has the shipped
/// list's format, so the level tools read a folder of generated levels like the shipped ones.
/// </summary>
public static class GeneratedLevelFiles
{
    public const string ListName = "level-list";
    public const string TemplateSuffix = ".template.json";
    public const string ListSuffix = ".asset.json";

    /// <summary>The id the scene's level manager asks for; a registered list of generated levels answers it.</summary>
    public const string SceneListId = "levels/level-list";

    public static string TemplatePath(string folder, int number) => Path.Combine(folder, GeneratedLevel.FileNameOf(number) + TemplateSuffix);

    public static string TemplateId(int number) => $"{LevelProof.MountPrefix}/{GeneratedLevel.FileNameOf(number)}";

    /// <summary>Writes the level's template file (replacing a file of the same level safely).</summary>
    public static void WriteTemplate(string folder, GeneratedLevel level)
    {
        Directory.CreateDirectory(folder);
        AtomicFile.Write(TemplatePath(folder, level.Number), Encoding.UTF8.GetBytes(level.TemplateText));
    }

    /// <summary>The level list's text for <paramref name="levels"/>, in order of play.</summary>
    public static string ListText(IEnumerable<GeneratedLevel> levels)
    {
        var text = new StringBuilder("// Generated levels in order of play: the template, the aircraft's seats and the passengers' looks.\n{\n  \"type\": \"DataObject\",\n  \"levels\": [\n");
        foreach (var level in levels)
        {
            text.Append("    {\n      \"levelTemplate\": \"template:").Append(TemplateId(level.Number)).Append("\",\n")
                .Append("      \"planeCapacity\": ").Append(TemplateWriter.Whole(level.Capacity)).Append(",\n")
                .Append("      \"humanMaterials\": [ ").Append(string.Join(", ", level.Materials.Select(m => $"\"{m}\""))).Append(" ],\n    },\n");
        }
        return text.Append("  ],\n}\n").ToString();
    }

    public static void WriteList(string folder, IEnumerable<GeneratedLevel> levels)
    {
        Directory.CreateDirectory(folder);
        AtomicFile.Write(Path.Combine(folder, ListName + ListSuffix), Encoding.UTF8.GetBytes(ListText(levels)));
    }

    /// <summary>A level list holding <paramref name="levels"/>, under the id the scene asks for, with their templates loaded from the mounted folder.</summary>
    public static DataObject ListOf(ContentLibrary library, IEnumerable<GeneratedLevel> levels)
    {
        var list = new DataObject { Id = SceneListId };
        foreach (var level in levels) list.levels.Add(RecordOf(library, level));
        return list;
    }

    /// <summary>
    /// Mounts <paramref name="folder"/> (written by <see cref="WriteList"/>) and makes its level
    /// list the one the scene plays. A list or template with an error is refused like any content file.
    /// </summary>
    public static DataObject UseList(ContentLibrary library, string folderOrList)
    {
        // A list file names its own folder; its templates are ids under the same mount.
        var folder = folderOrList;
        var name = ListName;
        if (folderOrList.EndsWith(ListSuffix, StringComparison.Ordinal) && File.Exists(folderOrList))
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(folderOrList))!;
            name = Path.GetFileName(folderOrList)[..^ListSuffix.Length];
        }
        library.Mount(LevelProof.MountPrefix, folder);
        var listed = library.GetAsset<DataObject>($"{LevelProof.MountPrefix}/{name}");
        var list = new DataObject { Id = SceneListId, levels = listed.levels };
        library.RegisterAsset(list);
        return list;
    }

    /// <summary>The level record for one generated level; its template loads from the folder mounted as <see cref="LevelProof.MountPrefix"/>.</summary>
    public static Level RecordOf(ContentLibrary library, GeneratedLevel level) => new()
    {
        levelTemplate = library.LoadTemplate(TemplateId(level.Number)),
        planeCapacity = level.Capacity,
        humanMaterials = level.Materials.Select(library.GetAsset<Material>).ToArray(),
    };
}
