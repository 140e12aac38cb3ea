namespace Skyhook.Game.Game.Ui;

/// <summary>The steps of the first lesson, each its own bit of the stored progress.</summary>
[Flags]
public enum LessonStep
{
    None = 0,

    /// <summary>Dive onto the first island's passengers and catch one.</summary>
    Swoop = 1,

    /// <summary>Pull the nose back up once someone is aboard.</summary>
    LevelOff = 2,

    /// <summary>Let go over the targets.</summary>
    Drop = 4,

    All = Swoop | LevelOff | Drop,
}
