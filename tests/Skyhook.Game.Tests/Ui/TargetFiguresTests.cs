/*
 * Plays the first level in a headless host and follows the opacity of the target figures through a
 * win or a loss. Figures finds the labels by their FadesUnderPanels component and Shown reads
 * their drawn alpha. The test flies to the pick-up state, ends the level, then samples the alpha
 * before the panel's reveal, after it, and once the panel is hidden again.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Ui;
using Skyhook.Game.Tests.Content;

namespace Skyhook.Game.Tests.Ui;

/// <summary>
/// The targets' points stand over them in the scene; a result panel covering the middle of the
/// screen must not have them read through its title and score.
/// </summary>
public sealed class TargetFiguresTests : IDisposable
{
    private readonly TempFolder dataDir = new();
    private readonly HeadlessHost host;

    public TargetFiguresTests() => host = GameSceneHost.StartAt(dataDir.Path, level: 1);

    /// <summary>
    /// The host goes first, since it runs on the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        dataDir.Dispose();
    }

    private List<TextLabel> Figures()
    {
        var found = new List<FadesUnderPanels>();
        host.Scene.FindAll(found, includeInactive: false);
        return found.Select(f => f.GetComponent<TextLabel>()!).ToList();
    }

    private float[] Shown() => Figures().Select(f => f.DrawColor.A).ToArray();

    [Theory]
    [InlineData(true, "Canvas/Win")]
    [InlineData(false, "Canvas/Lose")]
    public void The_figures_stay_while_the_panel_waits_fade_under_it_and_come_back_when_it_goes(bool win, string panel)
    {
        host.Step(30);
        var aircraft = AircraftController.Instance;
        // Assert.All passes on an empty list, so without this count the opacity checks below could
        // succeed with no figures at all.
        Assert.True(Figures().Count >= 3, "the level's targets carry no figures");
        aircraft.StartTakeOff();
        Assert.True(host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600));
        Assert.All(Shown(), a => Assert.Equal(1f, a));

        if (win)
        {
            LevelState.Of(host.Runtime).Land(null!, onTarget: true, 20);
            aircraft.EndLevel();
        }
        else aircraft.Crash();
        host.Step();
        var reveal = host.Scene.Find(panel)!.GetComponent<PanelReveal>()!;
        Assert.True(host.Scene.Find(panel)!.ActiveSelf);
        host.RunFor(reveal.delay * 0.8f);
        Assert.All(Shown(), a => Assert.Equal(1f, a)); // the landings are still to be seen

        // The remaining fifth of the delay brings the reveal, and the extra half second leaves
        // time for the fade to reach 0.
        host.RunFor(reveal.delay * 0.2f + 0.5f);
        Assert.True(reveal.IsRevealed);
        Assert.All(Shown(), a => Assert.Equal(0f, a));

        UIManager.Instance.HidePanel(win ? PanelType.Win : PanelType.Lose);
        host.RunFor(0.5f);
        Assert.All(Shown(), a => Assert.Equal(1f, a));
    }
}
