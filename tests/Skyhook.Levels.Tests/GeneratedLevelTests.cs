using Skyhook.Engine;
using Skyhook.Game.Generation;

namespace Skyhook.Levels.Tests;

/// <summary>
/// Generated levels: made the same way everywhere from their seed, loaded by the real content
/// loader, and flown by the pilot (which must win) and by nobody (which must lose).
/// </summary>
public sealed class GeneratedLevelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyhook-generated").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_same_seed_and_level_give_the_same_bytes_and_another_seed_another_level()
    {
        var first = LevelGenerator.Generate(7, 20);
        Assert.Equal(first.TemplateText, LevelGenerator.Generate(7, 20).TemplateText);
        Assert.NotEqual(first.TemplateText, LevelGenerator.Generate(8, 20).TemplateText);
        Assert.NotEqual(first.TemplateText, LevelGenerator.Generate(7, 20, attempt: 1).TemplateText);
    }

    [Theory]
    [InlineData(1, 13)]
    [InlineData(1, 14)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(4, 500)]
    public void A_generated_level_loads_and_the_pilot_wins_it_while_doing_nothing_loses(long seed, int number)
    {
        var level = LevelGenerator.Generate(seed, number);
        GeneratedLevelFiles.WriteTemplate(folder, level);
        var proof = LevelProof.Prove(GameContent.FindRoot(), folder, level);
        Assert.True(proof.Proven, $"level {number} of seed {seed}: {proof.Describe()}\n{level.TemplateText}");
    }
}
