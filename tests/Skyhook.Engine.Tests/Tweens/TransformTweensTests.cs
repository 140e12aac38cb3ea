/*
 * Runs the transform tween extensions inside a headless engine, where time passes only through
 * host.Step. Durations turn into frames at 60 to the second, so 0.5 s is 30 steps and 0.25 s is
 * 15. The constructor loads a scene with two root objects, and xUnit builds a new instance for
 * each test, so tweens and poses do not carry over. Tests start tweens on these transforms, step
 * past a known frame and compare poses, completion flags and the manager's active count.
 */
using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Tests.Core;
using Skyhook.Engine.Tweens;
using TweenFacade = Skyhook.Engine.Tweens.Tweens;

namespace Skyhook.Engine.Tests.Tweens;

public sealed class TransformTweensTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform parent;
    private readonly Transform subject;

    public TransformTweensTests()
    {
        // Filled inside the load callback and read right after Load, which relies on the callback
        // having run by the time Load returns.
        SceneObject parentObject = null!, subjectObject = null!;
        host.Load("tweens", scene =>
        {
            parentObject = new SceneObject("parent");
            scene.AddRoot(parentObject);
            subjectObject = new SceneObject("subject");
            scene.AddRoot(subjectObject);
        });
        parent = parentObject.Transform;
        subject = subjectObject.Transform;
    }

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the rotations rather than their components, since q and -q
    /// describe the same rotation.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotation.Angle(expected, actual) < 0.01f, $"expected {Rotation.ToEuler(expected)}, got {Rotation.ToEuler(actual)}");

    [Fact]
    public void Position_tweens_move_in_world_or_local_space()
    {
        // The parent's offset of 10 tells the spaces apart: a world target of (0, 5, 0) is reached
        // despite it, while a local (1, 1, 1) ends at world x = 10 + 1 = 11.
        parent.Position = new Vector3(10f, 0f, 0f);
        subject.SetParent(parent, keepWorldPose: false);
        Tween world = subject.TweenPosition(new Vector3(0f, 5f, 0f), 0.5f);
        Assert.Same(subject, world.Target);
        host.Step(30);
        Assert.True(world.IsComplete);
        Near(new Vector3(0f, 5f, 0f), subject.Position);

        subject.TweenLocalPosition(new Vector3(1f, 1f, 1f), 0.5f);
        host.Step(30);
        Near(new Vector3(1f, 1f, 1f), subject.LocalPosition);
        Near(new Vector3(11f, 1f, 1f), subject.Position);
    }

    [Fact]
    public void PositionY_leaves_horizontal_motion_alone()
    {
        subject.Position = new Vector3(0f, 2f, 0f);
        // This tween aims for height 8, yet the final height is 2, because the full position tween
        // started after it also writes y.
        subject.TweenPositionY(8f, 0.5f);
        subject.TweenPosition(new Vector3(6f, 2f, -3f), 0.5f).SetEase(Ease.Linear);
        host.Step(30);
        // The later tween writes last each frame; the height tween re-reads x and z and keeps them.
        Near(new Vector3(6f, 2f, -3f), subject.Position);

        subject.Position = new Vector3(1f, 0f, 1f);
        subject.TweenPositionY(4f, 0.25f);
        host.Step(5);
        // Moves x and z a third of the way through the 15-frame tween; a tween that had stored
        // them at its start would pull the object back to 1.
        subject.Position = new Vector3(7f, subject.Position.Y, 7f);
        host.Step(10);
        Near(new Vector3(7f, 4f, 7f), subject.Position);
    }

    /// <summary>
    /// Mid-way, each transform tween stands where a plain value tween of the same part, ease and
    /// length stands: it starts from the part it moves and writes that part only.
    /// </summary>
    [Theory]
    [InlineData("position")]
    [InlineData("positionY")]
    [InlineData("localPosition")]
    [InlineData("scale")]
    [InlineData("rotation")]
    [InlineData("localRotation")]
    public void Transform_tweens_ease_like_value_tweens_of_the_same_part(string part)
    {
        // An offset, turned and unevenly scaled parent makes world and local values differ, so a
        // tween that reads or writes the wrong space drifts away from the value tween.
        parent.Position = new Vector3(4f, -2f, 1f);
        parent.Rotation = Rotation.Euler(0f, 60f, 20f);
        parent.LocalScale = new Vector3(2f, 1f, 0.5f);
        subject.SetParent(parent, keepWorldPose: false);
        subject.LocalPosition = new Vector3(1f, 2f, 3f);
        subject.LocalRotation = Rotation.Euler(10f, 20f, 30f);
        subject.LocalScale = new Vector3(1f, 1.5f, 2f);
        var tweens = host.Runtime.Tweens;
        var endPoint = new Vector3(-5f, 7f, 2f);
        var endAngles = new Vector3(40f, -120f, 15f);
        // The value tweens move these two locals through captured lambdas. Each case must copy the
        // subject's current value into them before starting its tween, so that both tweens share
        // one starting point.
        Vector3 v = default;
        Quaternion q = default;
        // Each part replaces one of these two readers; the defaults satisfy the compiler for the
        // one left unused.
        Func<Vector3> actualPoint = () => default;
        Func<Quaternion> actualTurn = () => Quaternion.Identity;
        switch (part)
        {
            case "position":
                v = subject.Position;
                tweens.To(() => v, x => v = x, endPoint, 1f).SetEase(Ease.InOutSine);
                subject.TweenPosition(endPoint, 1f).SetEase(Ease.InOutSine);
                actualPoint = () => subject.Position;
                break;
            case "positionY":
                v = subject.Position;
                // Rebuilds the vector with a new y alone, the same restriction the height tween
                // has to respect.
                tweens.To(() => v.Y, y => v = new Vector3(v.X, y, v.Z), 9f, 1f).SetEase(Ease.InOutSine);
                subject.TweenPositionY(9f, 1f).SetEase(Ease.InOutSine);
                actualPoint = () => subject.Position;
                break;
            case "localPosition":
                v = subject.LocalPosition;
                tweens.To(() => v, x => v = x, endPoint, 1f).SetEase(Ease.InOutSine);
                subject.TweenLocalPosition(endPoint, 1f).SetEase(Ease.InOutSine);
                actualPoint = () => subject.LocalPosition;
                break;
            case "scale":
                v = subject.LocalScale;
                tweens.To(() => v, x => v = x, endPoint, 1f).SetEase(Ease.InOutSine);
                subject.TweenScale(endPoint, 1f).SetEase(Ease.InOutSine);
                actualPoint = () => subject.LocalScale;
                break;
            case "rotation":
                q = subject.Rotation;
                tweens.ToRotation(() => q, x => q = x, endAngles, 1f).SetEase(Ease.InOutSine);
                subject.TweenRotation(endAngles, 1f).SetEase(Ease.InOutSine);
                actualTurn = () => subject.Rotation;
                break;
            case "localRotation":
                q = subject.LocalRotation;
                tweens.ToRotation(() => q, x => q = x, endAngles, 1f).SetEase(Ease.InOutSine);
                subject.TweenLocalRotation(endAngles, 1f).SetEase(Ease.InOutSine);
                actualTurn = () => subject.LocalRotation;
                break;
        }
        // Steps add up to frames 12, 30 and 70 of a 60-frame tween: early, halfway, and past the
        // end, where both must rest on the target.
        foreach (var frames in new[] { 12, 18, 40 })
        {
            host.Step(frames);
            // Leaving out the first letter matches both "rotation" and "localRotation" in a
            // case-sensitive comparison.
            if (part.EndsWith("otation", StringComparison.Ordinal)) SameRotation(q, actualTurn());
            else Near(v, actualPoint());
        }
    }

    [Fact]
    public void Rotation_tweens_end_on_the_world_or_local_target_the_short_way()
    {
        parent.Rotation = Rotation.Euler(0f, 90f, 0f);
        subject.SetParent(parent, keepWorldPose: false);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so the linear halfway
        // point is 0; the long way would be at 180. DeltaAngle treats 360 and 0 as equal.
        subject.LocalRotation = Rotation.Euler(0f, 350f, 0f);
        subject.TweenLocalRotation(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        host.Step(30);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, subject.LocalEulerAngles.Y), 2);
        host.Step(30);
        SameRotation(Rotation.Euler(0f, 10f, 0f), subject.LocalRotation);

        // Under a parent turned by 90 degrees a world target needs a different local rotation, so
        // a mix-up of the two would show here.
        subject.TweenRotation(new Vector3(30f, 200f, 0f), 0.5f);
        host.Step(30);
        SameRotation(Rotation.Euler(30f, 200f, 0f), subject.Rotation);
    }

    [Fact]
    public void Scale_tweens_set_local_scale()
    {
        subject.TweenScale(new Vector3(1f, 2f, 3f), 0.25f);
        host.Step(15);
        // Exact equality holds because the last frame lands on the end value itself.
        Assert.Equal(new Vector3(1f, 2f, 3f), subject.LocalScale);
        // The overload taking one number scales the three axes alike.
        subject.TweenScale(0.5f, 0.25f);
        host.Step(15);
        Assert.Equal(new Vector3(0.5f), subject.LocalScale);
    }

    [Fact]
    public void KillTweens_stops_only_this_transforms_tweens()
    {
        bool completed = false;
        subject.TweenPosition(Vector3.One, 1f).OnComplete(() => completed = true);
        subject.TweenScale(3f, 1f);
        Tween other = parent.TweenPosition(Vector3.One, 1f);
        host.Step(10);
        Vector3 frozen = subject.Position;

        // The count returned covers the position and scale tweens on this transform; the parent's
        // tween is not included and runs on to completion.
        Assert.Equal(2, subject.KillTweens());
        // 10 + 60 frames exceed the 60-frame length, so a surviving tween would have moved the
        // subject and called OnComplete.
        host.Step(60);

        Assert.Equal(frozen, subject.Position);
        Assert.False(completed);
        Assert.True(other.IsComplete);

        subject.TweenPosition(new Vector3(4f, 0f, 0f), 1f);
        // With complete set, the end value is written during the call itself; no step follows
        // before the check.
        subject.KillTweens(complete: true);
        Assert.Equal(new Vector3(4f, 0f, 0f), subject.Position);
    }

    [Fact]
    public void A_tween_on_a_destroyed_transform_stops()
    {
        Tween tween = subject.TweenPosition(Vector3.One, 1f);
        host.Step(5);
        SceneObject.Destroy(subject.SceneObject);
        host.Step(2);
        // Done but not complete is how a tween that was stopped early differs from one that
        // reached its end.
        Assert.True(tween.IsDone);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_in_the_frame_it_completes()
    {
        var owner = subject.SceneObject.AddComponent<ActionComponent>();
        int resumedAt = -1;
        Tween tween = subject.TweenScale(2f, 0.25f);
        owner.StartRoutine(WaitFor(tween, () => resumedAt = host.Frame));
        // Read before any step, so it is the frame in which the tween and the routine began.
        int startedAt = host.Frame;
        host.Step(20);
        // 0.25 s is 15 frames; a result of 16 would mean the routine woke one frame late. The 20
        // steps leave room for that error to show.
        Assert.Equal(startedAt + 15, resumedAt);
    }

    /// <summary>
    /// Yielding the tween itself is what suspends the routine; the callback runs when the engine
    /// resumes it.
    /// </summary>
    private static IEnumerator WaitFor(Tween tween, Action then)
    {
        yield return tween;
        then();
    }

    [Fact]
    public void Facade_uses_the_running_engines_manager()
    {
        float value = 0f;
        Tween tween = TweenFacade.To(() => value, v => value = v, 3f, 0.1f).SetTarget(subject);
        // The tween was started through the static facade, so finding it in the host's manager
        // shows that both share one list.
        Assert.Equal(1, host.Runtime.Tweens.ActiveCount);
        Assert.Equal(1, TweenFacade.ActiveCount);
        // 0.1 s is 6 frames, just enough to finish.
        host.Step(6);
        Assert.True(tween.IsComplete);
        Assert.Equal(3f, value);
    }

    [Fact]
    public void Loading_another_scene_kills_running_tweens()
    {
        bool completed = false;
        subject.TweenPosition(Vector3.One, 1f).OnComplete(() => completed = true);
        host.Load("next", _ => { });
        // 90 frames outlast the one-second tween, so a tween that survived the load would have
        // completed and set the flag.
        host.Step(90);
        Assert.False(completed);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }
}
