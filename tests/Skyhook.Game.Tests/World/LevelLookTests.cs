/*
 * Starts the real game scene at a chosen level and compares the camera, main light and music with
 * the SceneryLook asset expected for it. A further test moves between two levels in one running
 * host, and the last reads the level list straight from content without a scene. Hosts are
 * declared with using, so they are gone before Dispose deletes the data folder they ran on.
 */
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Game.World;
using Skyhook.Game.Services;
using Skyhook.Game.Tests.Content;

namespace Skyhook.Game.Tests.World;

/// <summary>Each level's look (sky, sun, fog, music) is put on the scene when the level is placed.</summary>
public sealed class LevelLookTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-look").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData(1, "looks/day")]
    [InlineData(5, "looks/sunset")]
    [InlineData(9, "looks/night")]
    [InlineData(12, "looks/night")]
    public void A_level_puts_its_sky_sun_fog_and_music_on_the_scene(int level, string lookId)
    {
        using var host = GameSceneHost.StartAt(dataDir, level);
        host.Step();
        // Expected values come from the content itself, so retuning a look's colours does not
        // break the test; assigning a level another look can.
        var look = GameContent.Open(GameContent.FindRoot()).GetAsset<SceneryLook>(lookId);
        Assert.Equal(look.skyColor, Camera.Main!.BackgroundColor);
        Assert.Equal(look.fogColor, Light.Main!.FogColor);
        Assert.Equal(look.sunColor, Light.Main.Color);
        Assert.Equal(look.fogEnd, Light.Main.FogEnd);
        Assert.Equal(look.music, GameAudio.Of(host.Runtime).Music);
    }

    [Fact]
    public void Moving_on_from_the_last_sunset_level_to_the_first_night_one_changes_the_look()
    {
        using var host = GameSceneHost.StartAt(dataDir, 8);
        host.Step();
        var sunset = Camera.Main!.BackgroundColor;
        LevelManager.Instance.GetNextLevel();
        host.RunFor(1.5f);
        // currentLevelIndex counts from 0 while StartAt takes level numbers from 1, hence the
        // added one.
        Assert.Equal(9, LevelManager.Instance.currentLevelIndex + 1);
        Assert.NotEqual(sunset, Camera.Main.BackgroundColor);
        Assert.Equal(SoundCue.MusicNight, GameAudio.Of(host.Runtime).Music);
    }

    [Fact]
    public void Every_listed_level_names_a_look()
    {
        var list = GameContent.Open(GameContent.FindRoot()).GetAsset<DataObject>("levels/level-list");
        // A missing LevelLook component and a component without a look both give null here, so
        // either one fails the level.
        Assert.All(list.levels, level => Assert.NotNull(level.levelTemplate.GetComponent<LevelLook>()?.look));
    }
}
