using Skyhook.Engine.Content;
using Skyhook.Engine.Core;

/// <summary>The level list: records in order of play. An asset, shared by everything that refers to it.</summary>
public class DataObject : Asset, IContentChecked
{
    [ContentRequired] public List<Level> levels = new();

    // A record elsewhere (a preview scene's current level) may carry looks alone; one in the list
    // of play must have something to play, or the game starts on an empty sea.
    IEnumerable<(string Field, string Problem)> IContentChecked.ContentProblems()
    {
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i] is null) yield return ($"levels[{i}]", "a level record may not be null");
            else if (levels[i].levelTemplate is null) yield return ($"levels[{i}].levelTemplate", "a level needs a levelTemplate (\"template:PATH\") to play");
        }
    }
}
