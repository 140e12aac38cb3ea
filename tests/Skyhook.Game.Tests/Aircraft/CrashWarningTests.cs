using System.Numerics;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Ui;
using Skyhook.Game.Services;
using Skyhook.Game.Tests.Content;

namespace Skyhook.Game.Tests.Aircraft;

/// <summary>
/// The crash warning on level 1 of the real game scene, flown with the player's pointer: a
/// climb to a cruising height, then a dive. The warning must come early enough that a player
/// who reacts in a third of a second and pulls up as slowly as the pitch keys do still clears,
/// and must not come at all while nothing threatens.
/// </summary>
public sealed class CrashWarningTests : IDisposable
{
    private readonly TempFolder temp = new();
    private HeadlessHost host;
    private LevelState level;
    private Vector2 pointer;
    private int endedAt = -1;
    private int warnedAt = -1;

    public CrashWarningTests() => (host, level) = Start(540, 1170);

    private (HeadlessHost, LevelState) Start(int width, int height)
    {
        host?.Dispose();
        host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = temp.Path, ScreenWidth = width, ScreenHeight = height, Seed = 9,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        level = LevelState.Of(host.Runtime);
        level.LevelEnded += _ => { if (endedAt < 0) endedAt = host.Frame; };
        pointer = new Vector2(width * 0.5f, height * 0.5f);
        host.Step(30);
        return (host, level);
    }

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    private int ScreenHeight => host.Runtime.ScreenHeight;

    /// <summary>Pixels of drag that ask for <paramref name="degrees"/> of pitch at this window's height.</summary>
    private float Pixels(float degrees) => degrees / In(() => Aircraft.pitchSpeed) * ScreenHeight / 3328f;

    private T In<T>(Func<T> read)
    {
        using var _ = host.Runtime.Enter();
        return read();
    }

    private AircraftController Aircraft => In(() => AircraftController.Instance);
    private CrashThreat Showing => In(() => SceneObject.FindObjectOfType<CrashWarning>()!.Showing);

    /// <summary>Steps a frame, noting the first frame the warning shows in.</summary>
    private void Step()
    {
        host.Step();
        if (warnedAt < 0 && Showing != CrashThreat.None) warnedAt = host.Frame;
    }

    /// <summary>Drags the pointer by <paramref name="pixels"/> (up is positive) this frame and steps it.</summary>
    private void Drag(float pixels)
    {
        pointer.Y = Math.Clamp(pointer.Y + pixels, 1f, ScreenHeight - 1f);
        host.Runtime.Input.Move(pointer);
        Step();
    }

    /// <summary>Takes off, holds the magnet and climbs to about <paramref name="height"/> metres, then flies level.</summary>
    private void CruiseAt(float height)
    {
        In(() => { Aircraft.StartTakeOff(); return 0; });
        Assert.True(host.RunUntil(() => In(() => Aircraft.actionState == ActionState.PickUp), 600));
        host.Runtime.Input.Press(pointer);
        host.Step();
        while (In(() => Aircraft.planeRotation.X) > -15f) Drag(Pixels(0.5f));
        while (In(() => Aircraft.aircraftTransform.Position.Y) < height - 1.5f) host.Step();
        // Level off: the drag that brings the asked pitch back to zero.
        while (In(() => Aircraft.planeRotation.X) < -0.2f) Drag(-Pixels(0.5f));
    }

    /// <summary>Flies level to <paramref name="z"/>, then dives as hard as the pitch allows.</summary>
    private void DiveAt(float z)
    {
        while (In(() => Aircraft.aircraftTransform.Position.Z) < z) host.Step();
        for (var i = 0; i < 10; i++) Drag(-Pixels(2.8f));
    }

