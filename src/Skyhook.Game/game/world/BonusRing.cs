using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Routines;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.World;

/// <summary>
/// A ring hanging over the line: flying through it scores <see cref="points"/> once, with a
/// ding, a "+N" over the ring and the ring flaring out. Its trigger (tagged "BonusRing") fills
/// the hole only, and the ring is no obstacle: brushing its frame costs nothing.
/// </summary>
public class BonusRing : Component
{
    public int points = 25;
    /// <summary>The "+N" shown over the ring when it is flown through; none: no label.</summary>
    public TextLabel label = null!;
    /// <summary>The ring's drawn frame, flared out and hidden once it has been flown through.</summary>
    public Transform frame = null!;

    private const float FlareSeconds = 0.45f;

    [NonSerialized] private bool passed;

    /// <summary>True once the aircraft has flown through this level.</summary>
    public bool Passed => passed;

    protected override void Awake()
    {
        if (label.IsAlive()) label.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>The aircraft is in the hole: the first time scores, any later time does nothing.</summary>
    public void Pass()
    {
        if (passed) return;
        passed = true;
        ScoreManager.Instance.AddScore(points);
        Sound.Score(points);
        StartRoutine(nameof(FlareRoutine), FlareRoutine());
    }

    private IEnumerator FlareRoutine()
    {
        if (label.IsAlive())
        {
            label.Text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.Transform.TweenScale(1f, FlareSeconds).SetEase(Ease.OutBack);
        }
        if (frame.IsAlive())
        {
            frame.TweenScale(frame.LocalScale * 1.6f, FlareSeconds).SetEase(Ease.OutSine);
            yield return Wait.Seconds(FlareSeconds);
            frame.SceneObject.SetActive(false);
        }
        if (label.IsAlive())
        {
            yield return Wait.Seconds(0.6f);
            yield return label.Transform.TweenScale(0f, FlareSeconds).SetEase(Ease.InSine);
        }
    }
}
