/// <summary>Which phase of a level a panel belongs to.</summary>
public enum PanelType
{
    None = 0,
    Gameplay = 1,
    Win = 2,
    Lose = 3,
}