    /// <summary>
    /// A frame's pull up of <paramref name="units"/> touch-surface units a frame, eased in as the
    /// pitch keys do (a fifth at first, all of it after half a second) or at once as a finger can.
    /// </summary>
    private void PullUp(float units, bool easeIn, int heldFrames) =>
        Drag(units * ScreenHeight / 3328f * (easeIn ? 0.2f + 0.8f * Math.Min(1f, heldFrames / 30f) : 1f));

    /// <summary>Steps until the warning has shown or the level ended; the frame it first showed in, or -1.</summary>
    private int WaitForWarning(int frames)
    {
        for (var i = 0; i < frames && endedAt < 0 && warnedAt < 0; i++) Step();
        return warnedAt;
    }

    [Theory]
    // cruising height, where the dive starts, what the warning names, what the crash is put down to
    [InlineData(8f, 138f, CrashThreat.Water, CrashCause.Water)]
    [InlineData(8f, 108f, CrashThreat.Island, CrashCause.Island)]
    [InlineData(12f, 115f, CrashThreat.Water, CrashCause.Water)]
    [InlineData(12f, 98f, CrashThreat.Island, CrashCause.Island)]
    public void A_dive_is_warned_of_with_time_to_react_and_pull_up_and_the_warning_goes_with_the_crash(float height, float diveAt, CrashThreat threat, CrashCause cause)
    {
        CruiseAt(height);
        DiveAt(diveAt);
        Assert.True(WaitForWarning(240) > 0, "no warning before the crash");
        Assert.Equal(threat, Showing);
        Assert.True(host.RunUntil(() => endedAt >= 0, 240), "the dive did not crash");
        Assert.Equal(cause, level.Cause);
        var lead = (endedAt - warnedAt) / 60f;
        // Time to react and then to turn the dive round.
        Assert.True(lead >= CrashForecast.ReactionSeconds + 0.3f, $"warned only {lead:0.00} s before the crash");
        host.Step();
        Assert.Equal(CrashThreat.None, Showing);
    }

    [Theory]
    // cruising height, where the dive starts, the pull: the keys' (eased in) or a finger's firm drag
    [InlineData(12f, 115f, true)]
    [InlineData(12f, 98f, true)]
    [InlineData(8f, 138f, false)]
    [InlineData(8f, 108f, false)]
    public void A_player_who_pulls_up_a_third_of_a_second_after_the_warning_clears(float height, float diveAt, bool keys)
    {
        CruiseAt(height);
        DiveAt(diveAt);
        Assert.True(WaitForWarning(240) > 0);
        var threat = Showing;
        // A third of a second from the frame the warning first showed in.
        while (host.Frame < warnedAt + 20) Step();
        var units = keys ? CrashForecast.PullUnitsPerFrame : 3f * CrashForecast.PullUnitsPerFrame;
        for (var i = 0; i < 120 && In(() => Aircraft.planeRotation.X) > 0f; i++) PullUp(units, keys, i);
        Assert.True(endedAt < 0, $"warned of {threat}, crashed ({level.Cause}) while pulling up");
        Assert.True(In(() => Aircraft.planeRotation.X) <= 0f, "the pull did not bring the nose up");
        for (var i = 0; i < 30; i++) Step();
        Assert.True(endedAt < 0, $"warned of {threat}, crashed ({level.Cause}) after pulling up");
        Assert.Equal(CrashThreat.None, Showing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_warning_beeps_with_a_gap_and_its_border_pulses_unless_motion_is_reduced(bool reduceMotion)
    {
        var beeps = new List<int>();
        GameAudio.Of(host.Runtime).Mixer.SoundStarted += (name, _) => { if (name == SoundCue.PullUp) beeps.Add(host.Frame); };
        var border = In(() => SceneObject.FindObjectOfType<CrashWarning>()!.frame.GetComponentInChildren<Image>(includeInactive: true)!);
        CruiseAt(8f);
        Assert.Empty(beeps);
        // Chosen in flight (the pause panel's switch), it applies at once.
        host.Runtime.Settings.SetInt(PlayerOptions.ReduceMotionKey, reduceMotion ? 1 : 0);
        DiveAt(138f);
        Assert.True(WaitForWarning(240) > 0);
        var alphas = new List<float>();
        while (endedAt < 0)
        {
            alphas.Add(border.Color.A);
            Step();
        }
        Assert.InRange(beeps[0] - warnedAt, -1, 1);
        Assert.True(beeps.Count >= 2, $"{beeps.Count} beeps in {alphas.Count} frames of warning");
        Assert.All(beeps.Zip(beeps.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 30, $"beeps {gap} frames apart"));
        if (reduceMotion) Assert.All(alphas, a => Assert.Equal(alphas[0], a));
        else Assert.True(alphas.Min() < 0.6f * alphas.Max(), $"the border should pulse: alpha {alphas.Min()}..{alphas.Max()}");
        var heard = beeps.Count;
        host.Step(120);
        Assert.Equal(heard, beeps.Count);
    }

    private static readonly string[] Hud =
    {
        "Canvas/Gameplay/Capacity Badge", "Canvas/Gameplay/Score Badge", "Canvas/Gameplay/Lesson Prompt",
        "Canvas/HUD/Level Badge", "Canvas/HUD/Level Progress", "Canvas/HUD/Coin Badge",
    };

    /// <summary>The screen box of the aircraft and of the next second along its nose, down to the sea under it.</summary>
    private Rect AircraftAndWayAhead()
    {
        var camera = Camera.Main!;
        var body = Aircraft.aircraftTransform;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var s = 0; s <= 60; s += 10)
        {
            var p = body.Position + body.Forward * (Aircraft.currentMovementSpeed * s);
            foreach (var point in new[] { p + new Vector3(-4.2f, 2f, 0f), p + new Vector3(4.2f, -3.6f, 0f), p with { Y = 0f } })
            {
                var on = camera.WorldToScreenPoint(point);
                min = Vector2.Min(min, new Vector2(on.X, on.Y));
                max = Vector2.Max(max, new Vector2(on.X, on.Y));
            }
        }
        return Rect.FromMinMax(min, max);
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_sign_stays_on_the_screen_clear_of_the_hud_the_lesson_the_aircraft_and_the_way_ahead(int width, int height)
    {
        Start(width, height);
        CruiseAt(8f);
        DiveAt(138f);
        Assert.True(WaitForWarning(240) > 0);
        var frames = 0;
        while (endedAt < 0)
        {
            using (host.Runtime.Enter())
            {
                var sign = ((RectTransform)host.Scene.Find("Canvas/Crash Warning/Sign")!.Transform).ScreenRect;
                Assert.True(sign.X >= 0f && sign.Y >= 0f && sign.XMax <= width && sign.YMax <= height, $"sign {sign} leaves the {width}x{height} screen");
                foreach (var path in Hud)
                {
                    var hud = ((RectTransform)host.Scene.Find(path)!.Transform).ScreenRect;
                    Assert.False(ScreenLayout.Overlap(sign, hud), $"sign {sign} overlaps {path} {hud} at {width}x{height}");
                }
                var danger = AircraftAndWayAhead();
                Assert.False(ScreenLayout.Overlap(sign, danger), $"sign {sign} covers the aircraft or its way {danger} at {width}x{height}");
            }
            frames++;
            Step();
        }
        Assert.True(frames > 20);
    }

    [Fact]
    public void Waiting_taking_off_and_flying_level_never_warn()
    {
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            Assert.Equal(CrashThreat.None, Showing);
        }
        In(() => { Aircraft.StartTakeOff(); return 0; });
        host.Runtime.Input.Press(pointer);
        for (var i = 0; i < 900 && endedAt < 0 && !In(() => Aircraft.InDropZone); i++)
        {
            host.Step();
            Assert.True(Showing == CrashThreat.None, $"warned at z {In(() => Aircraft.aircraftTransform.Position.Z)}");
        }
    }
}
